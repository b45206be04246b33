/*
 * Puts the shipped player on a small stage built in code, a floor with a wall to the right, and
 * checks its pose at the wall and the white flash of a hit. The constructor registers the stage,
 * loads it and steps it 30 times, so a test starts with the player already placed. Each test then
 * drives the player through its controller or animator and samples its state step by step, because
 * the faults it looks for could last a single frame.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Content;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

/// The shipped player, with its own controller and material, by a wall of the level's kind.
public sealed class ShippedPlayerTests : IDisposable
{
    const int Index = 97;
    const float WallFace = 4;   // the wall's left face, world x
    readonly ShippedGame _game = new();
    /// <summary>
    /// Set by the stage builder below, so it is null until the stage has been built.
    /// </summary>
    PlayerController _player = null!;

    public ShippedPlayerTests()
    {
        _game.Engine.Scenes.BuildList!.Add(Index, "WallStage", e =>
        {
            var camera = e.CreateObject("Main Camera");
            camera.Tag = Tags.MainCamera;
            camera.Transform.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>();

            var ground = e.CreateObject("Ground");
            ground.Tag = Tags.Platform;
            ground.Layer = e.Layers.NameToLayer("Ground");
            // With a height of 1 centred at −0.5 the floor's top lies at y = 0 and it spans x −10
            // to 10. The wall stands on it from y 0 to 4, its centre half a width right of
            // WallFace.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector2(20, 1);

            var wall = e.CreateObject("Wall");
            wall.Tag = Tags.Wall;
            wall.Layer = e.Layers.NameToLayer("Wall");
            wall.Transform.Position = new Vector3(WallFace + 0.5f, 2, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector2(1, 4);

            var faults = new ContentFaults();
            var template = e.Content!.Templates.Get("player", "test", 0, faults)!;
            // Checked before the template is used, so a content fault fails with its own messages.
            Assert.True(faults.Count == 0, string.Join("\n", faults.All));
            var player = e.Instantiate(template);
            player.Transform.Position = new Vector3(0, 0.5f, 0);
            _player = player.GetComponent<PlayerController>()!;
        });
        _game.Load(Index);
        _game.Step(30);
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Running_into_a_wall_holds_the_idle_pose_still_and_clear_of_the_wall()
    {
        var animator = _player.GetComponent<Animator>()!;
        // Found by position: reordering the player's children breaks this lookup.
        var dust = _player.Transform.GetChild(2).SceneObject;
        // The picture reaches 7 of its 16 pixels in front of the centre.
        const float front = 7 / 16f;

        _player.RightButtonDown();
        // The button is never released, so the player is still pushing at the wall while the
        // samples are taken.
        _game.StepSeconds(2.5f);
        var states = new HashSet<string>();
        var xs = new List<float>();
        var dustShown = 0;
        for (var i = 0; i < 60; i++)
        {
            _game.Step();
            states.Add(animator.CurrentState);
            xs.Add(_player.Transform.Position.X);
            if (dust.ActiveSelf) dustShown++;
        }

        Assert.Equal(["Idle"], states);
        Assert.Equal(0, dustShown);
        Assert.True(xs.Max() - xs.Min() < 1e-3f, $"the player moved between {xs.Min()} and {xs.Max()}");
        // The front is 0.4375 ahead of the centre, so the centre must rest between 3.5125 and
        // 3.5635.
        Assert.InRange(xs[^1] + front, WallFace - 0.05f, WallFace + 1e-3f);
    }

    [Fact]
    public void A_hit_flashes_the_hurt_pose_white_twice_through_the_sprite_material()
    {
        var renderer = _player.GetComponent<SpriteRenderer>()!;
        float Flash() => renderer.DrawMaterial!.GetFloat(Material.FlashAmount);
        Assert.Equal(0, Flash());

        _player.GetComponent<Animator>()!.Play(AnimationNames.PlayerTakingDamage);
        var flashes = new List<float>();
        var poses = new HashSet<string>();
        for (var i = 0; i < 30; i++)
        {
            // Sampled before the step, so flashes[0] is the value straight after Play.
            flashes.Add(Flash());
            if (i < 20) poses.Add(renderer.Sprite!.Name);
            _game.Step();
        }

        Assert.Equal(["player/hurt/0"], poses);
        Assert.Equal(1, flashes[0]);
        // Counts rises through 0.5. The first flash begins at 1 and has no rise, hence the + 1: 1,
        // 0, 1, 0 gives one rise and two flashes.
        Assert.Equal(2, flashes.Zip(flashes.Skip(1)).Count(p => p.First < 0.5f && p.Second >= 0.5f) + 1);
        Assert.Equal(0, Flash());
        Assert.Equal("Idle", _player.GetComponent<Animator>()!.CurrentState);
    }
}
