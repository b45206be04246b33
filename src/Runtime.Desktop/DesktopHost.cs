using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Desktop;

public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Tovasko Adventure";

    /// Quit after this many engine frames; null runs until the window closes or the game quits.
    public int? MaxFrames { get; init; }

    /// A PNG of the virtual screen goes here: of frame `ScreenshotFrame` (counted from 0, like the
    /// frames of input scripts), or of the last frame when none is named or it was never reached.
    public string? ScreenshotFile { get; init; }
    public int? ScreenshotFrame { get; init; }

    /// Frames a second the loop waits for; 0 runs as fast as it can, without vsync.
    public int TargetFps { get; init; } = 60;

    /// Game frames of this many seconds whatever the real frame took, so that a named frame
    /// shows the same moment on any machine; null uses the real frame time.
    public float? FixedFrameSeconds { get; init; }
}

/// The window loop: a resizable window showing the 1280×720 virtual screen letterboxed, the
/// engine's frames, and the desktop layers in the order they were added. The layers draw
/// inside the engine's frame, at its drawing step; the picture reaches the window after it.
public sealed class DesktopHost
{
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly Engine _engine;
    readonly DesktopHostOptions _options;
    readonly List<IDesktopLayer> _layers;
    readonly Action _drawVirtual;
    RenderTexture2D _screen;
    bool _screenshotTaken;
    FramePace _pace = new(0);
    double _drawMicros;
    bool _drawnDirect;

    public DesktopHost(Engine engine, IEnumerable<IDesktopLayer> layers, DesktopHostOptions? options = null)
    {
        _engine = engine;
        _layers = [.. layers];
        _options = options ?? new DesktopHostOptions();
        FixedFrameSeconds = _options.FixedFrameSeconds;
        _drawVirtual = DrawVirtual;   // made once, not a delegate per frame
    }

    /// Game frames of this many seconds, or null for real frame time; a recording started
    /// mid-run switches it on.
    public float? FixedFrameSeconds { get; set; }

    /// Engine frames run in the window so far.
    public int Frames { get; private set; }

    /// Time the engine's last frame took, less the drawing inside it, in µs (the frame bench reads it).
    public double LastEngineMicros { get; private set; }

    /// A screenshot was asked for and could not be written.
    public bool ScreenshotFailed { get; private set; }

    public Letterbox Letterbox { get; private set; } = Letterbox.Fit(Letterbox.VirtualWidth, Letterbox.VirtualHeight);

    /// Opens the window, loads the first scene and runs until the window closes, the game quits
    /// or the frame count is reached. Returns the exit code; a missing display is a clear error.
    public int Run(IndexOrName start, Action<int>? afterFrame = null, Action? afterLoop = null)
    {
        if (!OpenWindow(out var why))
        {
            _engine.Log.Error($"Could not open the game window: {why}. Use --headless to run without one.");
            return 4;
        }
        var opened = new List<IDesktopLayer>();
        try
        {
            _screen = Raylib.LoadRenderTexture(Letterbox.VirtualWidth, Letterbox.VirtualHeight);
            Raylib.SetTextureFilter(_screen.Texture, TextureFilter.Point);
            foreach (var layer in _layers)
            {
                layer.Open(_engine);
                opened.Add(layer);
            }
            _engine.LoadFirstScene(start);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            Loop(afterFrame);
            RememberWindow();
            var seconds = clock.Elapsed.TotalSeconds;
            if (_options.ScreenshotFile is { } file && !_screenshotTaken)
            {
                if (_options.ScreenshotFrame is { } wanted && Frames > 0)
                    _engine.Log.Error($"The run ended before frame {wanted}; the screenshot shows the last frame instead.");
                if (Frames > 0) WriteScreenshot(file);
            }
            afterLoop?.Invoke();
            if (Frames > 0 && seconds > 0) _engine.Log.Info($"Ran {Frames} frames in {seconds:0.00} s ({Frames / seconds:0.0} frames/s)");
            // Quit hooks and the settings flush, as when the game quits by itself.
            _engine.Dispose();
            return 0;
        }
        finally
        {
            for (var i = opened.Count - 1; i >= 0; i--)
            {
                try { opened[i].Close(_engine); }
                catch (Exception e) { _engine.Log.Error($"{opened[i].GetType().Name} failed to close: {e.Message}"); }
            }
            if (Raylib.IsRenderTextureValid(_screen)) Raylib.UnloadRenderTexture(_screen);
            Raylib.CloseWindow();
        }
    }

