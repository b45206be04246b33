/*
 * Builds the test scene object by object: `Build` makes the camera, the sprites on textures
 * painted here pixel by pixel, and two virtual cameras, then `BuildUi` adds the buttons and a
 * caption. After that the nested components drive the motion: they scroll the lava, walk the
 * runner, repaint the lamp and swap the view. The colours, the positions in `Build` and the pixel
 * coordinates in the probe tables describe the same picture, so a change to one must be carried
 * into the others. The view button reaches `ViewSwitcher` by method name, and the lava's scroller
 * and renderer share one material object.
 */
using System.Numerics;
using Tovasko.Runtime;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;
using Tovasko.Runtime.UI;

namespace Tovasko.App;

/// A scene built in code that shows every kind of renderer at once: tiles, a mirrored sprite,
/// a line, a particle burst, scrolling lava, a flashed and a dissolved sprite, world text and
/// two virtual cameras. The window
/// test screenshots it and looks for its colours at the `Probes`.
public static class Showcase
{
    public const int BuildIndex = 90;
    public const string Name = "Showcase";

    /// The frame count the showcase stores when the game quits, so a test can see the quit hooks ran.
    public const string QuitKey = "ShowcaseQuitFrame";

    /// <summary>
    /// The painting code and the probes read the same constants, so a new shade needs no second
    /// edit. Colours that a probe must tell apart have to stay distinct: `LampOn` from `LampOff`,
    /// and `Sky` from whatever is drawn in front of it.
    /// </summary>
    public static readonly Color Sky = Color.FromBytes(0xa8, 0xd8, 0xf0);
    public static readonly Color Brick = Color.FromBytes(0xc8, 0x64, 0x3c);
    public static readonly Color Teal = Color.FromBytes(0x2a, 0xb0, 0xa0);
    public static readonly Color Virus = Color.FromBytes(0x6c, 0xc0, 0x40);
    public static readonly Color Hoodie = Color.FromBytes(0x8a, 0x5c, 0xd0);
    public static readonly Color Outline = Color.FromBytes(0x30, 0x28, 0x38);
    public static readonly Color Laser = Color.FromBytes(0xf0, 0x30, 0x30);
    public static readonly Color LavaLight = Color.FromBytes(0xff, 0xa8, 0x30);
    public static readonly Color LavaDark = Color.FromBytes(0xe0, 0x58, 0x18);
    public static readonly Color Clinic = Color.FromBytes(0xf4, 0xf4, 0xec);
    public static readonly Color Hazard = Color.FromBytes(0xff, 0x8c, 0x1a);
    public static readonly Color LampOff = Color.FromBytes(0x50, 0x50, 0x60);
    public static readonly Color LampOn = Color.FromBytes(0xff, 0xe0, 0x40);

    /// Where the first view (camera at the origin, half height 7.5, 48 px per unit) shows which colour.
    public static readonly IReadOnlyList<(string What, int X, int Y, Color Color)> Probes =
    [
        ("sky", 40, 40, Sky),
        ("teal block", 256, 360, Teal),
        ("brick ground", 184, 672, Brick),
        ("virus", 640, 456, Virus),
        ("hero hoodie", 880, 384, Hoodie),
        ("notch of the mirrored hero", 862, 384, Sky),
        ("lamp, repainted after half a second", 448, 456, LampOn),
        ("block flashed white by its material", 112, 264, Color.White),
    ];

    /// The screen square of the block whose material dissolves half its pixels (teal left, sky shows through).
    public static readonly (int X, int Y, int Size) DissolveSquare = (90, 386, 44);

    /// Where the UI's buttons show which colour (drawn over the world by the UI layer).
    public static readonly IReadOnlyList<(string What, int X, int Y, Color Color)> ButtonProbes =
    [
        ("view button", 1246, 34, Clinic),
        ("jump button", 32, 616, Hazard),
    ];

    /// <summary>
    /// World positions map to probe pixels as x = 640 + 48 * X and y = 360 - 48 * Y. The teal block
    /// at (-8, 0) is therefore probed at (256, 360), and the lamp at (-4, -2) at (448, 456). Moving
    /// a probed object means working out its probe again.
    /// </summary>
    public static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        // Shorter than the 2 s turn of `ViewSwitcher`, so a blend can finish before the next timed
        // switch.
        camera.BlendSeconds = 1.5f;

        // Twenty objects share this one sprite. Their centres run from -13.5 to 5.5 in steps of
        // one unit, which puts the probed brick at X = -9.5, pixel 184.
        var brick = Tile("brick", Brick, Outline);
        for (var x = -14; x < 6; x++)
            Sprite(engine, "Ground", brick, new Vector2(x + 0.5f, -6.5f));
        Sprite(engine, "Teal Block", Tile("block", Teal, Outline, 32), new Vector2(-8, 0));
        Sprite(engine, "Virus", Ball("virus", Virus, Outline), new Vector2(0, -2), order: 1);

