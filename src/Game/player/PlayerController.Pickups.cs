using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Player;

// What the player picks up and uses: wash stations, pills, the key and lift, masks, the headset.
public sealed partial class PlayerController
{
    const float MaskRayLength = 10;           // units
    const float MaskSpeed = 10;               // units per second
    const float MaskReachDistance = 0.2f;     // units
    const float MaskShownSeconds = 1;
    const float LiftOpenSeconds = 0.5f;       // game time from the key-holder's arrival to the exit
    const float LiftCoverSeconds = 1.5f;
    const float NextLevelSeconds = 2;
    const float OutOfBoxGravity = 3;
    static readonly Vector3 HangRight = new(1, -2.5f, 0);    // under the headset anchor
    static readonly Vector3 HangLeft = new(-1, -2.5f, 0);

    Routine? maskFlight;                      // the throw in the air, stopped by the next throw
    bool leftByLift;                          // the lift exit runs once per level

    /// The HUD listens for mask pickups here.
    public void SubscribeMaskPickup(Action listener) => OnMaskPickup += listener;

    public void UnsubscribeMaskPickup(Action listener) => OnMaskPickup -= listener;

    InGameUI? HudUI => hud.Alive() ? hud.GetComponent<InGameUI>() : null;

    static void Show(SceneObject? obj, bool visible)
    {
        if (obj.Alive()) obj.SetActive(visible);
    }

