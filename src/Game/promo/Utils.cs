using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Net;

namespace Tovasko.Game.Promo;

/// Waiting routines that download the feed and its pictures; run them on the component that
/// owns the work, so they end with it.
public static class Utils
{
    /// Fetches `url` and maps its text to a T; `callback` runs once, with false on any failure
    /// (the reason is in the log as an error).
    public static IEnumerator DownLoadJson<T>(string url, Action<T?, bool> callback) where T : class
    {
        var engine = RunningEngine();
        var request = engine.Web.GetText(url);
        yield return request;
        if (request.Outcome is WebOutcome.NetworkError or WebOutcome.HttpError or WebOutcome.DataError)
        {
            engine.Log.Error(request.Error);
            callback(null, false);
            yield break;
        }
        engine.Log.Info(LogText.Excerpt(request.Text));
        if (!JsonRecords.TryRead<T>(request.Text, out var record, out var why))
        {
            engine.Log.Error($"{url}: {why}");
            callback(null, false);
            yield break;
        }
        callback(record, true);
    }

    /// Fetches a picture and hands `callback` its lower-left `imgWidth` × `imgHeight` pixels,
    /// pivot in the middle; on failure the reason goes to the log and `callback` is not called.
    public static IEnumerator GetTextureRequest(string url, int imgWidth, int imgHeight, Action<Sprite> callback, int maxSide = ImageCodec.MaxSide)
    {
        var engine = RunningEngine();
        var request = engine.Web.GetTexture(url, maxSide);
        yield return request;
        if (!request.Succeeded || request.Texture is not { } texture)
        {
            engine.Log.Info(request.Error);
            yield break;
        }
        callback(Cut(engine, texture, imgWidth, imgHeight));
    }

    /// A feed size larger than the picture is cut down to the picture.
    static Sprite Cut(Engine engine, Texture texture, int width, int height)
    {
        var w = Math.Clamp(width, 1, texture.Width);
        var h = Math.Clamp(height, 1, texture.Height);
        if (w != width || h != height)
            engine.Log.Info($"{texture.Name} is {texture.Width}x{texture.Height}; using {w}x{h} of it, not {width}x{height}.");
        // Pixel rows count from the top, the cut from the lower-left corner.
        return new Sprite(texture.Name, texture, new PixelRect(0, texture.Height - h, w, h), new Vector2(0.5f, 0.5f));
    }

    static Engine RunningEngine() =>
        GameContext.Engine ?? throw new InvalidOperationException("downloads run inside a running game");
}