    bool OpenWindow(out string why)
    {
        if (DisplayCheck.WhyNot() is { } missing)
        {
            why = missing;
            return false;
        }
        why = "";
        try
        {
            SoftwareGl.LimitThreads();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(_options.TargetFps > 0 ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
            Raylib.InitWindow(Letterbox.VirtualWidth, Letterbox.VirtualHeight, _options.Title);
        }
        catch (DllNotFoundException e)
        {
            why = $"the native graphics library did not load ({e.Message})";
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            why = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d
                ? $"the display '{d}' or its OpenGL could not be used"
                : "no display (DISPLAY is not set)";
            return false;
        }
        // Below half the virtual screen the UI's text is no longer readable.
        Raylib.SetWindowMinSize(Letterbox.VirtualWidth / 2, Letterbox.VirtualHeight / 2);
        RestoreWindow();
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own pace: the library's wait spins through the last part of it.
        Raylib.SetTargetFPS(0);
        _pace = new FramePace(_options.TargetFps);
        return true;
    }

    void Loop(Action<int>? afterFrame)
    {
        var first = true;
        while (!_engine.HasQuit && !(_options.MaxFrames is { } max && Frames >= max))
        {
            if (Raylib.WindowShouldClose()) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))))
                _engine.PlayerOptions.Fullscreen = !_engine.PlayerOptions.Fullscreen;
            ApplyWindowOptions();

            Letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            foreach (var layer in _layers) layer.BeforeFrame(_engine, Letterbox);

            // The first frame has no previous frame to measure; count it as a normal one.
            var seconds = FixedFrameSeconds ?? (first ? 1f / (_options.TargetFps > 0 ? _options.TargetFps : 60) : Raylib.GetFrameTime());
            first = false;
            _drawMicros = 0;
            _drawnDirect = false;
            var started = Stopwatch.GetTimestamp();
            _engine.RunFrame(seconds, _drawVirtual);
            LastEngineMicros = Stopwatch.GetElapsedTime(started).TotalMicroseconds - _drawMicros;
            Frames++;
            Present();

            foreach (var layer in _layers) layer.AfterFrame(_engine);
            if (_options.ScreenshotFile is { } file && _options.ScreenshotFrame == Frames - 1) WriteScreenshot(file);
            afterFrame?.Invoke(Frames);
            _pace.Wait();
        }
    }

    // The engine's drawing step: the world as the frame left it, before its destroyed objects
    // go and a requested scene loads (the new scene is first drawn after its start hooks).
    void DrawVirtual()
    {
        var started = Stopwatch.GetTimestamp();
        foreach (var layer in _layers) layer.BeforeDraw(_engine);
        // A window the size of the virtual screen is drawn into straight: copying a virtual
        // screen into it would show the same pixels at the cost of one more full-screen pass,
        // the dearest part of a frame on a software renderer. Screenshots read the virtual
        // screen, so runs that take one always draw there.
        _drawnDirect = _options.ScreenshotFile is null && Letterbox == Letterbox.Fit(Letterbox.VirtualWidth, Letterbox.VirtualHeight);
        if (_drawnDirect) Raylib.BeginDrawing();
        else Raylib.BeginTextureMode(_screen);
        Raylib.ClearBackground(ToRaylib((_engine.Rendering.MainCamera?.BackgroundColor ?? Color.Black).WithAlpha(1)));
        // Colours blend as usual, but the screen's alpha only grows: translucent things must
        // not make the virtual screen itself see-through.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var layer in _layers) layer.DrawVirtual(_engine);
        Raylib.EndBlendMode();
        if (!_drawnDirect) Raylib.EndTextureMode();
        _drawMicros = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    // The virtual screen drawn in the frame, letterboxed into the window; drawn straight into
    // the window, it only has to be shown.
    void Present()
    {
        if (_drawnDirect)
        {
            Raylib.EndDrawing();
            return;
        }
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var box = Letterbox;
        // Render textures are stored upside down, hence the negative source height.
        // The virtual screen replaces what is under it; nothing shows through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_screen.Texture,
            new Rectangle(0, 0, Letterbox.VirtualWidth, -Letterbox.VirtualHeight),
            new Rectangle(box.OriginX, box.OriginY, Letterbox.VirtualWidth * box.Scale, Letterbox.VirtualHeight * box.Scale),
            Vector2.Zero, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndDrawing();
    }

    bool _fullscreen;
    float _appliedScale = -1;

    // The window of the last run comes back: its size and place, then fullscreen if it was.
    void RestoreWindow()
    {
        var options = _engine.PlayerOptions;
        _appliedScale = options.WindowScale;
        if (options.Window is { } w)
        {
            Raylib.SetWindowSize(Math.Max(w.Width, Letterbox.VirtualWidth / 2), Math.Max(w.Height, Letterbox.VirtualHeight / 2));
            Raylib.SetWindowPosition(w.X, w.Y);
        }
        else if (options.WindowScale > 0) ApplyScale(options.WindowScale);
    }

    // Options change while playing (the options screen, F11): the window follows at once.
    void ApplyWindowOptions()
    {
        var options = _engine.PlayerOptions;
        if (options.Fullscreen != _fullscreen)
        {
            if (!_fullscreen) RememberWindow();
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = options.Fullscreen;
            _engine.Log.Info(_fullscreen ? "Window: fullscreen" : "Window: in a window");
        }
        if (!_fullscreen && options.WindowScale != _appliedScale)
        {
            _appliedScale = options.WindowScale;
            if (options.WindowScale > 0) ApplyScale(options.WindowScale);
        }
    }

    static void ApplyScale(float scale) =>
        Raylib.SetWindowSize((int)(Letterbox.VirtualWidth / 2 * scale), (int)(Letterbox.VirtualHeight / 2 * scale));

    void RememberWindow()
    {
        if (_fullscreen || !Raylib.IsWindowReady()) return;
        var at = Raylib.GetWindowPosition();
        _engine.PlayerOptions.Window = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    void WriteScreenshot(string path)
    {
        _screenshotTaken = true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(_screen.Texture);
            byte[] rgb;
            try
            {
                Raylib.ImageFlipVertical(ref image);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);   // a screenshot is opaque
                rgb = new byte[image.Width * image.Height * 3];
                unsafe { new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb); }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            File.WriteAllBytes(path, ImageCodec.EncodePng(rgb, image.Width, image.Height, alpha: false));
            _engine.Log.Info($"Screenshot of frame {Frames - 1} written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed = true;
            _engine.Log.Error($"Could not write the screenshot to {path}: {e.Message}");
        }
    }

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
