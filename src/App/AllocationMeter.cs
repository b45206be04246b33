namespace Tovasko.App;

/// Counts managed allocation per frame once the game has warmed up (first 300 frames skipped).
public sealed class AllocationMeter
{
    public const int WarmUpFrames = 300;
    long _start;
    int _startFrame = -1;
    int _lastFrame;

    public void OnFrameDone(int framesRun)
    {
        _lastFrame = framesRun;
        if (framesRun == WarmUpFrames)
        {
            _start = GC.GetAllocatedBytesForCurrentThread();
            _startFrame = framesRun;
        }
    }

    public double? BytesPerFrame =>
        _startFrame < 0 || _lastFrame <= _startFrame ? null : (GC.GetAllocatedBytesForCurrentThread() - _start) / (double)(_lastFrame - _startFrame);
}
