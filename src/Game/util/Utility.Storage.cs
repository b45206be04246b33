namespace Tovasko.Game.Util;

// The settings store keeps 32-bit numbers, so a 64-bit value lives under two keys:
// prefStr + "long0" holds the low half and prefStr + "long1" the high half, each as a signed int.
public static partial class Utility
{
    public const string LongLowKeySuffix = "long0";
    public const string LongHighKeySuffix = "long1";

    /// [low 32 bits, high 32 bits], each read as a signed int.
    public static int[] Long2DoubleInt(long l) => [unchecked((int)l), (int)(l >> 32)];

    /// i0 as the low 32 bits (unsigned), i1 as the high 32 bits.
    public static long DoubleInt2Long(int i0, int i1) => (long)(uint)i0 | ((long)i1 << 32);

    public static void SaveLongValueToPref(string prefStr, long value)
    {
        var settings = RunningEngine().Settings;
        var halves = Long2DoubleInt(value);
        using (settings.Batch())
        {
            settings.Set(prefStr + LongLowKeySuffix, halves[0]);
            settings.Set(prefStr + LongHighKeySuffix, halves[1]);
        }
    }

    /// A missing key takes the matching half of defL.
    public static long LoadLongValueFromPref(string prefStr, long defL)
    {
        var settings = RunningEngine().Settings;
        var fallback = Long2DoubleInt(defL);
        return DoubleInt2Long(settings.Get(prefStr + LongLowKeySuffix, fallback[0]), settings.Get(prefStr + LongHighKeySuffix, fallback[1]));
    }
}
