/*
 * Tests the parsed options and the start scene, and throws a `UsageException` at the first fault
 * it meets. `Options` covers the paths and `Scene` looks the scene up in the build list. Output
 * paths are tested by really writing to them, so a check can create folders that then stay.
 * `OutputException` is for writes that fail later, as in `RunReport.Write`.
 */
using Tovasko.Runtime;

namespace Tovasko.App;

/// Mistakes on the command line found before anything runs, each one clear line (exit 2).
public static class StartChecks
{
    public static void Options(AppOptions options)
    {
        if (options.DataDirectory is { } data && string.IsNullOrWhiteSpace(data))
            throw new UsageException("--data-dir needs a folder, not an empty name.");
        // Content is only read, so its folder must already exist; the output checks below create
        // theirs.
        if (options.ContentDirectory is { } content && !Directory.Exists(content))
            throw new UsageException($"--content {content}: there is no such folder.");
        if (options.ReportFile is { } report) Writable(report, "--report");
        if (options.RecordFile is { } record) Writable(record, "--record");
        if (options.ScreenshotFile is { } shot && !options.Headless) Writable(shot, "--screenshot");
        if (options.AudioOutDirectory is { } audio) WritableFolder(audio, "--audio-out");
    }

    /// The start scene is in the build list, by index or by name.
    public static void Scene(BuildList list, IndexOrName start)
    {
        // An index wins over a name. The name is read only when there is no index, so one of the
        // two must be set.
        var found = start.Index is { } i ? list.Find(i) : list.Find(start.Name!);
        if (found is not null) return;
        var known = string.Join(", ", list.Entries.OrderBy(e => e.Index).Select(e => $"{e.Index} {e.Name}"));
        var what = start.Index is { } n ? $"no scene {n}" : $"no scene named '{start.Name}'";
        throw new UsageException($"--scene: {what} in the build list (scenes: {known}).");
    }

    static void WritableFolder(string path, string option)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new UsageException($"{option} needs a folder, not an empty name.");
        if (File.Exists(path)) throw new UsageException($"{option} {path}: that is a file; name a folder.");
        try
        {
            Directory.CreateDirectory(path);
            // Creating a file is the test, since a folder can exist and still refuse writes. The
            // random name and `CreateNew` keep it from touching a file already there.
            var probe = Path.Combine(path, $".probe-{Guid.NewGuid():N}");
            using (File.Open(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new UsageException($"{option} {path}: cannot write there ({e.Message}).");
        }
    }

    // Found out now, not after a long run whose result would then be lost.
    static void Writable(string path, string option)
    {
        if (Directory.Exists(path)) throw new UsageException($"{option} {path}: that is a folder; name a file.");
        try
        {
            // An empty path throws an `ArgumentException` here and is reported by the catch below.
            var full = Path.GetFullPath(path);
            // The folder name is null only for a root, which the folder check above has already
            // turned away.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var existed = File.Exists(full);
            // `OpenOrCreate` leaves an existing file's contents alone, where `Create` would empty
            // it. Only a file that this check made is deleted again.
            using (File.Open(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new UsageException($"{option} {path}: cannot write there ({e.Message}).");
        }
    }
}

/// Output the run was asked for could not be written (exit 3).
public sealed class OutputException(string message) : Exception(message);
