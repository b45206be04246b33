using System.Numerics;

namespace Tovasko.Runtime.Rendering;

/// A view the main camera can take: its own object's position, or, with `Follow`, a point that
/// keeps the target inside a dead zone. The enabled virtual camera with the highest `Priority`
/// is shown (on a tie, the one enabled last); the game switches views by changing priorities.
public sealed class VirtualCamera : Component
{
    public int Priority = 10;

    /// The target it keeps in view; null holds the camera where its object stands.
    public Transform? Follow;

    /// Added to the target's position (e.g. to look a little ahead or above).
    public Vector2 FollowOffset;

    /// Width and height, world units, of the box around the view centre in which the target may
    /// move without moving the view.
    public Vector2 DeadZone;

    /// Roughly the seconds the view takes to catch up with the target on each axis; 0 is instant.
    public Vector2 Damping = new(0.5f, 0.5f);

    /// Orthographic half height of this view, world units.
    public float LensSize = 7.5f;

    [NotCloned] internal int EnableSequence;
    [NotCloned] bool _placed;

    public Vector2 ViewCenter
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override void OnEnable()
    {
        _placed = false;
        Engine.Rendering.Register(this);
    }

    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    /// Moves the view after the target; called once a frame, before the main camera is placed.
    internal void Track(float seconds)
    {
        if (!Follow.Alive()) return;
        var p = Follow.Position;
        var goal = new Vector2(p.X, p.Y) + FollowOffset;
        var at = ViewCenter;

        Vector2 next;
        if (!_placed)
        {
            // A camera that just came on starts on its target, not wherever it was parked.
            next = goal;
            _placed = true;
        }
        else
        {
            next = new Vector2(
                Chase(at.X, goal.X, DeadZone.X / 2, Damping.X, seconds),
                Chase(at.Y, goal.Y, DeadZone.Y / 2, Damping.Y, seconds));
        }
        Transform.Position = new Vector3(next, Transform.Position.Z);
    }

    static float Chase(float at, float goal, float halfZone, float damping, float seconds)
    {
        var error = goal - at;
        var outside = MathF.Abs(error) - MathF.Max(halfZone, 0);
        if (outside <= 0) return at;
        var needed = MathF.CopySign(outside, error);
        if (damping <= 0 || seconds <= 0) return seconds <= 0 && damping > 0 ? at : at + needed;
        // Frame-rate independent: about 99% of the gap closes in `damping` seconds.
        var share = 1 - MathF.Exp(-4.6f * seconds / damping);
        return at + needed * share;
    }
}