        // Its pixels change in play, so the window must upload the texture again.
        var lamp = Sprite(engine, "Lamp", Tile("lamp", LampOff, Outline), new Vector2(-4, -2));
        // `SwitchOn` paints into the sprite's texture itself. Each `Tile` call makes a new
        // texture, so the lamp changes alone; a sprite shared with other blocks would light them
        // all.
        lamp.SceneObject.AddComponent<LampSwitch>();

        // Material floats the desktop honours: a full flash, and half the pixels dissolved.
        var flash = Sprite(engine, "Flash Block", Tile("flash", Teal, Outline), new Vector2(-11, 2));
        flash.Material.SetFloat(Material.FlashAmount, 1);
        // The centre (-11, -1) is pixel (112, 408), which is also the middle of `DissolveSquare`:
        // 90 + 22 and 386 + 22. Its 44 pixels stay inside the 48 of one unit and so keep clear of
        // most of the outline.
        var dissolve = Sprite(engine, "Dissolve Block", Tile("dissolve", Teal, Outline), new Vector2(-11, -1));
        dissolve.Material.SetFloat(Material.DissolveAmount, 0.5f);

        // Facing left: the arrow of the hoodie points at the virus.
        var hero = Sprite(engine, "Hero", Arrow("hero", Hoodie, Outline), new Vector2(5, -1.5f), order: 2);
        // The half turn about Y brings the notch in columns 12 to 15 to the left side. The notch
        // probe at pixel 862 is X = 4.625, just left of the hero's centre at 5, and expects the
        // sky there.
        hero.Transform.EulerAngles = new Vector3(0, -180, 0);

        // Diagonal stripes four pixels wide, repeating every 8. As 16 is a multiple of 8, the
        // right edge runs into the left without a seam, which tiling and scrolling both rely on.
        var lava = new Texture("lava", 16, 16, repeat: true);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
                lava.SetPixel(x, y, Pack((x + y) % 8 < 4 ? LavaLight : LavaDark));
        var lavaMaterial = new Material("Lava");
        var pool = Sprite(engine, "Lava", new Sprite("lava", lava, new PixelRect(0, 0, 16, 16)), new Vector2(10, -6.5f));
        pool.DrawMode = SpriteDrawMode.Tiled;
        pool.Size = new Vector2(8, 1);
        // The renderer and the scroller must hold this same object, or the offset would move on a
        // material that the pool does not draw with.
        pool.SharedMaterial = lavaMaterial;
        engine.CreateObject("Lava Scroller").AddComponent<MaterialScroller>().Target = lavaMaterial;

        var laserObject = engine.CreateObject("Laser");
        laserObject.Transform.Position = new Vector3(-6, 3, 0);
        var laser = laserObject.AddComponent<LineRenderer>();
        laser.Points = [Vector3.Zero, new Vector3(4, 0.5f, 0), new Vector3(8, 0, 0)];
        laser.Width = 0.15f;
        laser.StartColor = Laser;
        laser.EndColor = Laser.WithAlpha(0.4f);

        var sparks = engine.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(2, 3, 0);
        var burst = sparks.AddComponent<ParticleEffect>();
        burst.Burst = 24;
        burst.Looping = true;
        burst.Duration = 0.75f;
        burst.Lifetime = 0.7f;
        burst.Speed = 3;
        burst.SpeedVariation = 0.5f;
        burst.Size = 0.2f;
        burst.Gravity = new Vector2(0, -6);
        burst.StartColor = LavaLight;
        burst.EndColor = Laser.WithAlpha(0);
        burst.SortingLayer = "Foreground";

        var title = engine.CreateObject("Title");
        title.Transform.Position = new Vector3(0, 5.5f, 0);
        var text = title.AddComponent<WorldText>();
        text.Text = "TOVASKO ADVENTURE";
        text.Size = 0.75f;
        text.Color = Outline;

        // Two views: the overview first, then a camera that follows the runner.
        var overview = engine.CreateObject("Overview Camera");
        var overviewView = overview.AddComponent<VirtualCamera>();
        // The higher priority has the view, so the scene opens on this camera. The follow camera's
        // 5 is also what `ViewSwitcher` writes during an overview turn, 10 - 5, so its first
        // update changes nothing.
        overviewView.Priority = 10;

        var runner = Sprite(engine, "Runner", Ball("runner", Teal, Outline), new Vector2(-8, -4.5f), order: 3);
        // The default patrol range, -10 to 4, lies within the ground's -14 to 6.
        runner.SceneObject.AddComponent<Patrol>();
        var follow = engine.CreateObject("Follow Camera");
        var followView = follow.AddComponent<VirtualCamera>();
        followView.Priority = 5;
        followView.Follow = runner.Transform;
        followView.DeadZone = new Vector2(3, 2);
        followView.LensSize = 5;

