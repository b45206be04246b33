namespace Tovasko.Game.Core;

/// What the data folder keeps of one level: its best time, the last finished times (oldest
/// first), how often it was finished and how often the player died in it. Times in game seconds.
public sealed class LevelRecord
{
    public const int KeptTimes = 20;

    public int Index { get; set; }
    public string Name { get; set; } = "";
    public double? Best { get; set; }
    public List<double> Last { get; set; } = [];
    public int Finishes { get; set; }
    public int Deaths { get; set; }

    /// Counts a finish; true when it beats the best time (a first finish always does).
    public bool AddFinish(double seconds)
    {
        Finishes++;
        Last.Add(seconds);
        if (Last.Count > KeptTimes) Last.RemoveRange(0, Last.Count - KeptTimes);
        if (Best is { } best && best <= seconds) return false;
        Best = seconds;
        return true;
    }
}
