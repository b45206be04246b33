namespace Tovasko.Runtime.Platform;

/// The engine's door to the phone services, the graphics quality and the text settings of the
/// content. Headless until a backend installs its own services; setting null puts the headless
/// ones back.
public sealed class PlatformModule : IEngineModule
{
    readonly Engine _engine;
    readonly Dictionary<string, TextSettings> _texts = new(StringComparer.Ordinal);
    readonly Lazy<string> _deviceId;
    IPlatformServices _services;

    public PlatformModule(Engine engine)
    {
        _engine = engine;
        _deviceId = new Lazy<string>(() => DeviceIdentity.LoadOrCreate(engine.Options.DataDirectory, engine.Log));
        Headless = new HeadlessPlatform(engine.Log, () => _deviceId.Value);
        _services = Headless;
        Quality = new GraphicsQuality(engine.Log);
    }

    public HeadlessPlatform Headless { get; }

    public IPlatformServices Services
    {
        get => _services;
        set => _services = value ?? Headless;
    }

    /// The identifier kept in the data folder, made on first use.
    public string StoredDeviceIdentifier => _deviceId.Value;

    public GraphicsQuality Quality { get; }

    /// Whether the game window (the app, on a phone) has input focus, as last reported.
    public bool HasFocus { get; private set; } = true;

    public event Action<bool>? FocusChanged;

    /// Backends report focus whenever they like; listeners hear only changes.
    public void ReportFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// `content/settings/NAME.yaml`, read once per run.
    public TextSettings Texts(string name)
    {
        if (!_texts.TryGetValue(name, out var settings))
            _texts[name] = settings = TextSettings.Load(_engine.Options.ContentDirectory, name, _engine.Log);
        return settings;
    }
}
