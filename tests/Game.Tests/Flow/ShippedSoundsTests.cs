/*
 * Records the clips the game plays by putting a RecordingAudioDevice in place of the engine's
 * device, then looks for clip names in its Heard list. One test follows a scripted run of level
 * one, the other taps single controls.
 */
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;

namespace Tovasko.Game.Tests.Flow;

/// The shipped effects that only some moments play: heard where those moments come.
public sealed class ShippedSoundsTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Level_one_s_run_picks_up_masks_masks_viruses_calls_the_medics_and_lands_aloud()
    {
        var heard = new RecordingAudioDevice();
        // Set before the level loads, so sounds from its first frame on are recorded too.
        _game.Engine.Audio.Device = heard;
        _game.WithScriptFile("level1-complete.txt").Load(2);
        _game.Step(2360);

        foreach (var clip in new[] { "mask_pickup", "enemy_masked", "medics", "land", "jump", "mask_throw", "key" })
            Assert.Contains(clip, heard.Heard);
        Assert.Equal(3, heard.Heard.Count(c => c == "enemy_masked"));
    }

    [Fact]
    public void A_menu_button_clicks_aloud_and_a_play_control_does_not()
    {
        var heard = new RecordingAudioDevice();
        _game.Engine.Audio.Device = heard;
        _game.Engine.Settings.Set(Tovasko.Game.Core.SettingsKeys.Rate, 1);
        _game.Load(2);
        _game.Step(300);
        _game.Engine.Input.Tap("Jump");
        _game.Step(5);
        // Heard keeps growing, so the absence of a click has to be checked before Pause adds one.
        Assert.DoesNotContain("button_click", heard.Heard);

        _game.Engine.Input.Tap("Pause");                  // the pause button
        _game.Step(5);
        Assert.Contains("button_click", heard.Heard);
    }
}
