using System.Collections;
using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Game.Util;

public sealed partial class TweenFX
{
    const float StackMoveSeconds = 0.4f;
    const float StackStaggerSeconds = 0.1f;
    const float StackBump = 50;           // how far a landed piece bumps on past its place
    const float StackBumpSeconds = 0.1f;

    /// Slides a stack of objects in to their resting local positions (`isPopIn`) or out by
    /// `startXOffset`, one after another 0.1 s apart, from the left or the right. On the way in
    /// each piece bumps as it lands. The routine ends once the last piece is done.
    public IEnumerator XInOutStackAnimation(List<SceneObject> objList, List<Vector3> defPosList, float startXOffset, bool isPopIn, bool isFromLeft)
    {
        var dV = new Vector3(startXOffset, 0, 0);
        var waiting = true;
        var n = Math.Min(objList.Count, defPosList.Count);

        // Pop-in from the left and pop-out to the right start with the last piece.
        var backwards = isPopIn == isFromLeft;
        var order = Enumerable.Range(0, n).Where(i => objList[i].Alive()).ToList();
        if (backwards) order.Reverse();
        if (order.Count == 0) yield break;
        var lastObj = objList[order[^1]];

        foreach (var i in order)
        {
            var rest = defPosList[i];
            objList[i].Transform.LocalPosition = !isPopIn ? rest : isFromLeft ? rest - dV : rest + dV;
        }

        for (var k = 0; k < order.Count; k++)
        {
            var i = order[k];
            var obj = objList[i];
            if (obj.Alive())
            {
                var rest = defPosList[i];
                var target = isPopIn ? rest : isFromLeft ? rest - dV : rest + dV;
                StartRoutine(Move(obj, Utility.Vec3To2(obj.Transform.LocalPosition), Utility.Vec3To2(target), StackMoveSeconds, EaseType.linear, Landed));
            }
            else if (obj == lastObj) waiting = false;
            if (k < order.Count - 1) yield return new WaitSeconds(StackStaggerSeconds);
        }

        while (waiting && lastObj.Alive()) yield return null;

        void Landed(SceneObject obj)
        {
            if (!isPopIn)
            {
                if (obj == lastObj) waiting = false;
                return;
            }
            var away = new Vector3(isFromLeft ? -1 : 1, 0, 0);
            if (!this.Alive() || !SceneObject.ActiveInHierarchy) return;
            StartRoutine(AxisPulse(obj, away, StackBump, StackBumpSeconds, () =>
            {
                if (obj == lastObj) waiting = false;
            }));
        }
    }
}
