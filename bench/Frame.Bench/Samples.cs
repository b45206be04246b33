namespace Tovasko.Frame.Bench;

/// Frame times in microseconds, in an array sized up front so that keeping them allocates
/// nothing inside the measured frames.
sealed class Samples(int capacity)
{
    readonly double[] _values = new double[capacity];

    public int Count { get; private set; }

    public void Add(double microseconds)
    {
        if (Count < _values.Length) _values[Count++] = microseconds;
    }

    public double Median => Percentile(50);
    public double P95 => Percentile(95);
    public double Max => Count == 0 ? double.NaN : _values.AsSpan(0, Count).ToArray().Max();

    /// Nearest-rank percentile: the smallest value with at least p % of the samples at or below it.
    public double Percentile(double p)
    {
        if (Count == 0) return double.NaN;
        var sorted = _values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p / 100 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
