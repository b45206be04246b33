using System.Collections;
using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Tweens;

namespace Tovasko.Game.Util;

/// Small ready-made motion effects for menus and pop-ups. Each puts its object into the start
/// state at once; the routines return a waiting routine for the caller to start on one of its own
/// components, and call the caller's completion at the end. A routine whose tween is stopped or
/// whose object goes ends quietly, without its completion. Only the stack slide needs an
/// instance: it runs its pieces on this component.
public sealed partial class TweenFX : Component
{
    /// Puts `obj` at local `from` (z 0) and moves it to local `to` over `time`; `onComplete(obj)`
    /// runs in the frame after the motion ended.
    public static IEnumerator Move(SceneObject obj, Vector2 from, Vector2 to, float time, EaseType easeType, Action<SceneObject>? onComplete)
    {
        var moving = true;
        obj.Transform.LocalPosition = Utility.Vec2To3(from);
        var tween = TweensOf(obj).MoveTo(obj, Utility.Vec2To3(to), time, local: true)
            .Eased(ToEase(easeType))
            .OnComplete(() => moving = false);
        while (moving)
        {
            if (tween.IsDone && !tween.HasCompleted) yield break;
            yield return null;
        }
        onComplete?.Invoke(obj);
    }

    /// Moves `obj` by `by` from where it stands (the local z becomes 0).
    public static IEnumerator MoveBy(SceneObject obj, Vector2 by, float time, EaseType easeType, Action? onComplete)
    {
        var p = obj.Transform.LocalPosition;
        var tween = TweensOf(obj).MoveTo(obj, new Vector3(p.X + by.X, p.Y + by.Y, 0), time, local: true).Eased(ToEase(easeType));
        yield return Until(tween);
        if (!tween.HasCompleted) yield break;
        onComplete?.Invoke();
    }

    /// Slides `obj` along its parent's x from `fromX` to `toX`, at the y and z of `targetT`.
    public static void MoveAlongXxis(SceneObject obj, Transform targetT, float fromX, float toX, float time, EaseType easeType, Action? onComplete)
    {
        var p = targetT.LocalPosition;
        obj.Transform.LocalPosition = p with { X = fromX };
        TweensOf(obj).MoveTo(obj, p with { X = toX }, time, local: true).Eased(ToEase(easeType)).OnComplete(onComplete);
    }

    /// Slides `obj` along its parent's y from `fromY` to `toY`, at the x and z of `targetT`.
    public static void MoveAlongYxis(SceneObject obj, Transform targetT, float fromY, float toY, float time, EaseType easeType, Action? onComplete)
    {
        var p = targetT.LocalPosition;
        obj.Transform.LocalPosition = p with { Y = fromY };
        TweensOf(obj).MoveTo(obj, p with { Y = toY }, time, local: true).Eased(ToEase(easeType)).OnComplete(onComplete);
    }

    /// Runs a value from `sVal` to `eVal`, handing each step to the method `callBack` of `gameObject`'s components.
    public static void GetValue(SceneObject gameObject, float sVal, float eVal, EaseType easeType, float dur, string callBack, Action? onComplete)
    {
        TweensOf(gameObject).ValueTo(gameObject, sVal, eVal, dur, callBack).Eased(ToEase(easeType)).OnComplete(onComplete);
    }

    /// Kicks the rotation by `punchAmount` degrees per axis and lets it ring back over `time`.
    public static void PunchRotation(SceneObject obj, Vector3 punchAmount, float time)
    {
        TweensOf(obj).PunchRotation(obj, punchAmount, time);
    }

    static Ease ToEase(EaseType easeType) => (Ease)(int)easeType;

    static TweenSystem TweensOf(SceneObject obj) =>
        (obj.Engine ?? throw new InvalidOperationException($"'{obj.Name}' is not in a running scene.")).Tweens;

    static GameTime TimeOf(SceneObject obj) =>
        (obj.Engine ?? throw new InvalidOperationException($"'{obj.Name}' is not in a running scene.")).Time;

    /// Waits until the tween has ended, whichever way.
    static IEnumerator Until(Tween tween)
    {
        while (!tween.IsDone) yield return null;
    }
}
