using Tovasko.Runtime;

namespace Tovasko.App;

/// The window. Drawing, input and audio layers plug in here.
public static class DesktopRun
{
    public static int Run(Engine engine, AppOptions options, IndexOrName start)
    {
        engine.Log.Error("The window is not available yet; run with --headless --frames N.");
        return 3;
    }
}
