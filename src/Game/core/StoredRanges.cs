using Tovasko.Runtime;

namespace Tovasko.Game.Core;

/// The stored values that have a range, brought into it at start: a hand-edited or damaged
/// file may hold anything a 32-bit number allows, and a switch of 7 or a level of 999 would be
/// used as it is.
public static class StoredRanges
{
    /// The last level's build index.
    public const int LastLevel = 11;

    static readonly (string Key, int Min, int Max)[] Ranges =
    [
        (SettingsKeys.Music, 0, 1),
        (SettingsKeys.Sfx, 0, 1),
        (SettingsKeys.LevelAt, 1, LastLevel),
    ];

    public static void Apply(SettingsStore settings, GameLog log)
    {
        using (settings.Batch())
            foreach (var (key, min, max) in Ranges)
            {
                if (!settings.Has(key)) continue;
                var stored = settings.Get(key);
                var value = Math.Clamp(stored, min, max);
                if (value == stored) continue;
                log.Error($"Stored {key} was {stored}, outside {min}..{max}; using {value}.");
                settings.Set(key, value);
            }
    }
}
