/*
 * Builds the Linux archive, unpacks it and runs the game from it twice: once to check its content
 * and once to replay a recorded level. All steps go through Run, which either keeps the test's
 * environment, for the build and tar, or replaces it with a nearly empty one, for the game. Each
 * step needs the files left by the one before, so the first failure ends the test.
 */
using System.Diagnostics;
using System.Text.Json;
using Tovasko.Runtime.Tests.Content;
using Xunit.Abstractions;

namespace Tovasko.Runtime.Tests.App;

/// The Linux download as a player gets it: built by tools/release, unpacked into an empty folder
/// outside the checkout, and run with no .NET SDK to be found.
public sealed class ReleaseArchiveTests(ITestOutputHelper output) : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("tovasko-release-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [LinuxFact]
    public void The_unpacked_linux_archive_checks_its_content_and_finishes_level_one_without_the_sdk()
    {
        var repo = ContentFixture.RepoRoot();
        // OUT sends the archive into the test's folder. The build needs the real PATH for its
        // tools, and gets ten minutes.
        var build = Run("bash", [Path.Combine(repo, "tools", "release"), "linux-x64"], repo, new() { ["OUT"] = Path.Combine(_dir, "out") }, keepPath: true, 600);
        Assert.True(build.Code == 0, build.Output);
        // Single throws unless there is exactly one match, so a missing or a second archive fails
        // here.
        var archive = Directory.GetFiles(Path.Combine(_dir, "out"), "TovaskoAdventure-*-linux-x64.tar.gz").Single();
        output.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / 1024.0 / 1024.0:0.0} MiB");

        var player = Path.Combine(_dir, "player");
        Directory.CreateDirectory(player);
        Assert.Equal(0, Run("tar", ["-xzf", archive, "-C", player], player, [], keepPath: true, 120).Code);
        var game = Directory.GetDirectories(player).Single();
        foreach (var file in new[] { "TovaskoAdventure", "libraylib.so", "README.txt", "THIRD-PARTY-NOTICES.txt", "content/build.yaml" })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the archive has no {file}");

        var exe = Path.Combine(game, "TovaskoAdventure");
        var check = Run(exe, ["--check"], player, [], keepPath: false, 120);
        Assert.True(check.Code == 0, check.Output);
        // The working folder is the one above the game, so this path shows that content is found
        // beside the program and not through the current folder.
        Assert.Contains($"Content check passed: {Path.Combine(game, "content")}", check.Output);

        var report = Path.Combine(_dir, "report.json");
        var replay = Run(exe, ["--headless", "--scene", "2", "--frames", "2360", "--input", Path.Combine(repo, "tests", "scripts", "level1-complete.txt"),
            "--data-dir", Path.Combine(_dir, "data"), "--report", report], player, [], keepPath: false, 300);
        Assert.True(replay.Code == 0, replay.Output);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The replay starts in scene 2; ending in scene 3 with levelAt at 2 shows that the level
        // was completed and the progress stored.
        Assert.Equal(3, json.RootElement.GetProperty("sceneIndex").GetInt32());
        Assert.Equal(2, json.RootElement.GetProperty("settings").GetProperty("levelAt").GetInt32());
    }

    // A player's machine: a home, no .NET on the PATH and no DOTNET_ variables.
    (int Code, string Output) Run(string file, string[] args, string workDir, Dictionary<string, string> env, bool keepPath, int timeoutSeconds)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (!keepPath)
        {
            // Clearing drops the DOTNET_ variables with the rest, and PATH then names a folder
            // that is never created, so no installed dotnet can be found through it.
            info.Environment.Clear();
            info.Environment["HOME"] = Path.Combine(_dir, "home");
            info.Environment["PATH"] = Path.Combine(_dir, "no-tools");
        }
        // Applied after the clearing, or the caller's own variables would be lost.
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both streams are read while the child runs; waiting first could hang once one pipe is
        // full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Killing the whole tree closes the pipes that child processes hold too, which lets
            // the two reads below finish.
            p.Kill(entireProcessTree: true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// Linux only: the archive the test unpacks is the Linux one.
sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        // A set Skip makes xUnit report the test as skipped with this reason, not as passed.
        if (!OperatingSystem.IsLinux()) Skip = "the Linux archive runs on Linux";
    }
}
