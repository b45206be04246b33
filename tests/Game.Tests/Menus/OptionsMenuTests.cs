/*
 * These tests run the shipped game and drive the options through the real button, key events and
 * the PlayerOptions object. Open loads the main menu and clicks its options button; Rebind then
 * puts the input into capture, and the next key pressed becomes the control's key, or Escape
 * cancels. Results are read from the input map, the panel's message line and the stored options.
 * The last two tests skip the screen and check that options set directly reach the player and the
 * audio device.
 */
using Tovasko.Game.Menus;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Input;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Menus;

/// The shipped options screen on the main menu, and what its choices do in play.
public sealed class OptionsMenuTests : IDisposable
{
    /// <summary>
    /// Scene indices in the shipped build list.
    /// </summary>
    const int Menu = 13, LevelOne = 2;
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    Engine Engine => _game.Engine;

    OptionsMenu Open()
    {
        _game.Load(Menu);
        _game.Step(5);
        Engine.FindByName("OptionsButton")!.GetComponent<Button>()!.Click();
        _game.Step();
        return Engine.FindFirst<OptionsMenu>()!;
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the game can see the key go down before
    /// it comes up.
    /// </summary>
    void Key(Key key)
    {
        Engine.Input.KeyDown(key);
        _game.Step();
        Engine.Input.KeyUp(key);
        _game.Step();
    }

    string Message => Engine.FindByName("OptionsPanel")!.Transform.Find("Message")!.SceneObject.GetComponent<UIText>()!.Text;

    [Fact]
    public void A_new_key_replaces_the_control_s_keys_and_is_stored_in_the_options()
    {
        var menu = Open();
        menu.Rebind("Jump");
        _game.Step();
        Key(Runtime.Input.Key.K);

        Assert.Equal([Runtime.Input.Key.K], Engine.Input.Map.KeysOf("Jump"));
        // A second store opened on the same data directory shows that the choice was written to
        // disk and not merely held in memory.
        Assert.Equal(["K"], new OptionsStore(_game.DataDirectory, new GameLog(false)).KeysOf("Jump"));
        Assert.False(Engine.Input.CapturingKey);
        Assert.True(Engine.FindByName("OptionsPanel")!.ActiveSelf);
    }

    [Fact]
    public void A_key_another_control_uses_is_swapped_and_the_screen_says_so()
    {
        var menu = Open();
        menu.Rebind("Jump");
        Key(Runtime.Input.Key.E);                       // Action's key

        Assert.Equal([Runtime.Input.Key.E], Engine.Input.Map.KeysOf("Jump"));
        // Action receives Jump's whole former list, not just one key, so neither control is left
        // without a key.
        Assert.Equal([Runtime.Input.Key.Space, Runtime.Input.Key.W, Runtime.Input.Key.Up], Engine.Input.Map.KeysOf("Action"));
        Assert.Contains("E was Action's: Action now uses Space, W, Up", Message);
        // A menu control may share a key with a play control: Confirm keeps Space.
        Assert.Contains(Runtime.Input.Key.Space, Engine.Input.Map.KeysOf("Confirm"));

        menu.ResetKeys();
        Assert.Equal([Runtime.Input.Key.E], Engine.Input.Map.KeysOf("Action"));
    }

    [Fact]
    public void Escape_while_choosing_cancels_and_does_not_close_the_screen()
    {
        var menu = Open();
        menu.Rebind("Mask");
        Key(Runtime.Input.Key.Escape);

        Assert.Equal([Runtime.Input.Key.F], Engine.Input.Map.KeysOf("Mask"));
        Assert.True(Engine.FindByName("OptionsPanel")!.ActiveSelf);
        Assert.Equal("Kept the keys as they were.", Message);
        // Capture has ended, so the same key now reaches the screen as Back. FindByName returns
        // null for the closed panel.
        Key(Runtime.Input.Key.Escape);                  // now Back closes it
        Assert.Null(Engine.FindByName("OptionsPanel"));
    }

    [Fact]
    public void The_player_jumps_with_the_chosen_key()
    {
        // Set before the level loads, so the test covers options that are already in place when
        // play begins.
        Engine.PlayerOptions.SetKeys("Jump", ["K"]);
        _game.Load(LevelOne);
        _game.Step(300);                               // past the title card
        var player = Engine.FindFirst<PlayerController>()!;
        var y = player.Transform.Position.Y;
        // Space is a default Jump key; the unchanged height shows that the chosen key replaces the
        // defaults and is not added to them.
        Key(Runtime.Input.Key.Space);
        _game.Step(10);
        Assert.Equal(y, player.Transform.Position.Y, 2);
        Key(Runtime.Input.Key.K);
        _game.Step(10);
        Assert.True(player.Transform.Position.Y > y + 1);
    }

    /// <summary>
    /// Options hold percentages and the device gets fractions: 50 becomes 0.5. Unequal pairs reveal
    /// a volume applied to the wrong group.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 1f, 1f)]
    [InlineData(50, 20, 0.5f, 0.2f)]
    [InlineData(0, 100, 0f, 1f)]
    public void Volumes_apply_to_music_and_effects_apart(int music, int effects, float musicGain, float effectsGain)
    {
        var device = new RecordingAudioDevice();
        Engine.Audio.Device = device;
        Engine.PlayerOptions.MusicVolume = music;
        Engine.PlayerOptions.EffectsVolume = effects;
        var o = Engine.CreateObject("Sounds");
        var song = o.AddComponent<AudioSource>();
        song.Group = AudioGroup.Music;
        song.Clip = new AudioClip("song", new float[22050]);
        // No group is set here, so a source left at its default must follow the effects volume.
        var effect = o.AddComponent<AudioSource>();
        effect.Clip = new AudioClip("beep", new float[22050]);
        song.Play();
        effect.Play();
        _game.Step();

        Assert.Equal(musicGain, device.Volumes["song"], 3);
        Assert.Equal(effectsGain, device.Volumes["beep"], 3);
    }
}
