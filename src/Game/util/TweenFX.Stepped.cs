using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Util;

// Effects that step their value themselves, once a frame on game time: progress t starts at 0
// and grows by the frame's seconds over the duration. Each lands exactly on its end state.
public sealed partial class TweenFX
{
    /// A wobble of the y scale that dies out over `dur`: four and a half swings, back to the start y.
    public static IEnumerator SinScaleY(SceneObject obj, float dur, Action? onComplete)
    {
        var time = TimeOf(obj);
        var startY = obj.Transform.LocalScale.Y;
        var t = 0f;
        while (t < 1)
        {
            if (!obj.Alive()) yield break;
            var y = startY + Sin(Lerp(0, -1620, t)) * Lerp(0.3f, 0, MathF.Pow(t, 0.33f));
            obj.Transform.LocalScale = new Vector3(obj.Transform.LocalScale.X, y, 1);
            t += Step(time, dur);
            yield return null;
        }
        if (!obj.Alive()) yield break;
        obj.Transform.LocalScale = new Vector3(obj.Transform.LocalScale.X, startY, 1);
        onComplete?.Invoke();
    }

    /// Fades the object's UI image from its colour to the same colour at alpha `alphaTo`.
    public static IEnumerator FadeAlpha(SceneObject obj, float alphaTo, float dur, Action? onComplete)
    {
        var image = obj.GetComponent<UIImage>();
        if (image is null)
        {
            obj.Engine?.Log.Error($"FadeAlpha: '{obj.Name}' has no UI image to fade.");
            onComplete?.Invoke();
            yield break;
        }
        var time = TimeOf(obj);
        var start = image.Color;
        var end = start.WithAlpha(alphaTo);
        var t = 0f;
        while (t <= 1)
        {
            if (!image.Alive()) yield break;
            image.Color = Color.Lerp(start, end, t);
            t += Step(time, dur);
            yield return null;
        }
        if (!image.Alive()) yield break;
        image.Color = end;
        onComplete?.Invoke();
    }

    /// x and y scale follow base + sin(angle) × `maxScale` as the angle runs from `sAng` to `eAng`;
    /// base is the starting x scale with `popInExtra`, else 0.
    public static IEnumerator PopInPopOut(Transform objT, float dur, float sAng, float eAng, bool popInExtra, float maxScale, Action? onComplete)
    {
        var time = TimeOf(objT.SceneObject);
        var baseScale = popInExtra ? objT.LocalScale.X : 0;
        var t = 0f;
        while (t <= 1)
        {
            if (!objT.Alive()) yield break;
            var s = baseScale + Sin(Lerp(sAng, eAng, t)) * maxScale;
            objT.LocalScale = new Vector3(s, s, 1);
            t += Step(time, dur);
            yield return null;
        }
        if (!objT.Alive()) yield break;
        var end = baseScale + Sin(eAng) * maxScale;
        objT.LocalScale = new Vector3(end, end, 1);
        onComplete?.Invoke();
    }

    /// Bumps the local position out along `axis` by `maxScale` and back, on half a sine.
    public static IEnumerator AxisPulse(SceneObject obj, Vector3 axis, float maxScale, float dur, Action? onComplete)
    {
        var time = TimeOf(obj);
        var start = obj.Transform.LocalPosition;
        var direction = axis.LengthSquared() > 0 ? Vector3.Normalize(axis) : Vector3.Zero;
        var t = 0f;
        while (t < 1)
        {
            if (!obj.Alive()) yield break;
            obj.Transform.LocalPosition = start + direction * (Sin(Lerp(0, 180, t)) * maxScale);
            t += Step(time, dur);
            yield return null;
        }
        if (!obj.Alive()) yield break;
        obj.Transform.LocalPosition = start;
        onComplete?.Invoke();
    }

    /// Hands lerp(`sVal`, `eVal`, t) to `onValueUpdate` once a frame; the last one is `eVal`.
    public static IEnumerator SimpleValueChange(float sVal, float eVal, float dur, Action<float> onValueUpdate, Action? onComplete)
    {
        var time = (GameContext.Engine ?? throw new InvalidOperationException("No game is running.")).Time;
        var t = 0f;
        while (t < 1)
        {
            t += Step(time, dur);
            onValueUpdate(t >= 1 ? eVal : Lerp(sVal, eVal, t));
            yield return null;
        }
        onComplete?.Invoke();
    }

    /// With `loop`, breathes the image's alpha between 0 and 1 for ever. Otherwise the alpha
    /// follows sin(angle) as the angle runs from `startPerc` × 180° to 180°, calling
    /// `onHalfComplete` once past half way and `onComplete` at 0. The colour keeps its RGB.
    public static IEnumerator FadeAlphaInOut(UIImage image, float dur, bool loop, float startPerc, Action? onHalfComplete, Action? onComplete)
    {
        var time = TimeOf(image.SceneObject);
        if (loop)
        {
            var a = 270f;
            while (true)
            {
                if (!image.Alive()) yield break;
                image.Color = image.Color.WithAlpha(0.5f + 0.5f * Sin(a));
                a += 200 * time.DeltaTime;
                if (a > 360) a -= 360;
                yield return null;
            }
        }

        var t = 0f;
        var halfCalled = false;
        while (t < 1)
        {
            if (!image.Alive()) yield break;
            image.Color = image.Color.WithAlpha(Sin(Lerp(startPerc * 180, 180, t)));
            if (t > 0.5f && !halfCalled)
            {
                halfCalled = true;
                onHalfComplete?.Invoke();
            }
            t += Step(time, dur);
            yield return null;
        }
        if (!image.Alive()) yield break;
        image.Color = image.Color.WithAlpha(0);
        onComplete?.Invoke();
    }

    // A zero or broken duration finishes in one frame rather than never.
    static float Step(GameTime time, float dur) => dur > 0 ? time.DeltaTime / dur : float.PositiveInfinity;

    static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180);
}
