using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.TestSupport;

/// A small level built in code: a ground strip from x = −10 to `GroundRight` (top at y = 0) and
/// the player standing on it at the origin, dressed as the level data dresses it: body, box,
/// sprite, controller, own audio source, feet child with a second source, running dust as the
/// third child, ground check against the "Ground" layer. Camera and virtual cameras included.
public sealed class PlayerStage
{
    public const float Mass = 0.8f;
    public const float GravityScale = 3;
    public const float GroundRight = 10;

    public PlayerController Player = null!;
    public RigidBody Body = null!;
    public Animator Animator = null!;
    public AudioSource Source = null!;
    public SceneObject Dust = null!;
    public SceneObject Camera = null!;
    public VirtualCamera PlayerVC = null!;
    public VirtualCamera KeyVC = null!;
    public readonly AudioClip JumpSound = new("jump", new float[AudioClip.DefaultSampleRate / 5]);

    /// Off: no virtual cameras, so nothing but the game places the main camera.
    public bool VirtualCameras = true;

    /// Builds the stage into the scene being loaded; `extra` adds objects of the test's own.
    public Action<Engine> Build(Action<Engine>? extra = null) => e =>
    {
        var ground = e.CreateObject("Ground");
        ground.Tag = Tags.Platform;
        ground.Layer = e.Layers.NameToLayer("Ground");
        var left = -10f;
        ground.Transform.Position = new Vector3((left + GroundRight) / 2, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector2(GroundRight - left, 1);

        var camera = e.CreateObject("Main Camera");
        camera.Tag = Tags.MainCamera;
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        Camera = camera;

        var player = e.CreateObject("Player");
        player.Tag = Tags.Player;
        player.Layer = e.Layers.NameToLayer("Player");
        player.Transform.Position = new Vector3(0, 0.5f, 0);
        Body = player.AddComponent<RigidBody>();
        Body.GravityScale = GravityScale;
        Body.FreezeRotation = true;
        Body.Mass = Mass;
        player.AddComponent<BoxCollider>().Size = new Vector2(0.75f, 1);
        player.AddComponent<SpriteRenderer>();
        Animator = player.AddComponent<Animator>();
        Animator.Controller = Controller();
        Source = player.AddComponent<AudioSource>();

        var feet = e.CreateObject("Feet", player.Transform);
        feet.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        feet.AddComponent<AudioSource>();
        e.CreateObject("Mask", player.Transform);
        Dust = e.CreateObject("RunningDust", player.Transform);

        PlayerVC = e.CreateObject("PlayerVC").AddComponent<VirtualCamera>();
        PlayerVC.Priority = 10;
        PlayerVC.Follow = player.Transform;
        KeyVC = e.CreateObject("KeyVC").AddComponent<VirtualCamera>();
        KeyVC.Priority = 11;
        PlayerVC.Enabled = KeyVC.Enabled = VirtualCameras;

        Player = player.AddComponent<PlayerController>()
            .Set("feetPos", feet.Transform)
            .Set("checkRadius", 0.2f)
            .Set("whatIsGround", LayerMask.FromNames(e, "Ground"))
            .Set("jumpSound", JumpSound)
            .Set("playerVC", PlayerVC)
            .Set("keyVC", KeyVC);

        extra?.Invoke(e);
    };

    static AnimatorController Controller()
    {
        var clip = new AnimationClip { Length = 0.5f, Loop = true };
        AnimatorState State(string name) => new(name, clip, 1);
        return new AnimatorController
        {
            Name = "player-test",
            File = "test",
            States = new Dictionary<string, AnimatorState> { ["Idle"] = State("Idle"), ["Run"] = State("Run"), ["Jump"] = State("Jump") },
            Parameters = new Dictionary<string, AnimatorParameter>
            {
                [AnimationNames.Jump] = new(AnimationNames.Jump, ParameterKind.Trigger, 0),
                [AnimationNames.Run] = new(AnimationNames.Run, ParameterKind.Bool, 0),
                [AnimationNames.IsDead] = new(AnimationNames.IsDead, ParameterKind.Bool, 0),
            },
            Transitions = [],
            DefaultState = "Idle",
        };
    }

    public Vector2 Position => new(Player.Transform.Position.X, Player.Transform.Position.Y);

    public bool Grounded => Player.Get<bool>("isGrounded");
}
