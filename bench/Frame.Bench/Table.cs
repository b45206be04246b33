/*
 * Prints results as fixed-width console text: `Header` once, a `Row` per result, then `Summary`
 * over the whole list; header and row share no layout, so a column's width or place has to change
 * in both.
 */
namespace Tovasko.Frame.Bench;

/// The printed table: one line per row, then the heaviest scenes.
static class Table
{
    public static void Header(bool window)
    {
        var engine = window ? $" {"engine med",10} {"engine p95",10} {"main ms",7} {"rest ms",7}" : "";
        Console.WriteLine($"{"#",3} {"scene",-14} {"row",-10} {"median",8} {"p95",8} {"max",9}{engine} {"B/frame",9} {"library",8} {"ours",7} {"B median",8} {"gen0",5}  notes");
    }

    public static void Row(SceneResult r)
    {
        // The four engine columns appear when the result has an `EngineMedian`, while the header
        // goes by its `window` flag; the two must agree or the columns shift.
        var engine = r.EngineMedian is { } m ? $" {m,10:0.0} {r.EngineP95,10:0.0} {r.MainCpuMillis,7:0.00} {r.RestCpuMillis,7:0.00}" : "";
        Console.WriteLine($"{r.Index,3} {r.Scene,-14} {r.Row,-10} {r.Median,8:0.0} {r.P95,8:0.0} {r.Max,9:0.0}{engine} {r.BytesPerFrame,9:0} {r.LibraryBytesPerFrame,8:0} {r.BytesPerFrame - r.LibraryBytesPerFrame,7:0} {r.MedianFrameBytes,8:0} {r.Gen0,5}  {r.Note}");
    }

    public static void Summary(IReadOnlyList<SceneResult> results)
    {
        if (results.Count == 0) return;
        var slowest = results.MaxBy(r => r.P95)!;
        var hungriest = results.MaxBy(r => r.BytesPerFrame)!;
        // 16 667 µs is one frame at 60 Hz, so a p95 of 500 µs prints as 3.0 %.
        Console.WriteLine($"Slowest p95: {slowest.Scene} ({slowest.Row}) {slowest.P95:0.0} µs, {slowest.P95 / 16_667 * 100:0.0} % of a 60 Hz frame.");
        Console.WriteLine($"Most allocation: {hungriest.Scene} ({hungriest.Row}) {hungriest.BytesPerFrame:0} B/frame.");
        // Strictly above: a row at exactly 1024 bytes is not listed.
        var over = results.Where(r => r.BytesPerFrame > 1024).Select(r => $"{r.Scene} ({r.Row})").ToList();
        Console.WriteLine(over.Count == 0 ? "No row allocates over 1 KB per frame." : $"Over 1 KB per frame: {string.Join(", ", over)}.");
    }
}
