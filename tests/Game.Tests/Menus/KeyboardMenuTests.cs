using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime.Input;
using Tovasko.Game.Player;

namespace Tovasko.Game.Tests.Menus;

/// The shipped screens played with the keyboard alone.
public sealed class KeyboardMenuTests : IDisposable
{
    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    string? Focused => _game.Engine.Input.Focus.Focused?.SceneObject.Name;

    void Key(Key key)
    {
        _game.Engine.Input.KeyDown(key);
        _game.Step();
        _game.Engine.Input.KeyUp(key);
        _game.Step();
    }

    [Fact]
    public void From_the_splash_to_level_one_by_keys_alone()
    {
        _game.Load(0);
        Assert.True(_game.StepUntil(() => _game.Engine.Scenes.Current?.Name == "CoronaMenu" && Focused == "Close", 600), $"focus {Focused}");

        Key(Runtime.Input.Key.Escape);                  // "Not now"
        Assert.True(_game.StepUntil(() => Focused == "Play", 60), $"focus {Focused}");
        Key(Runtime.Input.Key.Down);
        Assert.Equal("FirstLevel", Focused);
        Key(Runtime.Input.Key.Up);
        Key(Runtime.Input.Key.Enter);                   // Play: the level selection
        Assert.True(_game.StepUntil(() => _game.Engine.Scenes.CurrentIndex == 1, 120));
        Assert.True(_game.StepUntil(() => Focused == "Level1", 30), $"focus {Focused}");
        Key(Runtime.Input.Key.Space);
        Assert.True(_game.StepUntil(() => _game.Engine.Scenes.CurrentIndex == 2, 120));
    }

    [Fact]
    public void The_pause_panel_is_walked_by_keys_from_resume_to_the_options()
    {
        _game.WithScript("250 tap Pause\n280 tap Down\n300 tap Down\n320 tap Confirm\n").Load(2);
        var seen = new List<string>();
        for (var f = 0; f < 330; f++)
        {
            _game.Step();
            if (f >= 250 && (seen.Count == 0 || seen[^1] != Focused)) seen.Add(Focused ?? "-");
        }
        Assert.Equal(["Resume", "Levels", "Options", "Back"], seen);
        Assert.NotNull(_game.Engine.FindByName("OptionsPanel"));
        Assert.Equal(0, _game.Engine.Time.TimeScale);
    }
}

/// The journey a keyboard player makes, key by key, as the window test makes it with real X
/// key events: splash, rate prompt, menu, level selection, level 1, pause, options, a new jump
/// key and fullscreen, back to play, a jump with the new key.
public sealed class KeyboardJourneyTests : IDisposable
{
    /// Keys in order with the seconds to wait after each; the window test sends the same file.
    static IEnumerable<(Key Key, float Wait)> Journey()
    {
        var file = Player.LevelOneRun.Script("keyboard-journey.txt");
        foreach (var raw in File.ReadLines(file))
        {
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            yield return (Enum.Parse<Key>(parts[0]), float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_keys_alone_reach_level_one_set_a_new_jump_key_and_jump_with_it()
    {
        _game.Load(0);
        Assert.True(_game.StepUntil(() => _game.Engine.Input.Focus.Focused?.SceneObject.Name == "Close", 900));
        float? ground = null;
        foreach (var (key, wait) in Journey())
        {
            if (key == Key.K && _game.Engine.Scenes.CurrentIndex == 2 && _game.Engine.Time.TimeScale > 0)
                ground = _game.Engine.FindFirst<PlayerController>()!.Transform.Position.Y;
            _game.Engine.Input.KeyDown(key);
            _game.Step();
            _game.Engine.Input.KeyUp(key);
            _game.StepSeconds(wait);
        }

        Assert.Equal(2, _game.Engine.Scenes.CurrentIndex);
        Assert.Equal([Key.K], _game.Engine.Input.Map.KeysOf("Jump"));
        Assert.True(_game.Engine.PlayerOptions.Fullscreen);
        Assert.Equal(0, _game.Engine.Time.TimeScale);
        Assert.NotNull(ground);
        Assert.True(_game.Engine.FindFirst<PlayerController>()!.Transform.Position.Y > ground + 0.5f);
    }
}
