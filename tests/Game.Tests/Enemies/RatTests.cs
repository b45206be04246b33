/*
 * Checks how a rat walks, sits down before a player and turns at walls. Rat builds the enemy in
 * code with separate masks for walls and players, and Run and Block from VirusScene supply the
 * scene around it. The tests change what lies ahead, step the host and read the rat's position,
 * its facing and the Idle flag on its animator. Walking left goes with a Right.X near 1, walking
 * right with one near -1.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using static Tovasko.Game.Tests.Enemies.VirusScene;

namespace Tovasko.Game.Tests.Enemies;

/// A rat at the origin facing world left; walls on the wall layer, the player a box on the
/// player's layer.
public class RatTests
{
    const float Frame = HeadlessHost.DefaultFrameSeconds;

    static RatAI Rat(Engine e, Vector3 at)
    {
        var o = e.CreateObject("Rat");
        o.Tag = Tags.Enemy;
        o.Layer = EnemyLayer;
        o.Transform.Position = at;
        o.AddComponent<SpriteRenderer>();
        // A trigger reports contact without blocking, so the box itself does not hold the rat or
        // the player back.
        o.AddComponent<BoxCollider>().IsTrigger = true;
        var animator = o.AddComponent<Animator>();
        // The smallest controller that serves: one looping state and the Idle parameter. With no
        // transitions the state never changes, so Idle has to be read as a flag and not from the
        // animation being played.
        animator.Controller = new AnimatorController
        {
            Name = "rat-test",
            File = "test",
            States = new Dictionary<string, AnimatorState> { ["Walk"] = new("Walk", new AnimationClip { Length = 0.5f, Loop = true }, 1) },
            Parameters = new Dictionary<string, AnimatorParameter> { [AnimationNames.Idle] = new(AnimationNames.Idle, ParameterKind.Bool, 0) },
            Transitions = [],
            DefaultState = "Walk",
        };
        // A mask holds one bit per layer, so the wall layer 4 gives 16 and the player layer 2
        // gives 4. Keeping them apart lets a block count as a wall or as a player by its layer
        // alone.
        return o.AddComponent<RatAI>()
            .Set("layerMask", new LayerMask(1 << WallLayer))
            .Set("playerLayerMask", new LayerMask(1 << PlayerLayer));
    }

    static float X(RatAI rat) => rat.Transform.Position.X;

    /// <summary>
    /// Runs one frame and returns the signed movement, so a call also moves the test on. Below zero
    /// is a walk to world left.
    /// </summary>
    static float StepDx(HeadlessHost host, RatAI rat)
    {
        var before = X(rat);
        host.Step();
        return X(rat) - before;
    }

    static bool Idle(RatAI rat) => rat.GetComponent<Animator>()!.GetBool(AnimationNames.Idle);

    /// <summary>
    /// The two distances lie just either side of the limit and are measured to the near face: the
    /// block is one unit wide, so its centre is set another half unit away.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10.1f, false)]
    public void Sits_while_the_player_is_within_ten_units_ahead(float face, bool sits)
    {
        RatAI rat = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            rat = Rat(e, Vector3.Zero);
            // Created at the start but far off and switched off, so the rat walks undisturbed
            // until the test puts the player in place.
            player = Block(e, "Player", new Vector3(-100, 0, 0), PlayerLayer, Tags.Player);
            player.SetActive(false);
        });
        host.Step(3);
        // Placed against where the rat stands now, so only the near face's distance counts.
        player.Transform.Position = new Vector3(X(rat) - face - 0.5f, 0, 0);
        player.SetActive(true);
        host.Step();

        Assert.Equal(sits, rat.SittingIdle);
        Assert.Equal(sits, Idle(rat));
        // A sitting rat must not move at all. A walking one covers 3 units a second, which is 0.05
        // units in a frame of 1/60 s.
        Assert.Equal(sits ? 0 : -3 * Frame, StepDx(host, rat), 1e-3f);
    }

    [Fact]
    public void Walks_at_three_units_a_second_and_gets_up_once_the_player_is_gone()
    {
        RatAI rat = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            rat = Rat(e, Vector3.Zero);
            player = Block(e, "Crate", new Vector3(-5, 0, 0), PlayerLayer, tag: "Wall");   // any tag on the layer counts
            player.SetActive(false);
        });
        host.Step(3);
        Assert.Equal(-3 * Frame, StepDx(host, rat), 1e-4f);

        player.SetActive(true);
        // The frame in which the rat sees the block may still move it, so the resting place is
        // noted after that step. From then on two seconds must not change it by any amount.
        host.Step();
        var sitAt = X(rat);
        host.StepSeconds(2);
        Assert.Equal(sitAt, X(rat));
        Assert.True(Idle(rat));

        player.SetActive(false);
        // Getting up takes this one frame. The next is measured and must already be at full
        // walking speed.
        host.Step();
        Assert.False(Idle(rat));
        Assert.Equal(-3 * Frame, StepDx(host, rat), 1e-4f);
    }

    /// <summary>
    /// Here the player is in sight from the beginning, unlike in the other tests. The first frame
    /// still moves the rat, and at five units a second instead of three: about 0.083 units in 1/60
    /// s.
    /// </summary>
    [Fact]
    public void With_the_player_ahead_on_the_first_frame_it_takes_one_step_at_five_and_sits()
    {
        RatAI rat = null!;
        using var host = GameHost.Headless(new BuildList().Add(0, "Test", e =>
        {
            rat = Rat(e, Vector3.Zero);
            Block(e, "Player", new Vector3(-5, 0, 0), PlayerLayer, Tags.Player);
        }));
        host.Load(0);
        host.Step();       // the start runs both routines' first steps
        Assert.Equal(-5 * Frame, X(rat), 1e-4f);
        Assert.True(rat.SittingIdle);

        // Ten more frames must add nothing, so that first step was a single one and not the start
        // of a walk.
        host.Step(10);
        Assert.Equal(-5 * Frame, X(rat), 1e-4f);
    }

    [Fact]
    public void Turns_at_walls_and_walks_back()
    {
        RatAI rat = null!;
        using var host = Run(e =>
        {
            rat = Rat(e, Vector3.Zero);
            Block(e, "WallLeft", new Vector3(-2, 0, 0), WallLayer);    // near face 1.5 away
            Block(e, "WallRight", new Vector3(4, 0, 0), WallLayer);
        });
        // At three units a second 0.3 s is about 0.9 units, less than the 1.5 to the wall's face,
        // so the rat turns before its centre gets there.
        host.StepSeconds(0.3f);
        Assert.True(rat.Transform.Right.X < -0.99f, "turned about: it now walks to world right");
        Assert.True(StepDx(host, rat) > 0);

        // Time for about 4.5 units, enough to cross to the right wall, whose face is at 3.5, and
        // to start back.
        host.StepSeconds(1.5f);
        Assert.True(rat.Transform.Right.X > 0.99f, "the right wall turned it back");
        Assert.True(StepDx(host, rat) < 0);
        // The limits are the near faces of the two walls, so the rat has not passed into either.
        Assert.InRange(X(rat), -1.5f, 3.5f);
    }

    /// <summary>
    /// The player's near face is 4.5 units away at the start, well within the ten at which a rat
    /// sits, so only its being behind keeps the rat walking. The wall on the left then turns the
    /// rat round and brings the player into view.
    /// </summary>
    [Fact]
    public void Never_sees_a_player_behind_it_but_sits_once_it_has_turned_to_face_them()
    {
        RatAI rat = null!;
        using var host = Run(e =>
        {
            rat = Rat(e, Vector3.Zero);
            Block(e, "Player", new Vector3(5, 0, 0), PlayerLayer, Tags.Player);
            Block(e, "WallLeft", new Vector3(-3, 0, 0), WallLayer);
        });
        host.StepSeconds(0.4f);
        Assert.False(rat.SittingIdle);
        Assert.True(X(rat) < -0.9f, "walked away from the player behind it");

        host.StepSeconds(0.5f);
        Assert.True(rat.Transform.Right.X < -0.99f, "turned at the wall");
        Assert.True(rat.SittingIdle);
        var sitAt = X(rat);
        host.StepSeconds(1);
        Assert.Equal(sitAt, X(rat));
        Assert.True(rat.Transform.Right.X < -0.99f, "a resting rat keeps its facing");
    }
}
