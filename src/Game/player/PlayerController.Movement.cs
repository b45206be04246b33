using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Player;

// Level start, the per-frame steps, running, turning, jumping and the ground check.
public sealed partial class PlayerController
{
    const float AirJumpScale = 0.5f;   // the air jump is half the ground jump ...
    const float AirJumpBonus = 1;      // ... plus one unit of impulse
    const float FacingRight = 0;       // yaw, degrees
    const float FacingLeft = -180;
    const int StartingHealth = 3;      // full hearts, and as many containers, without a stored pair

    protected override void Start()
    {
        // Ground checks and rays start inside the player's own collider.
        Engine.Physics.QueriesStartInColliders = false;

        if (Settings.Has(SettingsKeys.Health) && Settings.Has(SettingsKeys.Hearts))
        {
            numOfHearts = Settings.Get(SettingsKeys.Hearts);
            health = Settings.Get(SettingsKeys.Health);
        }
        else
        {
            numOfHearts = StartingHealth;
            health = StartingHealth;
            using (Settings.Batch())
            {
                Settings.Set(SettingsKeys.Health, StartingHealth);
                Settings.Set(SettingsKeys.Hearts, StartingHealth);
            }
        }

        rigidbody2D = GetComponent<RigidBody>();
        playerAnimator = GetComponent<Animator>();
        _actionButtonPressed = false;
        if (rigidbody2D is null) Log.Error($"{this} has no RigidBody: it cannot jump.");

        hud = FindByName(ObjectNames.Hud);
        boxHud = FindByName(ObjectNames.BoxHud);
        boxHud?.SetActive(false);
        boxController = FindByName(ObjectNames.ControlBox);
        if (boxController is not null) DisableBoxControl(boxController);
        mainCamera = FindByTag(Tags.MainCamera);

        // Shown by the resurrection step when the title card ends.
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;

        runningEffect = Transform.ChildCount > 2 ? Transform.GetChild(2).SceneObject : null;

        var level = SceneRefs.LevelNumber(Scenes.CurrentIndex);
        GameAnalytics.Progression(ProgressionStatus.Start, AnalyticsEvents.Level, level);
        Log.Info($"Level Start: {level}");
    }

    protected override void Update()
    {
        InputUpdate();
        UpdateHealthUI();
        RayUpdate();
        GroundCheck();
    }

    void InputUpdate()
    {
        if (goLeft || goRight)
        {
            // Whichever button is held, the player runs the way it faces, up to a wall.
            var facing = Transform.Right;
            var way = new Vector2(facing.X, facing.Y);
            var step = RoomAhead(way, speed * Time.DeltaTime);
            if (step > 0) Transform.Position += new Vector3(way, 0) * step;
            var againstWall = step < WallTouch;
            playerAnimator?.SetBool(AnimationNames.Run, !againstWall);
            if (againstWall) RunningEffectOFF();
            else RunningEffectON();
        }
        else
        {
            playerAnimator?.SetBool(AnimationNames.Run, false);
            RunningEffectOFF();
            IdleSway();
        }
    }

    const float WallTouch = 1e-3f;                      // closer than this, the player stands at the wall
    static readonly float[] WallRayHeights = [-0.4f, 0, 0.35f];   // feet, middle and head, from the centre

    // How far the player may run this frame: the whole step, or up to where the front of its
    // picture meets a wall. Moved into a wall, the body would be pushed back at the next physics
    // step (a twitch on the spot) and the picture would overlap the wall.
    float RoomAhead(Vector2 way, float step)
    {
        if (whatIsWall.Bits == 0) return step;
        var room = step;
        var centre = Transform.Position;
        var up = Transform.Up;
        foreach (var h in WallRayHeights)
        {
            var origin = new Vector2(centre.X + up.X * h, centre.Y + up.Y * h);
            if (Engine.Physics.RayCast(origin, way, wallClearance + step, whatIsWall) is { } hit && !hit.Collider.IsTrigger)
                room = MathF.Min(room, hit.Distance - wallClearance);
        }
        return MathF.Max(room, 0);
    }

    const float LandingAfterSeconds = 0.25f;   // shorter hops (a step down) land without a sound

    void GroundCheck()
    {
        GroundCheckNow();
        if (!isGrounded) airborneSeconds += Time.DeltaTime;
        else
        {
            if (!wasGrounded && airborneSeconds >= LandingAfterSeconds && landSound is not null)
                GetComponent<AudioSource>()?.PlayOneShot(landSound);
            airborneSeconds = 0;
        }
        wasGrounded = isGrounded;
    }

    void GroundCheckNow()
    {
        // The body has not moved since the jump: the feet still touch the ground they left.
        if (Time.FixedStepCount == groundJumpStep)
        {
            isGrounded = false;
            return;
        }
        if (!feetPos.Alive())
        {
            isGrounded = false;
            return;
        }
        var feet = feetPos.Position;
        isGrounded = Engine.Physics.OverlapCircle(new Vector2(feet.X, feet.Y), checkRadius, whatIsGround) is not null;
    }

    public void LeftButtonDown()
    {
        goLeft = true;
        Face(FacingLeft);
    }

    public void LeftButtonUp() => goLeft = false;

    public void RightButtonDown()
    {
        Face(FacingRight);
        goRight = true;
    }

    public void RightButtonUp() => goRight = false;

    void Face(float yaw)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, yaw, e.Z);
    }

    /// A ground jump, or the one air jump it left; nothing at all when neither is allowed.
    public void JumpPlayer()
    {
        if (isGrounded)
        {
            rigidbody2D?.AddImpulse(new Vector2(0, uchalneKiTikat));
            isGrounded = false;
            groundJumpStep = Time.FixedStepCount;
            secondJumpAvail = true;
            playerAnimator?.SetTrigger(AnimationNames.Jump);
        }
        else if (secondJumpAvail)
        {
            rigidbody2D?.AddImpulse(new Vector2(0, uchalneKiTikat * AirJumpScale + AirJumpBonus));
            secondJumpAvail = false;
        }
        else return;
        PlayOwnSound(jumpSound);
    }

    /// The player's sounds share its own source: a new one cuts the one still playing.
    void PlayOwnSound(AudioClip? clip)
    {
        if (GetComponent<AudioSource>() is not { } source) return;
        source.Clip = clip;
        source.Play();
    }

    public void RunningEffectON() => runningEffect?.SetActive(true);

    public void RunningEffectOFF() => runningEffect?.SetActive(false);

    /// A gentle bob of a free camera while the player stands. A camera placed by virtual cameras
    /// or by a follower is left alone, and the bob is an offset from where the camera rests, so
    /// it never pulls the view away.
    void IdleSway()
    {
        if (!mainCamera.Alive() || magnitude == 0) return;
        if (mainCamera.GetComponent<Camera>() is { } camera && camera.LiveVirtualCamera is not null) return;
        if (mainCamera.GetComponent<CameraFollow>() is not null) return;
        var now = (float)Time.TimeSinceStart;
        var before = now - Time.DeltaTime;
        var step = MathF.Sin(now * frequency) - MathF.Sin(before * frequency);
        mainCamera.Transform.Position += Transform.Up * (step * magnitude);
    }
}
