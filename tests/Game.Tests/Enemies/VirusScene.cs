/*
 * Builds the scenes that enemy tests share. Run loads a one-scene game whose content comes from
 * the caller's callback, and inside that callback Virus and Block add enemies and plain boxes. The
 * layer numbers tie them together: Block puts an object on a layer, and the masks given to the
 * enemy decide what that layer means to it.
 */
using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using Tovasko.Game.Tests.TestSupport;

namespace Tovasko.Game.Tests.Enemies;

/// Small code scenes with virus enemies, walls and a stand-in for the player's body.
public static class VirusScene
{
    /// <summary>
    /// Used as object layers and as bit positions in masks, so each must stay different from the
    /// others.
    /// </summary>
    public const int GroundLayer = 1;
    public const int PlayerLayer = 2;
    public const int EnemyLayer = 3;
    public const int WallLayer = 4;

    /// <summary>
    /// The callback has run by the time this returns. The host belongs to the caller, who has to
    /// dispose of it.
    /// </summary>
    public static HeadlessHost Run(Action<Engine> build)
    {
        var host = GameHost.Headless(new BuildList().Add(0, "Test", build));
        host.Load(0);
        return host;
    }

    public static EnemyAI Virus(Engine e, Vector3 at, bool withTeam = true, string name = "Virus")
    {
        var o = e.CreateObject(name);
        o.Tag = "CoronaEnemy";
        o.Layer = EnemyLayer;
        o.Transform.Position = at;
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<BoxCollider>().IsTrigger = true;
        o.AddComponent<Animator>();
        var ai = o.AddComponent<EnemyAI>()
            .Set("layerMask", new LayerMask(1 << WallLayer))
            .Set("playerLayerMask", new LayerMask(1 << PlayerLayer));
        // Without a team the template field is left as it was.
        if (withTeam) ai.Set("medicalTeamTemplate", MedicsTemplate());
        return ai;
    }

    public static SceneObject MedicsTemplate()
    {
        var t = new SceneObject("Medics");
        t.AddComponent<Animator>();
        t.AddComponent<MedicalTeam>();
        return t;
    }

    /// <summary>
    /// With no size given the box is one unit square, so its faces lie half a unit from the
    /// position.
    /// </summary>
    public static SceneObject Block(Engine e, string name, Vector3 at, int layer, string tag = "Untagged", Vector2? size = null)
    {
        var o = e.CreateObject(name);
        o.Layer = layer;
        o.Tag = tag;
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size ?? Vector2.One;
        return o;
    }

    public static float X(this EnemyAI enemy) => enemy.Transform.Position.X;

    /// <summary>
    /// Needs a team that already exists; before that there is no object to read from.
    /// </summary>
    public static Vector3 TeamPosition(this EnemyAI enemy) => enemy.MedicalTeamObject!.Transform.Position;
}
