using System.Collections;
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Enemies;

#pragma warning disable CS0649 // set by level data

/// A paper bullet of the printer's pool: spins while it flies, hurts the player, cracks the
/// disco ball, bursts at walls and ground (cover) or after its lifetime, and goes back to the pool instead of
/// being destroyed. Its first child, once made, is its burst of shreds.
public sealed class PrinterBullet : Component
{
    [Field] SceneObject? explosion;
    RigidBody? rigidbody;
    [Field] float roateSpeed = 10;           // quarter turns per second

    const float Lifetime = 2;                // seconds before an unstopped bullet bursts
    const float BurstTime = 0.25f;           // seconds the shreds show before the bullet is pooled
    const float DegreesPerSpin = 90;

    protected override void OnEnable()
    {
        rigidbody = GetComponent<RigidBody>();
        CallLater(nameof(explode), Lifetime);
        if (Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.ActiveSelf)
            Transform.GetChild(0).SceneObject.SetActive(false);
        StartRoutine(Rotating());
    }

    protected override void OnDisable()
    {
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = true;
        CancelAllCalls();
    }

    IEnumerator Rotating()
    {
        while (true)
        {
            // The spin is only for show: the flight comes from the impulse alone.
            Transform.Rotate(new Vector3(0, 0, roateSpeed * Time.DeltaTime * DegreesPerSpin));
            yield return null;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        switch (other.Tag)
        {
            case Tags.Player:
                if (other.GetComponentInParent<PlayerController>() is { } player)
                {
                    if (player.TryHurt()) player.PlayDamageAUdio();
                }
                explode();
                break;
            case Tags.DiscoBall:
                if (other.GetComponentInParent<IPrinterBulletTarget>() is not { } ball)
                {
                    explode();
                    break;
                }
                // A broken ball lets bullets fly through.
                if (ball.health <= 0) break;
                ball.health--;
                ball.DropEnemy();
                ball.UpdateAnimation();
                explode();
                break;
            case Tags.Wall:
            case Tags.Platform:
                explode();
                break;
        }
    }

    public void explode()
    {
        if (rigidbody is not null && rigidbody.Velocity != Vector2.Zero) rigidbody.Velocity = Vector2.Zero;
        if (Transform.ChildCount == 0 && explosion is not null)
            Engine.Instantiate(explosion, Transform.Position, Quaternion.Identity, Transform);
        if (Transform.ChildCount > 0 && !Transform.GetChild(0).SceneObject.ActiveSelf)
            Transform.GetChild(0).SceneObject.SetActive(true);
        if (GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = false;
        CallLater(nameof(hideBullet), BurstTime);
    }

    public void hideBullet() => SceneObject.SetActive(false);
}
