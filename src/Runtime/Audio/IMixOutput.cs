namespace Tovasko.Runtime.Audio;

/// Takes the mixer's sound a frame at a time: the music and the effects apart, and the mix of
/// both (what a player hears). Mono samples in -1..1 at the mixer's rate; the spans are only
/// valid during the call, and may be empty (a frame of no time still lets a device top up).
public interface IMixOutput : IDisposable
{
    void Write(ReadOnlySpan<float> music, ReadOnlySpan<float> effects, ReadOnlySpan<float> mix);
}
