using Tovasko.Game.Tests.TestSupport;

namespace Tovasko.Game.Tests.Player;

/// The HUD's hint shows the key through the level's key camera; where there is none, no button.
public sealed class HintButtonTests
{
    [Theory]
    [InlineData(2, true)]     // level 1: a key camera
    [InlineData(7, false)]    // level 6: a free camera
    public void The_hint_button_shows_only_where_a_key_camera_can_show_the_key(int scene, bool shown)
    {
        using var game = new ShippedGame();
        game.Load(scene);
        game.Step(300);
        var hint = game.Engine.FindByName("HUD")!.Transform.Find("Top/Hint")!.SceneObject;
        Assert.Equal(shown, hint.ActiveSelf);
    }
}
