/*
 * Plays the shipped game's scene 2 without a window and feeds it keys, clicks and focus reports,
 * then reads the HUD, the time scale and the music level. The tests load the scene and step it 300
 * times to get past the title card before they act; the last one stops at 30 steps to catch the
 * card still up. Options are set before the load.
 */
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Player;

/// Level 1's HUD on the desktop: the on-screen buttons show when wanted, and the window's focus
/// loss pauses play.
public sealed class TouchButtonsAndFocusTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    Engine Engine => _game.Engine;

    /// <summary>
    /// Looked up afresh on each read; an alpha above 0 counts as shown.
    /// </summary>
    float LeftAlpha => Engine.FindByName("HUD")!.Transform.Find("Controls/Left")!.SceneObject.GetComponent<UIImage>()!.DrawColor.A;

    [Theory]
    [InlineData(TouchButtonsMode.Auto, new[] { "key", "click", "key" }, new[] { false, true, false })]
    [InlineData(TouchButtonsMode.Always, new[] { "key", "click" }, new[] { true, true })]
    [InlineData(TouchButtonsMode.Never, new[] { "click", "key" }, new[] { false, false })]
    public void The_movement_buttons_show_as_the_option_and_the_last_device_say(TouchButtonsMode mode, string[] inputs, bool[] shown)
    {
        Engine.PlayerOptions.TouchButtons = mode;
        _game.Load(2);
        _game.Step(300);
        for (var i = 0; i < inputs.Length; i++)
        {
            // The key is held across one step so that the game sees it down before it is released.
            if (inputs[i] == "key") { Engine.Input.KeyDown(Key.D); _game.Step(); Engine.Input.KeyUp(Key.D); }
            else Engine.Input.Click(640, 300);
            _game.Step(2);
            Assert.Equal(shown[i], LeftAlpha > 0);
        }
    }

    [Fact]
    public void Hidden_buttons_still_walk_the_player_by_keys()
    {
        Engine.PlayerOptions.TouchButtons = TouchButtonsMode.Never;
        _game.Load(2);
        _game.Step(300);
        var player = Engine.FindFirst<Tovasko.Game.Player.PlayerController>()!;
        var x = player.Transform.Position.X;
        Engine.Input.KeyDown(Key.D);
        _game.Step(60);
        // One second or so of walking must cover more than 2 units, so a slight drift wouldn't
        // pass.
        Assert.True(player.Transform.Position.X > x + 2);
    }

    [Fact]
    public void Losing_focus_in_play_pauses_as_the_pause_button_would_and_not_twice()
    {
        _game.Load(2);
        _game.Step(300);
        Engine.Platform.ReportFocus(false);
        _game.Step();
        Assert.Equal(0, Engine.Time.TimeScale);
        var panel = Engine.FindByName("PausePanel");
        Assert.NotNull(panel);
        Assert.Equal(0.35f, Engine.Audio.MusicDuck);

        Engine.Platform.ReportFocus(true);
        _game.Step();
        Assert.Equal(0, Engine.Time.TimeScale);       // still paused until the player resumes
        // The duck follows the focus and the pause does not: the music is back at full level while
        // time still stands at 0.
        Assert.Equal(1, Engine.Audio.MusicDuck);
        // A single tap must be enough to resume, so the focus loss may leave only one pause to
        // undo.
        Engine.Input.Tap("Pause");
        _game.Step(2);
        Assert.Equal(1, Engine.Time.TimeScale);
    }

    [Fact]
    public void Losing_focus_during_the_title_card_leaves_it_alone()
    {
        _game.Load(2);
        _game.Step(30);
        Engine.Platform.ReportFocus(false);
        // Runs well past the card's end, so a pause that was merely put off would show up too.
        _game.Step(300);
        Assert.Null(Engine.FindByName("PausePanel"));
        Assert.Equal(1, Engine.Time.TimeScale);
    }
}
