using System.Numerics;

namespace Tovasko.Runtime.Rendering;

/// The orthographic camera that the screen shows. It looks at its object's x and y; the view is
/// `OrthographicSize` units from the centre to the top edge, as wide as the screen's aspect makes
/// it. While virtual cameras are enabled it takes the view of the one with the highest priority,
/// blending over `BlendSeconds` when that changes; `Frozen` stops it following them.
public sealed class Camera : Component
{
    public const int PixelWidth = 1280;
    public const int PixelHeight = 720;
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = 7.5f;
    public Color BackgroundColor = Color.FromBytes(0xa8, 0xd8, 0xf0);

    /// Seconds a change of virtual camera takes to blend; 0 cuts.
    public float BlendSeconds = 1;

    /// Blends and damping run on real time, so they go on while the game is paused.
    public bool UseRealTime;

    /// Stops following virtual cameras; the view stays where it is until this is cleared.
    public bool Frozen;

    /// The level's rectangle, world units: the view is kept inside it whoever places the camera
    /// (virtual cameras, a follower, code). Unset (max not above min) leaves the view free.
    public Vector2 BoundsMin;
    public Vector2 BoundsMax;

    [NotCloned] VirtualCamera? _live;
    [NotCloned] bool _blending;
    [NotCloned] float _blendElapsed;
    [NotCloned] float _blendDuration;
    [NotCloned] Vector2 _blendFromPosition;
    [NotCloned] float _blendFromSize;
    [NotCloned] bool _wasFrozen;
    [NotCloned] bool _reportedSize;

    public float Aspect => PixelWidth / (float)PixelHeight;

    /// The half height in use: a size that is not positive (a data slip) falls back to 7.5.
    public float ViewSize
    {
        get
        {
            if (OrthographicSize > 0) return OrthographicSize;
            if (!_reportedSize && SceneObjectOrNull?.Engine is { } engine)
            {
                _reportedSize = true;
                engine.Log.Error($"{this}: orthographic size {OrthographicSize} is not positive; showing 7.5.");
            }
            return 7.5f;
        }
    }

    /// Half the view's width and height in world units.
    public Vector2 HalfViewSize => new(ViewSize * Aspect, ViewSize);

    public Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// Screen pixels per world unit (48 at the usual size).
    public float PixelsPerUnit => PixelHeight / (2 * ViewSize);

    public WorldRect ViewRect => WorldRect.FromCenter(Center, HalfViewSize);

    /// Where the drawn view is centred: the view moves in whole source pixels, like sprites, so
    /// they never shimmer against each other.
    public Vector2 DrawCenter => PixelSnap.ToSourcePixels(Center);

    /// The part of the world the drawn view shows.
    public WorldRect DrawRect => WorldRect.FromCenter(DrawCenter, HalfViewSize);

    /// The virtual camera whose view it shows or blends towards; null when none is enabled.
    public VirtualCamera? LiveVirtualCamera => _live;

    public bool IsBlending => _blending;

    public bool HasBounds => BoundsMax.X > BoundsMin.X && BoundsMax.Y > BoundsMin.Y;

    /// Moves the camera the least it takes to keep the view inside the bounds; a level smaller
    /// than the view in one axis is centred in that axis.
    public void KeepInsideBounds()
    {
        if (!HasBounds) return;
        var half = HalfViewSize;
        var p = Transform.Position;
        var x = ClampAxis(p.X, BoundsMin.X, BoundsMax.X, half.X);
        var y = ClampAxis(p.Y, BoundsMin.Y, BoundsMax.Y, half.Y);
        if (x != p.X || y != p.Y) Transform.Position = new Vector3(x, y, p.Z);
    }

    static float ClampAxis(float at, float min, float max, float half) =>
        max - min <= 2 * half ? (min + max) / 2 : Math.Clamp(at, min + half, max - half);

    /// A virtual-screen pixel (origin top-left, y down) to the world point under it (z = 0).
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Center;
        var ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - PixelWidth / 2f) / ppu, c.Y - (screen.Y - PixelHeight / 2f) / ppu, 0);
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = Center;
        var ppu = PixelsPerUnit;
        return new Vector2(PixelWidth / 2f + (world.X - c.X) * ppu, PixelHeight / 2f - (world.Y - c.Y) * ppu);
    }

    public ScreenRect WorldToScreen(WorldRect r)
    {
        var a = WorldToScreen(new Vector2(r.MinX, r.MaxY));
        var b = WorldToScreen(new Vector2(r.MaxX, r.MinY));
        return new ScreenRect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    public bool Sees(WorldRect bounds) => ViewRect.Overlaps(bounds);

    protected override void OnEnable() => Engine.Rendering.Register(this);

    protected override void OnDisable() => Engine.Rendering.Unregister(this);

    /// Takes the view of the live virtual camera; called once a frame after animation.
    internal void FollowVirtualCameras(VirtualCamera? live, float seconds)
    {
        if (Frozen)
        {
            _wasFrozen = true;
            return;
        }
        if (live != _live || _wasFrozen)
        {
            // The first virtual camera cuts; later changes (and a thaw) blend from where we stand.
            var blend = (_live is not null || _wasFrozen) && live is not null && BlendSeconds > 0;
            _live = live;
            _wasFrozen = false;
            _blending = blend;
            if (blend)
            {
                _blendElapsed = 0;
                _blendDuration = BlendSeconds;
                _blendFromPosition = Center;
                _blendFromSize = ViewSize;
            }
        }
        if (live is null) return;

        var target = live.ViewCenter;
        var size = live.LensSize > 0 ? live.LensSize : ViewSize;
        if (_blending)
        {
            _blendElapsed += seconds;
            var t = Math.Clamp(_blendElapsed / _blendDuration, 0, 1);
            var w = t * t * (3 - 2 * t);
            target = Vector2.Lerp(_blendFromPosition, target, w);
            size = _blendFromSize + (size - _blendFromSize) * w;
            if (t >= 1) _blending = false;
        }
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(target, z);
        OrthographicSize = size;
    }
}
