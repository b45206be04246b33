using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Player;

/// Glides the main camera in a straight line to half a unit above this marker.
public sealed class MoveCameraUp : Component
{
    const float AboveMarker = 0.5f;

    public float timeTakenDuringLerp = 1;   // seconds
    Vector3 cameraStartPos;
    Vector3 cameraEndPos;
    public bool isLerping;
    float timeStartedLerping;               // game seconds
    bool cancelled;                         // the level opened elsewhere: no glide to the marker

    /// Drops the glide, for a level that opens where the player already is.
    public void Cancel()
    {
        cancelled = true;
        isLerping = false;
    }

    /// A second call during a glide starts again from where the camera is now.
    public void StartLerping()
    {
        if (cancelled) return;
        if (FindFirst<Camera>() is not { } camera)
        {
            Log.Error($"{this}: no active camera to move.");
            return;
        }
        isLerping = true;
        timeStartedLerping = (float)Time.TimeSinceStart;
        cameraStartPos = camera.Transform.Position;
        var here = Transform.Position;
        cameraEndPos = new Vector3(here.X, here.Y + AboveMarker, cameraStartPos.Z);
    }

    protected override void PhysicsUpdate()
    {
        if (!isLerping) return;
        if (FindFirst<Camera>() is not { } camera) return;
        var t = timeTakenDuringLerp > 0 ? ((float)Time.TimeSinceStart - timeStartedLerping) / timeTakenDuringLerp : 1;
        camera.Transform.Position = Vector3.Lerp(cameraStartPos, cameraEndPos, Math.Clamp(t, 0, 1));
        if (t >= 1) isLerping = false;
    }
}
