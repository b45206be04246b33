/*
 * Run loads a one-scene host from a build action, Printer assembles a turret inside that action,
 * and Target places something for it to sight. The extension methods at the end let tests read the
 * turret's animator flags and bullet pool without repeating the lookups. Layers come from
 * VirusScene, so printers, walls and targets agree on what can be seen.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Enemies;

/// Small code scenes with a printer turret, its bullet pool and targets to shoot at.
public static class PrinterScene
{
    public const int BulletLayer = 6;

    public static HeadlessHost Run(Action<Engine> build)
    {
        var host = GameHost.Headless(new BuildList().Add(0, "Test", build));
        // Not inside a physics step: the first shot's sound would add the audio module there.
        _ = host.Engine.Audio;
        host.Load(0);
        return host;
    }

    /// A printer at `at` facing world left (yaw 0), sighting the player's and the wall layers.
    public static PrinterAI Printer(Engine e, Vector3 at, bool faceRight = false)
    {
        var o = e.CreateObject("Printer");
        o.Tag = Tags.Enemy;
        o.Layer = VirusScene.EnemyLayer;
        o.Transform.Position = at;
        // Half a turn about the vertical axis makes the printer face world right, and its shots go
        // that way too.
        if (faceRight) o.Transform.EulerAngles = new Vector3(0, -180, 0);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxCollider>().IsTrigger = true;
        // A tenth of a second of silence: the sample array is all zeros, but the clip has a real
        // length to play.
        o.AddComponent<AudioSource>().Clip = new AudioClip("printer_shot", new float[AudioClip.DefaultSampleRate / 10]);
        var animator = o.AddComponent<Animator>();
        animator.Controller = Controller();
        // Two separate masks: layerMask holds the walls the printer turns at, playerLayerMask what
        // it looks for when shooting. A test can therefore set layerMask to Nothing to stop the
        // turning and leave the sighting as it is.
        return o.AddComponent<PrinterAI>()
            .Set("layerMask", new LayerMask(1 << VirusScene.WallLayer))
            .Set("playerLayerMask", new LayerMask(1 << VirusScene.PlayerLayer | 1 << VirusScene.WallLayer))
            .Set("bulletTemplate", BulletTemplate());
    }

    /// <summary>
    /// Made with new and not through the engine, so it is a pattern to hand to PrinterAI and not an
    /// object created in the scene. The shreds are a separate object, passed in as the explosion.
    /// </summary>
    public static SceneObject BulletTemplate()
    {
        var t = new SceneObject("Bullet") { Layer = BulletLayer };
        t.AddComponent<SpriteRenderer>();
        var circle = t.AddComponent<CircleCollider>();
        circle.Radius = 0.2f;
        circle.IsTrigger = true;
        var body = t.AddComponent<RigidBody>();
        // Without gravity the bullet keeps its height, which the straight-line test checks to
        // 0.001.
        body.GravityScale = 0;
        body.Mass = 1;
        var shreds = new SceneObject("Shreds");
        shreds.AddComponent<SpriteRenderer>();
        t.AddComponent<PrinterBullet>().Set("explosion", shreds);
        return t;
    }

    /// <summary>
    /// Has no transitions, so the animator stays in Walk and the Idle and Reload flags change
    /// nothing on screen. They only hold what the AI last set, for the readers below.
    /// </summary>
    static AnimatorController Controller()
    {
        var clip = new AnimationClip { Length = 0.5f, Loop = true };
        return new AnimatorController
        {
            Name = "printer-test",
            File = "test",
            States = new Dictionary<string, AnimatorState> { ["Walk"] = new("Walk", clip, 1) },
            Parameters = new Dictionary<string, AnimatorParameter>
            {
                [AnimationNames.Idle] = new(AnimationNames.Idle, ParameterKind.Bool, 0),
                [AnimationNames.Reload] = new(AnimationNames.Reload, ParameterKind.Bool, 0),
            },
            Transitions = [],
            DefaultState = "Walk",
        };
    }

    /// A stand-in for the player's body: a solid box on the player's layer, tagged "Player".
    public static SceneObject Target(Engine e, Vector3 at, string tag = Tags.Player, int layer = VirusScene.PlayerLayer) =>
        VirusScene.Block(e, tag, at, layer, tag);

    public static float X(this PrinterAI printer) => printer.Transform.Position.X;

    public static bool Idle(this PrinterAI printer) => printer.GetComponent<Animator>()!.GetBool(AnimationNames.Idle);

    public static bool Reload(this PrinterAI printer) => printer.GetComponent<Animator>()!.GetBool(AnimationNames.Reload);

    /// <summary>
    /// Pooled bullets wait inactive, so the active ones are those in use. A burst bullet still
    /// counts until it goes back to the pool.
    /// </summary>
    public static int InFlight(this PrinterAI printer) => printer.Bullets.Count(b => b.ActiveSelf);

    /// <summary>
    /// The index is a place in the pool, not the order of firing, and the bullet there may be
    /// inactive.
    /// </summary>
    public static PrinterBullet Bullet(this PrinterAI printer, int index) => printer.Bullets[index].GetComponent<PrinterBullet>()!;
}
