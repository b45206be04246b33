using System.Collections;
using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Tweens;

namespace Tovasko.Game.Util;

public sealed partial class TweenFX
{
    const float PulseGrowth = 1.06f;

    /// Swells x and y by 6 % over `time` and back over `time` again, from (s, s, 1).
    public static IEnumerator Pulse(SceneObject obj, float startScale, float time, Action? onComplete)
    {
        var s = startScale;
        obj.Transform.LocalScale = new Vector3(s, s, 1);
        var tweens = TweensOf(obj);
        var grow = tweens.ScaleTo(obj, new Vector3(s * PulseGrowth, s * PulseGrowth, 1), time, Axes.XY).Eased(Ease.Linear);
        yield return Until(grow);
        if (!grow.HasCompleted) yield break;
        var shrink = tweens.ScaleTo(obj, new Vector3(s, s, 1), time, Axes.XY).Eased(Ease.Linear);
        yield return Until(shrink);
        if (!shrink.HasCompleted) yield break;
        onComplete?.Invoke();
    }

    /// Scales evenly from `sScale` to `eScale`; the caller's completion runs first, then the scale
    /// is set exactly to the end size.
    public static void ScaleTo(SceneObject obj, float sScale, float eScale, float time, EaseType easeType, Action? onComplete)
    {
        obj.Transform.LocalScale = new Vector3(sScale);
        TweensOf(obj).ScaleTo(obj, new Vector3(eScale), time).Eased(ToEase(easeType)).OnComplete(() =>
        {
            onComplete?.Invoke();
            if (obj.Alive()) obj.Transform.LocalScale = new Vector3(eScale);
        });
    }

    /// Scales y alone from `sScale` to `eScale`, x kept and z 1.
    public static void ScaleYTo(SceneObject obj, float sScale, float eScale, float time, EaseType easeType, Action? onComplete)
    {
        obj.Transform.LocalScale = new Vector3(obj.Transform.LocalScale.X, sScale, 1);
        TweensOf(obj).ScaleTo(obj, new Vector3(0, eScale, 0), time, Axes.Y).Eased(ToEase(easeType)).OnComplete(onComplete);
    }

    /// Scales the object at `sId` in (0 → 1) or out (1 → 0), then its neighbours ring by ring,
    /// 0.2 s apart, outwards. `onAnimComplete` gets the index of each object that finished.
    public static IEnumerator RippleScaleAnimate(bool isIn, List<SceneObject> objList, int sId, EaseType easeType, bool scaleStartObj, Action<int>? onAnimComplete)
    {
        float s = isIn ? 0 : 1, e = isIn ? 1 : 0;
        var n = objList.Count;
        if (isIn)
            foreach (var o in objList)
                if (o.Alive()) o.Transform.LocalScale = Vector3.Zero;

        var m = scaleStartObj ? 1.1f : 1f;
        if (At(objList, sId) is { } centre) ScaleTo(centre, m * s, m * e, 0.5f, easeType, Done(sId));

        for (var k = 1; k < n; k++)
        {
            int left = sId - k, right = sId + k;
            if (!InRange(left, n) && !InRange(right, n)) break;
            yield return new WaitSeconds(0.2f);
            foreach (var id in new[] { left, right })
                if (At(objList, id) is { } o)
                    ScaleTo(o, isIn ? s : o.Transform.LocalScale.X, e, 0.3f, easeType, Done(id));
        }

        Action Done(int id) => () => onAnimComplete?.Invoke(id);
    }

    /// `numFlips` card flips over `time`: each squashes x to 0 in half a flip, calls
    /// `midFlipAction(i)` and opens again. With `toScale` above 0 the card grows in equal steps
    /// to `toScale`; otherwise each flip opens back to the starting size.
    public static IEnumerator FlipImage(SceneObject obj, float time, Action<int>? midFlipAction, int numFlips, float toScale, Action? onCompleteAction)
    {
        var tweens = TweensOf(obj);
        var start = obj.Transform.LocalScale;
        var half = numFlips > 0 ? time / numFlips / 2 : 0;
        var d = numFlips > 0 ? toScale / numFlips * 0.5f : 0;
        for (var i = 0; i < numFlips; i++)
        {
            var squashY = toScale > 0 ? (2 * i + 1) * d : obj.Transform.LocalScale.Y;
            var squash = tweens.ScaleTo(obj, new Vector3(0, squashY, 0), half, Axes.XY).Eased(Ease.Linear);
            yield return Until(squash);
            if (!squash.HasCompleted) yield break;

            midFlipAction?.Invoke(i);

            var open = toScale > 0 ? new Vector3((2 * i + 2) * d, (2 * i + 2) * d, 0) : new Vector3(start.X, squashY, 0);
            var reopen = tweens.ScaleTo(obj, open, half, Axes.XY).Eased(Ease.Linear);
            yield return Until(reopen);
            if (!reopen.HasCompleted) yield break;
        }
        onCompleteAction?.Invoke();
    }

    static bool InRange(int index, int count) => index >= 0 && index < count;

    // Missing entries are skipped.
    static SceneObject? At(List<SceneObject> list, int index) =>
        InRange(index, list.Count) && list[index].Alive() ? list[index] : null;
}
