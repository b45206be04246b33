using Tovasko.Runtime.Net;

namespace Tovasko.Runtime.Tests.Net;

/// Steps a headless engine while real requests travel: a frame, then a short real pause.
public static class WebTestHost
{
    public static void StepUntilDone(HeadlessHost host, WebRequest request) => StepUntil(host, () => request.IsDone);

    public static void StepUntil(HeadlessHost host, Func<bool> condition, int seconds = 30)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the web request did not finish in time");
            host.Step();
            if (!condition()) Thread.Sleep(2);
        }
    }
}
