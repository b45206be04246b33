using System.Diagnostics;
using System.Text.Json;
using Tovasko.Runtime.Tests.Content;

namespace Tovasko.Runtime.Tests.App;

/// The game played on a data folder it cannot use as it would like: each run plays level 1 to
/// its end with one error line per stored file that failed, no stack trace, exit 0, and the
/// settings file that was there before still whole. Each run is a child process, as a player's
/// would be.
public sealed class DataFolderFaultTests : IDisposable
{
    const string Before = "{ \"levelAt\": 5 }";

    readonly string _top = Directory.CreateTempSubdirectory("tovasko-datafaults-").FullName;

    public void Dispose()
    {
        foreach (var d in Directory.EnumerateDirectories(_top, "*", SearchOption.AllDirectories))
            Mode(d, 0b111_111_101);
        Directory.Delete(_top, recursive: true);
    }

    static void Mode(string path, int bits)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, (UnixFileMode)bits);
    }

    static bool IsRoot => Environment.UserName == "root";

    static bool Works(string file, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string> { "a file in its place", "a folder under /proc", "a folder named settings.json" };
        if (!OperatingSystem.IsLinux()) return data;
        // Root writes anywhere, so a read-only folder needs another user to mean anything.
        if (!IsRoot || Works("setpriv", "--reuid=65534", "--regid=65534", "--clear-groups", "true")) data.Add("read-only");
        // A small disk of its own, in a mount namespace: only where user namespaces are allowed.
        if (Works("unshare", "-rm", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs /mnt")) data.Add("a disk that fills during play");
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Play_goes_on_on_a_data_folder_the_game_cannot_write(string fault)
    {
        var data = Path.Combine(_top, "data");
        var settings = Path.Combine(data, "settings.json");
        string[] run = ["--headless", "--scene", "2", "--frames", "900", "--monkey", "3", "--data-dir", data];
        (int Code, string Output) result;
        string[] expected;
        switch (fault)
        {
            case "a file in its place":
                File.WriteAllText(data, "a file");
                result = HostileContentTests.RunApp(run);
                expected = ["Could not write the log file", "Could not save the settings file"];
                break;
            case "a folder under /proc":
                run[^1] = "/proc/tovasko-data";
                result = HostileContentTests.RunApp(run);
                expected = ["Could not write the log file", "Could not save the settings file"];
                break;
            case "a folder named settings.json":
                Directory.CreateDirectory(settings);
                result = HostileContentTests.RunApp(run);
                expected = ["it is a folder"];
                Assert.True(Directory.Exists(settings + ".bad"));
                Assert.True(File.Exists(settings));
                break;
            case "read-only":
                Directory.CreateDirectory(data);
                File.WriteAllText(settings, Before);
                Mode(settings, 0b100_100_100);
                Mode(data, 0b101_101_101);
                Mode(_top, 0b111_101_101);
                result = IsRoot ? RunAs(["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"], run) : HostileContentTests.RunApp(run);
                expected = ["Could not write the log file", "Could not save the settings file"];
                Assert.Equal(Before, File.ReadAllText(settings));
                break;
            default:
                // The disk takes the start, then a filler takes what is left while the game plays.
                Directory.CreateDirectory(data);
                var app = string.Join(' ', AppCommand(run).Select(a => $"'{a}'"));
                var script = $"""
                    mount -t tmpfs -o size=256k tmpfs '{data}' || exit 90
                    printf '%s' '{Before}' > '{data}/settings.json'
                    {app} > '{_top}/out.txt' 2>&1 &
                    # Fill the disk once play has begun, however fast this machine runs it.
                    for i in $(seq 1 400); do grep -q 'Level Start' '{_top}/out.txt' 2>/dev/null && break; sleep 0.025; done
                    dd if=/dev/zero of='{data}/filler' bs=4k 2>/dev/null
                    wait $!
                    code=$?
                    cat '{_top}/out.txt'
                    cat '{data}/settings.json' > '{_top}/settings-after.json'
                    exit $code
                    """;
                // Seed 4 plays the whole minute (other seeds press Quit on the pause panel early,
                // before the disk is full).
                result = RunAs(["unshare", "-rm", "sh", "-c", script.Replace("'--frames' '900'", "'--frames' '7200'").Replace("'--monkey' '3'", "'--monkey' '4'")], []);
                // The log fails too once it needs a new page of the disk; how soon depends on the run.
                expected = ["Could not save the settings file"];
                Assert.InRange(Count(result.Output, "Could not write the log file"), 0, 1);
                using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_top, "settings-after.json"))))
                    Assert.Equal(JsonValueKind.Object, doc.RootElement.ValueKind);
                break;
        }

        Assert.True(result.Code == 0, $"{fault}: exit {result.Code}\n{result.Output}");
        Assert.DoesNotContain("   at ", result.Output);
        Assert.Contains("Monkey ", result.Output);
        foreach (var line in expected)
            Assert.True(Count(result.Output, line) == 1, $"{fault}: '{line}' {Count(result.Output, line)} times\n{result.Output}");
    }

    static int Count(string text, string part) => text.Split(part).Length - 1;

    static string[] AppCommand(string[] args)
    {
        var dotnet = Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet" ? host : "/usr/bin/dotnet";
        return [dotnet, Path.Combine(AppContext.BaseDirectory, "TovaskoAdventure.dll"), .. args];
    }

    static (int Code, string Output) RunAs(string[] prefix, string[] args)
    {
        var command = args.Length == 0 ? prefix : [.. prefix, .. AppCommand(args)];
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command[1..]) info.ArgumentList.Add(a);
        info.Environment["HOME"] = Path.GetTempPath();
        info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, "timed out");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