    /// Switches a pickup off where it stands: no picture, no contact.
    static void HidePickup(Collider pickup)
    {
        if (pickup.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        pickup.Enabled = false;
    }

    partial void PickupTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case Tags.Wash:
                Show(HudUI?._actionButton, true);
                GameAnalytics.Design(AnalyticsEvents.WashHands);
                break;
            case Tags.Health:
                // A pill at full health stays for later.
                if (health >= numOfHearts) return;
                health++;
                Settings.Set(SettingsKeys.Health, health);
                PlayOwnSound(healingSound);
                HidePickup(other);
                GameAnalytics.Design(AnalyticsEvents.ImmunityPill);
                break;
            case Tags.Key:
                if (playKeySound)
                {
                    other.GetComponent<AudioSource>()?.Play();
                    playKeySound = false;
                }
                _hasKeyToLift = true;
                HidePickup(other);
                break;
            case Tags.Lift:
                if (!_hasKeyToLift) return;
                other.GetComponent<Animator>()?.SetBool(AnimationNames.Open, true);
                GameAnalytics.Progression(ProgressionStatus.Complete, AnalyticsEvents.Level, SceneRefs.LevelNumber(Scenes.CurrentIndex));
                StartRoutine(GotoNextLevel());
                break;
            case Tags.Mask:
                numOfMask++;
                PlayOwnSound(maskPickupSound);
                HudUI?.OnMaskPicked();
                masksTaken.Add(other.SceneObject.Transform.Position);
                other.SceneObject.SetActive(false);
                Log.Info("NUM OF MASK: " + numOfMask);
                break;
            case Tags.Headset:
                // A headset re-arms box mode on its own touch, but which of us hears the contact
                // first depends on the order the colliders were made in: a second headset in a
                // level must work either way.
                if (!hanging && (inHeadset || other.GetComponent<Headset>() is not null)) EnterHeadset(other.SceneObject);
                break;
        }
    }

    partial void PickupTriggerStay(Collider other)
    {
        switch (other.Tag)
        {
            case Tags.Lift:
                if (closeLift && !leftByLift) LeaveByLift(other.SceneObject);
                break;
            case Tags.Wash:
                // After the first wash every station closes at the touch.
                if (_actionButtonPressed && other.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
                break;
        }
    }

    partial void PickupTriggerExit(Collider other)
    {
        if (other.Tag == Tags.Wash) Show(HudUI?._actionButton, false);
    }

    /// The wash action: one more heart container, and every heart full.
    public void WashHands()
    {
        numOfHearts++;
        health = numOfHearts;
        using (Settings.Batch())
        {
            Settings.Set(SettingsKeys.Health, health);
            Settings.Set(SettingsKeys.Hearts, numOfHearts);
        }
    }

    // ---- lift

    public IEnumerator GotoNextLevel()
    {
        yield return new WaitSeconds(LiftOpenSeconds);
        closeLift = true;
    }

    void LeaveByLift(SceneObject lift)
    {
        leftByLift = true;
        if (LevelClock.Of(Engine).Finish() is { } finish) FindFirst<LevelResult>()?.Show(finish);
        Show(hud, false);
        Enabled = false;
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        lift.GetComponent<Animator>()?.SetBool(AnimationNames.Open, false);
        if (playLiftSound)
        {
            lift.GetComponent<AudioSource>()?.Play();
            playLiftSound = false;
        }
        StartRoutine(TransitionImage(LiftCoverSeconds));
        StartRoutine(LoadNextStage());
    }

    public IEnumerator LoadNextStage()
    {
        var current = Scenes.CurrentIndex;
        // The exit is one change on disk: progress, the cleared flag and the new hearts.
        using (Settings.Batch())
        {
            // The highest level reached only ever rises here.
            if (Settings.Get(SettingsKeys.LevelAt, 0) < current) Settings.Set(SettingsKeys.LevelAt, current);
            Settings.Delete(SettingsKeys.Ressurection);
            GameManager.Instance?.RandomHeartsGenerator();
        }
        yield return new WaitSeconds(NextLevelSeconds);
        if (Scenes.BuildList.Find(current + 1) is null)
        {
            Log.Error($"Level {current} is finished but the build list has no scene {current + 1} to go on to.");
            yield break;
        }
        Scenes.Load(current + 1);
    }

    // ---- masks

    partial void RayUpdate()
    {
        var p = Transform.Position;
        var facing = Transform.Right;
        var hit = Engine.Physics.RayCast(new Vector2(p.X, p.Y), new Vector2(facing.X, facing.Y), MaskRayLength, enemyLayerMask);
        var seen = hit is { } h ? h.Collider.GetComponentInParent<EnemyAI>() : null;
        var button = HudUI?._maskActionButton;
        if (seen is null)
        {
            Show(button, false);
            enemy = null;
            return;
        }
        enemy = seen;
        if (seen._maskOn) Show(button, false);
        else if (numOfMask > 0) Show(button, true);
    }

    public void MaskActionButtonPressed()
    {
        Log.Info("MASK ACTION BUTTON PRESSED");
        if (numOfMask <= 0)
        {
            // The button only shows with a mask in hand; a stray press must not go below zero.
            Log.Info("No mask to throw.");
            return;
        }
        PlayOwnSound(throwingMaskSound);
        maskReached = false;
        StopRoutine(maskFlight);
        numOfMask--;

        if (!mask.Alive())
        {
            Log.Error($"{this} has no mask object to throw; the enemy is masked without the flight.");
            enemy?.MaskOn();
            return;
        }
        var from = Transform.Position;
        mask.Transform.Position = from;
        mask.SetActive(true);
        var target = enemy.Alive() ? enemy : null;
        if (target is not null)
        {
            var to = target.Transform.Position;
            var d = new Vector2(to.X - from.X, to.Y - from.Y);
            maskDirection = d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.UnitX;
        }
        else maskDirection = Vector2.UnitX;   // nobody in the ray: it flies straight ahead and is lost
        maskFlight = StartRoutine(MaskToEnemy(target));
        target?.MaskOn();
    }

    /// The flight keeps its target even if the ray loses it, and ends when the mask is close.
    public IEnumerator MaskToEnemy(EnemyAI? target)
    {
        CallLater(nameof(MaskOff), MaskShownSeconds);
        while (!maskReached)
        {
            if (!mask.Alive()) yield break;
            var m = mask.Transform.Position;
            var far = true;
            if (target.Alive())
            {
                var t = target.Transform.Position;
                far = Vector2.Distance(new Vector2(m.X, m.Y), new Vector2(t.X, t.Y)) > MaskReachDistance;
            }
            if (far)
            {
                // In the mask's own frame, which turns with the player.
                var s = maskDirection.X > 0 ? 1f : -1f;
                var step = s * maskDirection * (Time.DeltaTime * MaskSpeed);
                mask.Transform.Translate(new Vector3(step, 0), Space.Self);
            }
            else
            {
                maskReached = true;
                Log.Info("MAskReached" + "True");
                mask.Transform.Position = Transform.Position;
                mask.SetActive(false);
            }
            yield return null;
        }
    }

    public void MaskOff() => Show(mask, false);

    // ---- headset and box mode

    void EnterHeadset(SceneObject headset)
    {
        var settings = headset.GetComponent<Headset>();
        steeredBox = settings?.Box ?? boxController;
        steeredHud = settings?.BoxHud ?? boxHud;
        steeredCamera = settings?.BoxCamera ?? boxVC;
        hanging = true;
        inHeadset = true;
        if (rigidbody2D is not null) rigidbody2D.GravityScale = 0;
        var anchor = headset.Transform.ChildCount > 0 ? headset.Transform.GetChild(0) : headset.Transform;
        if (headset.Transform.ChildCount == 0) Log.Error($"Headset '{headset.Name}' has no anchor child; the player hangs from the headset itself.");
        Transform.SetParent(anchor, keepWorld: true);
        Show(hud, false);
        Show(steeredHud, true);
        if (steeredBox.Alive()) EnableBoxControl(steeredBox);
        if (steeredCamera.Alive() && playerVC.Alive()) steeredCamera.Priority = playerVC.Priority + 1;
        StartRoutine(HeadsetPos());
    }

    /// The box the player steers from a headset now, or would steer from one without settings.
    public bool Steers(SceneObject box) => (steeredBox ?? boxController) == box;

    public IEnumerator HeadsetPos()
    {
        while (inHeadset)
        {
            // Only a turn of exactly +180 hangs right; the buttons turn to 0 and −180.
            Transform.LocalPosition = Transform.Rotation.Y == 1 ? HangRight : HangLeft;
            yield return null;
        }
    }

    /// The box hands control back: the player drops from the headset and walks again.
    public void PlayerOutHeadsetReset()
    {
        var box = steeredBox ?? boxController;
        var camera = steeredCamera ?? boxVC;
        if (rigidbody2D is not null) rigidbody2D.GravityScale = OutOfBoxGravity;
        Transform.SetParent(null, keepWorld: true);
        Show(hud, true);
        Show(steeredHud ?? boxHud, false);
        if (box.Alive()) DisableBoxControl(box);
        if (camera.Alive() && playerVC.Alive()) playerVC.Priority = camera.Priority + 1;
        inHeadset = false;
        hanging = false;
    }
}
