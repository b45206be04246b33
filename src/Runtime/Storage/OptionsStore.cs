using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tovasko.Runtime;

/// How the on-screen movement buttons show: after a touch or click in play (and hidden again by
/// a key or pad press), always, or never.
public enum TouchButtonsMode { Auto, Always, Never }

/// Where the window was and how big, to open it there again.
public sealed record WindowPlacement(int X, int Y, int Width, int Height);

/// The player's options, kept in `options.json` in the data folder (never in the content
/// folder): volumes, the window, the on-screen buttons, key bindings and assists. Written by an
/// atomic replace at every change; a damaged file is kept aside and the defaults are used.
/// Values out of range are brought into range as they are read and set.
public sealed partial class OptionsStore
{
    public const string FileName = "options.json";

    /// Window scales the options cycle through: multiples of 640×360, or 0 for a free size.
    public static readonly IReadOnlyList<float> WindowScales = [1, 1.5f, 2, 0];

    readonly StoredFile? _file;
    Values _v = new();

    /// Options that live only in memory (tests, a run without a data folder).
    public OptionsStore(GameLog log) { }

    /// A write that fails is logged once and tried again at the next change.
    public OptionsStore(string directory, GameLog log)
    {
        _file = new StoredFile(Path.Combine(directory, FileName), "Options file", log);
        Load();
    }

    /// Any option changed (after it was stored).
    public event Action? Changed;

    public string? FilePath => _file?.Path;

    /// Percent, 0 to 100. The stored music switch still silences the music at any volume.
    public int MusicVolume
    {
        get => _v.MusicVolume;
        set => Change(() => _v.MusicVolume = Math.Clamp(value, 0, 100));
    }

    /// Percent, 0 to 100. The stored effects switch still silences effects at any volume.
    public int EffectsVolume
    {
        get => _v.EffectsVolume;
        set => Change(() => _v.EffectsVolume = Math.Clamp(value, 0, 100));
    }

    public bool Fullscreen
    {
        get => _v.Fullscreen;
        set => Change(() => _v.Fullscreen = value);
    }

    /// One of `WindowScales`; 0 leaves the window the size the player dragged it to.
    public float WindowScale
    {
        get => _v.WindowScale;
        set => Change(() => _v.WindowScale = NearestScale(value));
    }

    public TouchButtonsMode TouchButtons
    {
        get => _v.TouchButtons;
        set => Change(() => _v.TouchButtons = Enum.IsDefined(value) ? value : TouchButtonsMode.Auto);
    }

    /// A second of grace after a hit, off by default.
    public bool AssistGrace
    {
        get => _v.AssistGrace;
        set => Change(() => _v.AssistGrace = value);
    }

    /// A death starts the player at the last flag touched, off by default.
    public bool AssistCheckpoints
    {
        get => _v.AssistCheckpoints;
        set => Change(() => _v.AssistCheckpoints = value);
    }

    /// The running level time on the HUD.
    public bool ShowTimer
    {
        get => _v.ShowTimer;
        set => Change(() => _v.ShowTimer = value);
    }

    public WindowPlacement? Window
    {
        get => _v.Window;
        set => Change(() => _v.Window = value is { Width: > 0, Height: > 0 } ? value : null);
    }

    /// Keys chosen by the player for a control, by key name; null keeps the shipped keys.
    public IReadOnlyList<string>? KeysOf(string control) => _v.Keys.TryGetValue(control, out var k) ? k : null;

    public IReadOnlyDictionary<string, string[]> KeyBindings => _v.Keys;

    public void SetKeys(string control, IReadOnlyList<string> keys) => Change(() => _v.Keys[control] = [.. keys]);

    /// Back to the shipped keys for every control.
    public void ResetKeys() => Change(() => _v.Keys.Clear());

    void Change(Action change)
    {
        change();
        Save();
        Changed?.Invoke();
    }

    static float NearestScale(float value) =>
        WindowScales.OrderBy(s => MathF.Abs(s - value)).First();

    void Load()
    {
        if (_file?.ReadText() is not { } json) return;
        try
        {
            _v = JsonSerializer.Deserialize(json, Json.Default.Values)
                ?? throw new JsonException("the file holds null");
            Normalise();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            _v = new Values();
            _file.KeepAside(e.Message);
        }
    }

    // A hand-edited file may hold anything the format allows.
    void Normalise()
    {
        _v.MusicVolume = Math.Clamp(_v.MusicVolume, 0, 100);
        _v.EffectsVolume = Math.Clamp(_v.EffectsVolume, 0, 100);
        _v.WindowScale = NearestScale(float.IsFinite(_v.WindowScale) ? _v.WindowScale : 0);
        if (!Enum.IsDefined(_v.TouchButtons)) _v.TouchButtons = TouchButtonsMode.Auto;
        if (_v.Window is not { Width: > 0, Height: > 0 }) _v.Window = null;
        _v.Keys ??= new(StringComparer.Ordinal);
        foreach (var k in _v.Keys.Where(kv => kv.Value is null).Select(kv => kv.Key).ToList()) _v.Keys.Remove(k);
    }

    void Save() => _file?.Write(stream => JsonSerializer.Serialize(stream, _v, Json.Default.Values));

    sealed class Values
    {
        public int MusicVolume { get; set; } = 100;
        public int EffectsVolume { get; set; } = 100;
        public bool Fullscreen { get; set; }
        public float WindowScale { get; set; }
        public TouchButtonsMode TouchButtons { get; set; }
        public bool AssistGrace { get; set; }
        public bool AssistCheckpoints { get; set; }
        public bool ShowTimer { get; set; } = true;
        public WindowPlacement? Window { get; set; }
        public Dictionary<string, string[]> Keys { get; set; } = new(StringComparer.Ordinal);
    }

    // Made at build time, as for the settings: no reflection when the file is read at start-up.
    [JsonSourceGenerationOptions(WriteIndented = true, UseStringEnumConverter = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
    [JsonSerializable(typeof(Values))]
    sealed partial class Json : JsonSerializerContext;
}
