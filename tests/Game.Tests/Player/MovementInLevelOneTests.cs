/*
 * Plays the shipped first level through ShippedGame and checks that input reaches the player and
 * that jumps and runs have the expected size. Level() loads the scene, waits until the title card
 * has come and gone, and hands back the game and its player; the caller disposes the game. The
 * movement tests then feed the engine's Input, step frames and compare positions before and after.
 * The last two tests load a scene themselves, because what they check happens before play starts:
 * the opening camera view and the way from the entry scene through the menu.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

/// The first level as it ships: its HUD buttons, keys and pad reach the player, and the tuning
/// of the hero template gives the jumps the level is built around.
public sealed class MovementInLevelOneTests
{
    static (ShippedGame Game, PlayerController Player) Level()
    {
        var game = new ShippedGame().Load(SceneRefs.FirstLevel);
        // The title card opens the level and hides the HUD; play starts when the HUD is back.
        Assert.True(game.StepUntil(() => game.Engine.FindByName("TitleCard") is not null, 10));
        // The earlier wait for the card to appear matters here: without it, a missing card could
        // mean that it has not come yet rather than that it has gone.
        Assert.True(game.StepUntil(() => game.Engine.FindByName("TitleCard") is null && game.Engine.FindByName(ObjectNames.Hud) is not null, 900),
            "the HUD never came back after the title card");
        game.Step();
        var player = game.Engine.FindFirst<PlayerController>()!;
        return (game, player);
    }

    static float X(PlayerController p) => p.Transform.Position.X;
    /// <summary>
    /// The position is the body's centre, half a unit above the feet, so a player standing at
    /// height 0 has Y 0.5.
    /// </summary>
    static float Feet(PlayerController p) => p.Transform.Position.Y - 0.5f;

    /// Holds or lets go of a key ("key D"), a pad button ("pad DpadLeft") or a named control.
    static void Hold(ShippedGame game, string input, bool down)
    {
        // The input must be a kind and a name parted by one space. Enum.Parse throws on an unknown
        // key or pad name, so a typo in a data row fails the test.
        var (kind, name) = (input.Split(' ')[0], input.Split(' ')[1]);
        var inputs = game.Engine.Input;
        switch (kind)
        {
            case "key" when down: inputs.KeyDown(Enum.Parse<Key>(name)); break;
            case "key": inputs.KeyUp(Enum.Parse<Key>(name)); break;
            case "pad" when down: inputs.PadDown(Enum.Parse<PadButton>(name)); break;
            case "pad": inputs.PadUp(Enum.Parse<PadButton>(name)); break;
            case "control" when down: inputs.Press(name); break;
            // Releases a named control, but also catches an unknown kind, whatever the value of
            // down.
            default: inputs.Release(name); break;
        }
    }

    [Theory]
    [InlineData("key D", 1)]
    [InlineData("key A", -1)]
    [InlineData("key Right", 1)]
    [InlineData("key Left", -1)]
    [InlineData("pad DpadRight", 1)]
    [InlineData("pad DpadLeft", -1)]
    [InlineData("control Right", 1)]
    public void Keys_pad_and_controls_run_the_player_at_three_units_a_second(string input, int direction)
    {
        var (game, player) = Level();
        using var _ = game;
        // Starting at x 6, a one-second run of three units ends near 9 or near 3.
        player.Transform.Position = new System.Numerics.Vector3(6, 2.5f, 0);
        game.Step(2);

        Hold(game, input, down: true);
        game.Step();
        // Measured one step after the press, so the frame that picks up the input is not part of
        // the timed second.
        var x0 = X(player);
        game.StepSeconds(1);
        // Multiplying by the direction makes both ways positive: a run left gives -3 * -1 = 3.
        Assert.InRange((X(player) - x0) * direction, 2.9f, 3.1f);

        Hold(game, input, down: false);
        game.Step();
        var x1 = X(player);
        game.StepSeconds(0.5f);
        Assert.Equal(x1, X(player), 3);
    }

    [Fact]
    public void Holding_the_on_screen_right_button_runs_the_player_until_it_is_let_go()
    {
        var (game, player) = Level();
        using var _ = game;
        var button = game.Engine.FindByName(ObjectNames.Hud)!.Transform.Find("Controls/Right")!.SceneObject;
        // The press goes through the pointer at the middle of the button's image, so the button's
        // place on the screen is tested along with its handler.
        var centre = button.GetComponent<Tovasko.Runtime.UI.UIImage>()!.ScreenBounds!.Value.Center;

        game.Engine.Input.PointerDown(centre);
        game.Step();
        var x0 = X(player);
        game.StepSeconds(0.5f);
        // Half a second at three units a second is 1.5 units.
        Assert.InRange(X(player) - x0, 1.4f, 1.6f);

        game.Engine.Input.PointerUp(centre);
        game.Step();
        var x1 = X(player);
        game.StepSeconds(0.5f);
        Assert.Equal(x1, X(player), 3);
    }

    [Fact]
    public void A_ground_jump_clears_two_tiles_and_the_air_jump_a_third()
    {
        var (game, player) = Level();
        using var _ = game;
        var ground = Feet(player);
        var body = player.GetComponent<RigidBody>()!;

        game.Engine.Input.Press("Jump");
        game.Step();
        game.Engine.Input.Release("Jump");
        var top = ground;
        // Ends once the body no longer rises and the last height has been counted. If the jump
        // never lifts the player, top stays at ground and the range check below fails with 0.
        while (body.Velocity.Y > 0 || Feet(player) > top)
        {
            top = MathF.Max(top, Feet(player));
            game.Step();
        }
        Assert.InRange(top - ground, 2.3f, 3f);

        // Both conditions are needed so that the second half starts from rest on the ground, as
        // the first did.
        Assert.True(game.StepUntil(() => player.Get<bool>("isGrounded") && body.Velocity.Y == 0));
        game.Engine.Input.Press("Jump");
        game.Step();
        game.Engine.Input.Release("Jump");
        // A vertical speed of zero or less marks the top of the ground jump, where the second tap
        // adds the most height.
        Assert.True(game.StepUntil(() => body.Velocity.Y <= 0));
        game.Engine.Input.Press("Jump");
        game.Step();
        game.Engine.Input.Release("Jump");
        top = ground;
        for (var i = 0; i < 60; i++)
        {
            top = MathF.Max(top, Feet(player));
            game.Step();
        }
        // The ground jump alone was held to at most 3 units above, so more than 3.2 can only come
        // from the air jump.
        Assert.True(top - ground > 3.2f, $"with the air jump the feet rise {top - ground:0.00} tiles");
    }

    [Fact]
    public void The_view_opens_on_the_key_and_returns_to_the_player()
    {
        using var game = new ShippedGame().Load(SceneRefs.FirstLevel);
        game.Step(2);
        var camera = game.Engine.FindByTag(Tags.MainCamera)!.GetComponent<Camera>()!;
        Assert.Equal("KeyVC", camera.LiveVirtualCamera?.Name);

        Assert.True(game.StepUntil(() => camera.LiveVirtualCamera?.Name == "PlayerVC", 900));
    }

    [Fact]
    public void The_entry_scene_leads_to_the_menu_and_its_level_button_to_the_first_level()
    {
        using var game = new ShippedGame().Load(SceneRefs.Entry);
        Assert.True(game.StepUntil(() => game.Engine.Scenes.CurrentName == SceneRefs.MainMenu, 200));

        game.Engine.FindByName("FirstLevel")!.GetComponent<Tovasko.Runtime.UI.Button>()!.Click();
        game.Step();
        // The menu is checked by scene name and the level by scene index, since the two SceneRefs
        // values are of different kinds.
        Assert.Equal(SceneRefs.FirstLevel, game.Engine.Scenes.CurrentIndex);
        var health = game.Engine.Settings.Get(SettingsKeys.Health);
        // Starting from the menu must store health and hearts as the same number, so the player
        // begins with full hearts.
        Assert.InRange(health, 1, 5);
        Assert.Equal(health, game.Engine.Settings.Get(SettingsKeys.Hearts));
    }
}
