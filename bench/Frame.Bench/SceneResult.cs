namespace Tovasko.Frame.Bench;

/// One row of the table: a scene, run still or with Right held. The CPU figures (window rows)
/// are milliseconds per measured frame: the loop's thread, and every other thread of the process.
sealed record SceneResult(
    int Index,
    string Scene,
    string Row,
    int Frames,
    double Median,
    double P95,
    double Max,
    double BytesPerFrame,
    double LibraryBytesPerFrame,   // of them, allocated inside the physics library (NaN when not counted)
    double MedianFrameBytes,
    int Gen0,
    string Note,
    bool HasPlayer,
    double? EngineMedian = null,
    double? EngineP95 = null,
    double? MainCpuMillis = null,
    double? RestCpuMillis = null);
