using System.Numerics;

namespace Tovasko.Runtime.Physics;

/// Where a transform sits in the physics plane: position, angle about z (radians), and whether
/// a yaw of 180° mirrors it. Mirroring is not a rotation, so it never reaches the library: shapes
/// are placed through the full transform and are symmetric.
internal readonly record struct Pose2D(Vector2 Position, float Angle, bool Mirrored)
{
    static readonly Quaternion Mirror = Runtime.EulerAngles.ToQuaternion(new Vector3(0, -180, 0));

    public static Pose2D Of(Transform t)
    {
        var p = t.Position;
        var q = t.Rotation;
        var up = Vector3.Transform(Vector3.UnitY, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var mirrored = right.X * up.Y - right.Y * up.X < 0;
        return new Pose2D(new Vector2(p.X, p.Y), MathF.Atan2(-up.X, up.Y), mirrored);
    }

    /// The world rotation that shows `angle` about z, keeping a mirrored object mirrored.
    public static Quaternion RotationFor(float angle, bool mirrored) =>
        mirrored ? Mirror * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle) : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);

    /// A world point in the frame of this pose.
    public Vector2 ToLocal(Vector2 world)
    {
        var d = world - Position;
        var (sin, cos) = MathF.SinCos(-Angle);
        return new Vector2(cos * d.X - sin * d.Y, sin * d.X + cos * d.Y);
    }
}
