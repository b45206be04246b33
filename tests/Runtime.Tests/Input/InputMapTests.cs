/*
 * Checks the mapping from keys and pad buttons to named controls: the built-in defaults, a YAML
 * file that replaces them, and the errors a bad file gives. Parse throws a ContentException that
 * carries the line, whereas an engine starting with a bad file logs the error and goes on with the
 * defaults. The last test reads the shipped file, so a typing mistake there fails here.
 */
using Tovasko.Runtime.Assets;
using Tovasko.Runtime.Input;

namespace Tovasko.Runtime.Tests.Input;

public sealed class InputMapTests
{
    [Fact]
    public void DefaultsCoverKeysAndPadForEveryControl()
    {
        var map = InputMap.Default();
        // The lists are compared in order. The mapping runs many to many: Jump has three keys,
        // while Escape serves both Pause and Back.
        Assert.Equal([Key.A, Key.Left], map.KeysOf("Left"));
        Assert.Equal([Key.Space, Key.W, Key.Up], map.KeysOf("Jump"));
        Assert.Equal(["Pause", "Back"], map.ControlsOf(Key.Escape));
        Assert.Equal(["Jump", "Confirm"], map.ControlsOf(Key.Space));
        Assert.Equal(["Right"], map.ControlsOf(PadButton.LeftStickRight));
        foreach (var c in InputMap.ControlNames)
            Assert.NotEmpty(map.PadButtonsOf(c));
    }

    [Fact]
    public void FileReplacesTheMapping()
    {
        // The file is not merged with the defaults: Pause is missing from it and so ends up with
        // no keys.
        var map = InputMap.Parse("input.yaml", """
            stickThreshold: 0.3
            controls:
              Jump: { keys: [K], pad: [B] }
              Left: { keys: [J, Left] }
            """);
        Assert.Equal([Key.K], map.KeysOf("Jump"));
        Assert.Equal(["Jump"], map.ControlsOf(PadButton.B));
        Assert.Equal(["Left"], map.ControlsOf(Key.J));
        Assert.Empty(map.KeysOf("Pause"));
        Assert.Equal(0.3f, map.StickThreshold);
    }

    [Theory]
    [InlineData("controls:\n  Jump: { keys: [Spcae] }\n", 2, "no key named 'Spcae'")]
    [InlineData("controls:\n  Jupm: { keys: [Space] }\n", 2, "no control named 'Jupm'")]
    [InlineData("controls:\n  Jump: { keys: [Space], buttons: [A] }\n", 2, "unknown field 'buttons'")]
    [InlineData("controls:\n  Jump:\n    pad: [Z]\n", 3, "no pad button named 'Z'")]
    [InlineData("stickThreshold: 2\ncontrols: {}\n", 1, "between 0 and 1")]
    [InlineData("speed: 1\n", 1, "unknown field 'speed'")]
    [InlineData("controls:\n  Jump: { keys: [Space }\n", 2, "bad YAML")]
    public void BrokenFileNamesItsLine(string text, int line, string message)
    {
        var e = Assert.Throws<ContentException>(() => InputMap.Parse("input.yaml", text));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"input.yaml:{line}: ", e.Message);
    }

    [Fact]
    public void BrokenFileInContentIsLoggedAndTheDefaultsPlay()
    {
        var dir = Directory.CreateTempSubdirectory("tovasko-input-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, InputMap.FileName), "controls:\n  Jump: { keys: [Nope] }\n");
            // The host lives inside the try block, so it is disposed before the finally block
            // deletes its content directory.
            using var host = new HeadlessHost(options: new EngineOptions { ContentDirectory = dir, LogToConsole = false });
            var input = host.Engine.Input;
            Assert.Equal([Key.Space, Key.W, Key.Up], input.Map.KeysOf("Jump"));
            // Assert.Single also fails on a second error, so the bad file must be reported exactly
            // once.
            var error = Assert.Single(host.Engine.Log.Lines, l => l.Kind == LogKind.Error);
            Assert.Contains("input.yaml:2: control 'Jump': no key named 'Nope'", error.Text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ShippedMappingFileReadsCleanly()
    {
        var path = Path.Combine(global::Tovasko.App.GameSetup.DefaultContentDirectory(), InputMap.FileName);
        var map = InputMap.Parse(path, File.ReadAllText(path));
        // Keys are compared with the defaults for Jump, pad buttons for every control. Changing
        // either the defaults or the file there means changing both.
        Assert.Equal(InputMap.Default().KeysOf("Jump"), map.KeysOf("Jump"));
        foreach (var c in InputMap.ControlNames)
            Assert.Equal(InputMap.Default().PadButtonsOf(c), map.PadButtonsOf(c));
    }
}
