using System.Globalization;
using System.Numerics;

namespace Tovasko.Game.Util;

public static partial class Utility
{
    /// Marks a position that is not valid.
    public static readonly Vector3 InValidVector = new(float.MinValue);

    /// Far outside any level, for parking objects.
    public static readonly Vector3 OffScreenPosition = new(-9999, -9999, -9999);

    public static float Zero => 1e-6f;

    public static bool IsZero(float value) => MathF.Abs(value) < Zero * 10;

    /// Two digits for 0 to 9 ("07"); a negative number gets the "0" too.
    public static string FormatNumber(int n) => n < 10 ? "0" + n.ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);

    /// Seconds as "mm : ss"; minutes keep growing past 59 ("60 : 00" for an hour).
    public static string FormatTime(int time)
    {
        var minutes = time / 60;
        var seconds = time % 60;
        var m = (time < 600 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture);
        var s = (seconds <= 9 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
        return m + " : " + s;
    }

    /// "x,y" or "x,y,z" with a decimal point; z is 0 when left out.
    public static Vector3 Vector3FromString(string s)
    {
        var parts = s.Split(',');
        if (parts.Length < 2) throw new FormatException($"'{s}' is not a vector: it needs at least x and y separated by ','.");
        return new Vector3(ParseFloat(parts[0], s), ParseFloat(parts[1], s), parts.Length > 2 ? ParseFloat(parts[2], s) : 0);
    }

    static float ParseFloat(string part, string whole) =>
        float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)
            ? v
            : throw new FormatException($"'{part}' in '{whole}' is not a number.");
}