        var director = engine.CreateObject("Director").AddComponent<ViewSwitcher>();
        director.SceneObject.AddComponent<QuitRecorder>();

        // The button binds to the director, so the director has to exist first. Its two cameras
        // may be set afterwards because `ViewSwitcher` does nothing while either is null.
        BuildUi(engine, director.SceneObject);
        director.Overview = overviewView;
        director.Follow = followView;
    }

    static void BuildUi(Engine engine, SceneObject director)
    {
        var canvas = engine.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        // Anchored to the top right corner, the button covers x 1036 to 1256 and y 24 to 96 on a
        // 1280 by 720 screen. Its probe at (1246, 34) sits 10 pixels inside that corner, clear of
        // the label in the middle.
        var view = Element(engine, canvas, "View Button", anchor: new Vector2(1, 1), at: new Vector2(-24, -24), size: new Vector2(220, 72));
        var viewImage = view.AddComponent<UIImage>();
        viewImage.Color = Clinic;
        var viewButton = view.AddComponent<Button>();
        viewButton.TargetGraphic = viewImage;
        viewButton.AddBinding(ButtonEvent.Click, director, nameof(ViewSwitcher.SwitchNow));
        Label(engine, view, "SWITCH VIEW", 24);

        // Offsets count upwards from the bottom here: 96 to 192 above the lower edge is y 528 to
        // 624 from the top, so the probe at (32, 616) is 8 pixels inside the lower left corner.
        var jump = Element(engine, canvas, "Jump Button", anchor: Vector2.Zero, at: new Vector2(24, 96), size: new Vector2(96, 96));
        var jumpImage = jump.AddComponent<UIImage>();
        jumpImage.Color = Hazard;
        var jumpButton = jump.AddComponent<Button>();
        jumpButton.TargetGraphic = jumpImage;
        jumpButton.Control = "Jump";
        Label(engine, jump, "JUMP", 24);

        var caption = Element(engine, canvas, "Caption", anchor: new Vector2(0, 1), at: new Vector2(24, -24), size: new Vector2(520, 40));
        var text = caption.AddComponent<UIText>();
        text.Text = "Renderers, cameras and UI";
        text.FontSize = 24;
        text.Color = Outline;
    }

    /// <summary>
    /// Uses one value for anchor and pivot, so `at` is the distance from a corner of the parent to
    /// the same corner of the element. At a right or top anchor it must be negative to move
    /// inwards.
    /// </summary>
    static SceneObject Element(Engine engine, SceneObject parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var o = engine.CreateObject(name, parent.Transform);
        var rect = o.AddComponent<UIRect>();
        rect.SetAnchor(anchor);
        rect.Pivot = anchor;
        rect.Size = size;
        rect.AnchoredPosition = at;
        return o;
    }

    /// <summary>
    /// The label is a child stretched over the whole button, so its centred text follows the
    /// button's size.
    /// </summary>
    static void Label(Engine engine, SceneObject button, string text, int size)
    {
        var o = engine.CreateObject(button.Name + " Label", button.Transform);
        o.AddComponent<UIRect>().Stretch();
        var label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = Outline;
    }

    /// <summary>
    /// Returns the renderer rather than the object, so that callers can go on to set its material
    /// or draw mode; they reach the object through `SceneObject`.
    /// </summary>
    static SpriteRenderer Sprite(Engine engine, string name, Sprite sprite, Vector2 at, int order = 0)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The outline is one pixel wide, leaving 14 by 14 of fill at the default size. `LampSwitch`
    /// counts on that width when it repaints only the inside.
    /// </summary>
    static Sprite Tile(string name, Color fill, Color outline, int size = 16)
    {
        var t = new Texture(name, size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                t.SetPixel(x, y, Pack(x == 0 || y == 0 || x == size - 1 || y == size - 1 ? outline : fill));
        return new Sprite(name, t, new PixelRect(0, 0, size, size));
    }

    static Sprite Ball(string name, Color fill, Color outline)
    {
        var t = new Texture(name, 16, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                // The centre of 16 pixels lies between 7 and 8, hence 7.5. Along row 7, column 2
                // is 5.52 away and filled, column 1 is 6.52 away and outlined, and column 0 is
                // 7.52 away and left unpainted.
                var d = MathF.Sqrt((x - 7.5f) * (x - 7.5f) + (y - 7.5f) * (y - 7.5f));
                if (d < 6.5f) t.SetPixel(x, y, Pack(fill));
                else if (d < 7.5f) t.SetPixel(x, y, Pack(outline));
            }
        return new Sprite(name, t, new PixelRect(0, 0, 16, 16));
    }

    /// A block with a notch on its right: mirrored, the notch is on the left.
    static Sprite Arrow(string name, Color fill, Color outline)
    {
        var t = new Texture(name, 16, 32);
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 16; x++)
            {
                // Leaves columns 12 to 15 of rows 11 to 19 unpainted, so the background shows
                // through; column 11 then takes the outline along the inner side of the notch.
                if (x >= 12 && y is > 10 and < 20) continue;
                var edge = x == 0 || y == 0 || y == 31 || x == 15 || (x == 11 && y is > 10 and < 20);
                t.SetPixel(x, y, Pack(edge ? outline : fill));
            }
        // The pivot is the middle of the bottom edge: the hero's position is where he stands, and
        // turning him round does not shift him sideways.
        return new Sprite(name, t, new PixelRect(0, 0, 16, 32), new Vector2(0.5f, 0));
    }

    /// <summary>
    /// Red goes in the top byte and alpha in the lowest, so an opaque `Teal` becomes 0x2AB0A0FF.
    /// The casts come before the shifts because a red of 128 or more would turn a signed int
    /// negative.
    /// </summary>
    static uint Pack(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return (uint)r << 24 | (uint)g << 16 | (uint)b << 8 | a;
    }

    /// Scrolls a shared material's texture, the way the lava moves.
    public sealed class MaterialScroller : Component
    {
        public Material? Target;
        public Vector2 UnitsPerSecond = new(0.25f, 0);   // texture widths per second

        protected override void Update()
        {
            // The offset grows without wrapping, which the repeating texture allows. At 0.25
            // widths a second the stripes, two periods to a width, look the same again every 2 s.
            if (Target is not null) Target.TextureOffset += UnitsPerSecond * Time.DeltaTime;
        }
    }

    /// Walks back and forth along the ground.
    public sealed class Patrol : Component
    {
        public float Speed = 3;      // units per second
        public float From = -10, To = 4;
        int _direction = 1;

        protected override void Update()
        {
            var p = Transform.Position;
            p.X += _direction * Speed * Time.DeltaTime;
            // Putting the runner back on the limit before turning keeps the next step inside the
            // range, so he turns once. With a step of 0.05, 3.98 becomes 4.03, is set to 4, and
            // the next frame gives 3.95.
            if (p.X > To) { p.X = To; _direction = -1; }
            if (p.X < From) { p.X = From; _direction = 1; }
            Transform.Position = p;
            Transform.EulerAngles = new Vector3(0, _direction > 0 ? 0 : -180, 0);
        }
    }

    /// Repaints its sprite's texture after `DelaySeconds`.
    public sealed class LampSwitch : Component
    {
        public float DelaySeconds = 0.5f;

        protected override void Start() => CallLater(nameof(SwitchOn), DelaySeconds);

        public void SwitchOn()
        {
            // A missing renderer, sprite or texture ends the call quietly and the lamp stays as it
            // was.
            if (GetComponent<SpriteRenderer>()?.Sprite?.Texture is not { } t) return;
            for (var y = 1; y < t.Height - 1; y++)
                for (var x = 1; x < t.Width - 1; x++)
                    t.SetPixel(x, y, Pack(LampOn));
            // Needed after the last pixel is set: it is what tells the window that its uploaded
            // copy is out of date.
            t.MarkChanged();
        }
    }

    /// <summary>
    /// Writes only as the application quits, so finding the key in fresh settings proves that the
    /// hook ran, and its value tells at which frame.
    /// </summary>
    public sealed class QuitRecorder : Component
    {
        protected override void OnApplicationQuit() => Settings.Set(QuitKey, Time.FrameCount);
    }

    /// Hands the view to the follow camera after two seconds and back after two more, by priority.
    public sealed class ViewSwitcher : Component
    {
        public VirtualCamera? Overview;
        public VirtualCamera? Follow;
        public float SecondsPerView = 2;
        /// <summary>
        /// Total time, not time within a turn; whole turns are counted by division. `SwitchNow`
        /// moves it to the start of the next turn: from 2.7 s, turn 1, it goes to 4 s, turn 2, so
        /// the new view gets its full 2 s.
        /// </summary>
        float _elapsed;

        /// The view button: jump to the other view's turn at once.
        public void SwitchNow() => _elapsed = ((int)(_elapsed / SecondsPerView) + 1) * SecondsPerView;

        protected override void Update()
        {
            if (Overview is null || Follow is null) return;
            _elapsed += Time.DeltaTime;
            // Even turns belong to the overview and odd ones to the follow camera: 0 to 2 s is
            // turn 0, 2 to 4 s is turn 1. Only the follow camera's priority moves, to 11 or 5
            // around the overview's 10.
            var followTurn = (int)(_elapsed / SecondsPerView) % 2 == 1;
            Follow.Priority = followTurn ? Overview.Priority + 1 : Overview.Priority - 5;
        }
    }
}
