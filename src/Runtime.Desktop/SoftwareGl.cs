using System.Runtime.InteropServices;

namespace Tovasko.Runtime.Desktop;

/// Mesa's software renderer (llvmpipe: no GPU driver, a virtual machine, Xvfb) starts one
/// drawing thread per core. A frame of this game is about one screen of pixel art, which one
/// thread draws in well under a 60 Hz frame, while waking and syncing a dozen threads every
/// frame costs more CPU than the drawing itself. So unless the player set `LP_NUM_THREADS`, the
/// window asks for one drawing thread. GPU drivers never read the variable.
static class SoftwareGl
{
    const string ThreadsVariable = "LP_NUM_THREADS";
    const string Threads = "1";

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnv(string name, string value, int overwrite);

    /// Before the window (and its GL context) is made: the renderer reads it then.
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(ThreadsVariable) is not null) return;
        try
        {
            // The native environment: the runtime's own copy is not what the GL library reads.
            SetEnv(ThreadsVariable, Threads, overwrite: 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
