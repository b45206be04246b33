using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime.Input;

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
