using System.Collections;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Net;

namespace Tovasko.Game.Util;

// Waiting routines: start them on the component that wants the answer, so they end with it.
public static partial class Utility
{
    /// The settings file and key of the address the internet check asks.
    public const string NetworkSettings = "network";
    public const string InternetCheckKey = "internetCheck";
    public const string DefaultInternetCheckAddress = "https://www.example.com/";

    /// This installation's identifier, as the platform keeps it.
    public static string DeviceUniqueIdentifier => RunningEngine().Platform.Services.DeviceIdentifier;

    /// Calls action(false) when the check address cannot be reached, action(true) when any answer
    /// comes back (an error status still means the network works).
    public static IEnumerator CheckInternetAvailability(Action<bool> action) =>
        CheckInternetAvailability(action, RunningEngine().Platform.Texts(NetworkSettings).Get(InternetCheckKey, DefaultInternetCheckAddress));

    public static IEnumerator CheckInternetAvailability(Action<bool> action, string address)
    {
        var request = RunningEngine().Web.GetText(address);
        yield return request;
        action(request.Outcome != WebOutcome.NetworkError);
    }

    /// Hands onCompleteAction the downloaded picture; a failure goes to the log and nothing is called.
    public static IEnumerator DownloadImageFromURL(string url, Action<Texture> onCompleteAction)
    {
        var engine = RunningEngine();
        var request = engine.Web.GetTexture(url);
        yield return request;
        if (!request.Succeeded || request.Texture is not { } texture)
        {
            engine.Log.Error(request.Error);
            yield break;
        }
        onCompleteAction(texture);
    }
}
