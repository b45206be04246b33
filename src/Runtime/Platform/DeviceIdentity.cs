using System.Security.Cryptography;

namespace Tovasko.Runtime.Platform;

/// This installation's identifier: 32 random hex digits made on the first run and kept in the
/// data folder, so it stays the same across runs and says nothing about the machine. A damaged
/// file is kept aside and a new identifier made; without a data folder the identifier lasts
/// for the run only.
public static class DeviceIdentity
{
    public const string FileName = "device-id.txt";
    const int Digits = 32;

    public static string LoadOrCreate(string? dataDirectory, GameLog log, Func<string>? newId = null)
    {
        newId ??= Fresh;
        if (dataDirectory is null) return newId();
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsValid(stored)) return stored;
                var aside = path + ".bad";
                File.Move(path, aside, overwrite: true);
                log.Error($"Device identifier file {path} is damaged; kept it as {aside} and made a new identifier.");
            }
            var id = newId();
            Directory.CreateDirectory(dataDirectory);
            var temp = path + ".tmp";
            File.WriteAllText(temp, id + "\n");
            File.Move(temp, path, overwrite: true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Device identifier could not be kept in {path} ({e.Message}); using one for this run only.");
            return newId();
        }
    }

    public static bool IsValid(string id) => id.Length == Digits && id.All(Uri.IsHexDigit);

    static string Fresh() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(Digits / 2));
}
