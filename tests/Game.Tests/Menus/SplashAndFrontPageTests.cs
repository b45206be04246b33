/*
 * Steps small headless scenes frame by frame to check that the splash waits on scaled game time
 * and that the front page switches off its parent.
 */
using Tovasko.Game.Menus;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Menus;

public sealed class SplashAndFrontPageTests
{
    [Fact]
    public void The_splash_moves_on_after_two_seconds_of_game_time()
    {
        var list = new BuildList()
            .Add(0, "Splash", e => e.CreateObject("Splash").AddComponent<VexoSplashLoadNext>().NextSceneName = "Next")
            .Add(5, "Next", e => e.CreateObject("Stage"));
        using var host = GameHost.Headless(list, HeadlessHost.ForTests());
        host.Load(0);
        host.Step();
        // At scale zero three real seconds add no game time, so a wait on real time would already
        // have left scene 0 here.
        host.Engine.Time.TimeScale = 0;
        host.StepSeconds(3);
        Assert.Equal(0, host.Engine.Scenes.CurrentIndex);

        host.Engine.Time.TimeScale = 1;
        host.StepSeconds(1.9f);
        Assert.Equal(0, host.Engine.Scenes.CurrentIndex);
        // The two steps total 2.1 s and so bracket the two-second mark.
        host.StepSeconds(0.2f);
        Assert.Equal("Next", host.Engine.Scenes.CurrentName);
    }

    [Fact]
    public void The_front_page_hides_its_whole_panel()
    {
        FrontPage page = null!;
        SceneObject panel = null!;
        using var game = new TestGame(e =>
        {
            panel = e.CreateObject("FrontPanel");
            e.CreateObject("Sibling", panel.Transform);
            page = e.CreateObject("Picture", panel.Transform).AddComponent<FrontPage>();
        });
        game.Load(0);
        game.Step();
        page.FrontParentOFf();
        Assert.False(panel.ActiveSelf);
        // ActiveSelf is the object's own flag, so it stays true under the hidden panel; this shows
        // the parent was switched off, not the picture.
        Assert.True(page.SceneObject.ActiveSelf);
    }
}
