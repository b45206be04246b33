using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tovasko.Runtime.Platform;

/// Opens checked web addresses with the desktop's own opener: xdg-open on Linux and the BSDs,
/// open on macOS, the URL protocol handler on Windows. The address is always one argument of
/// its own, never part of a command line a shell would read.
public sealed class SystemBrowser
{
    readonly Func<ProcessStartInfo, bool> _start;

    /// `start` runs the process and says whether it started; tests pass a recorder.
    public SystemBrowser(Func<ProcessStartInfo, bool>? start = null) => _start = start ?? StartProcess;

    /// True when the opener was started; a refused address or a missing opener is logged.
    public bool Open(string address, GameLog log)
    {
        if (!WebAddress.TryParse(address, out var uri, out var why))
        {
            log.Error($"Not opening '{address}': {why}.");
            return false;
        }
        var info = StartInfo(uri.AbsoluteUri, CurrentOs());
        try
        {
            if (_start(info))
            {
                log.Info($"Opened {uri.AbsoluteUri} in the browser");
                return true;
            }
            log.Error($"Could not open {uri.AbsoluteUri}: {info.FileName} did not start.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            log.Error($"Could not open {uri.AbsoluteUri}: {info.FileName} failed ({e.Message}).");
        }
        return false;
    }

    public enum Os
    {
        Linux,
        MacOS,
        Windows,
    }

    public static Os CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? Os.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? Os.MacOS
        : Os.Linux;

    /// How the opener is started for an already checked address.
    public static ProcessStartInfo StartInfo(string checkedAddress, Os os)
    {
        var info = new ProcessStartInfo(os switch { Os.Windows => "rundll32.exe", Os.MacOS => "open", _ => "xdg-open" })
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Windows' handler of URL protocols hands the address to the default browser; no cmd.exe.
        if (os == Os.Windows) info.ArgumentList.Add("url.dll,FileProtocolHandler");
        info.ArgumentList.Add(checkedAddress);
        return info;
    }

    static bool StartProcess(ProcessStartInfo info)
    {
        var process = Process.Start(info);
        if (process is null) return false;
        if (info.RedirectStandardOutput)
        {
            // Drain the opener's chatter so it never blocks on a full pipe.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => process.Dispose();
        return true;
    }
}
