/*
 * Covers what happens to an enemy after MaskOn: it stops, its medical team comes down, hides it,
 * and on PickUp climbs away until both objects are destroyed. The tests walk through these stages
 * in order, waiting on reachedToEnemy before they call PickUp. A last test drops an EnemyAIAdv
 * onto floors with different tags to see which of them makes it hover.
 */
using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;
using static Tovasko.Game.Tests.Enemies.VirusScene;

namespace Tovasko.Game.Tests.Enemies;

public class MedicalTeamTests
{
    [Fact]
    public void The_team_waits_a_hundred_units_above_until_the_mask_comes()
    {
        EnemyAI enemy = null!;
        using var host = Run(e => enemy = Virus(e, new Vector3(4, 2, 0)));
        host.Step(30);

        // The enemy has been walking for 30 frames, yet the team is still exactly 100 above the
        // starting point (2 + 100 = 102), so it does not follow the walk.
        Assert.Equal(new Vector3(4, 102, 0), enemy.TeamPosition());
        Assert.False(enemy._maskOn);
    }

    [Theory]
    [InlineData(false, 3)]   // walking at 1
    [InlineData(true, 4)]    // chasing at 2
    public void A_masked_enemy_stops_at_once_and_its_team_comes_down_at_its_last_speed_plus_two(bool chasing, float teamSpeed)
    {
        EnemyAI enemy = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            enemy = Virus(e, Vector3.Zero);
            player = Block(e, "Player", new Vector3(-50, 0, 0), PlayerLayer);
            // Hidden for the first five frames so that the enemy settles at speed 1. Showing the
            // player then doubles it to 2, and the team comes at 1 + 2 = 3 or 2 + 2 = 4; a player
            // seen on the first frame would double the initial 5 instead.
            player.SetActive(false);
        });
        host.Step(5);
        player.SetActive(chasing);
        host.Step(5);

        enemy.MaskOn();
        var stoppedAt = enemy.Transform.Position;
        Assert.True(enemy.GetComponent<Animator>()!.GetBool("MaskOn"));
        // The descent takes its first step at once.
        Assert.Equal(stoppedAt.Y + 10, enemy.TeamPosition().Y, 0.1f);
        Assert.Equal(stoppedAt.X, enemy.TeamPosition().X, 1e-3f);

        // From 10 above, one second leaves 7 or 6 units. The tolerance of 0.1 absorbs the step
        // already taken inside MaskOn, about 0.05 or 0.07.
        host.StepSeconds(1);
        Assert.Equal(stoppedAt, enemy.Transform.Position);
        Assert.Equal(stoppedAt.Y + 10 - teamSpeed, enemy.TeamPosition().Y, 0.1f);
        Assert.Equal(stoppedAt.X, enemy.TeamPosition().X, 1e-3f);
    }

    [Fact]
    public void The_team_lifts_the_enemy_out_of_sight_and_on_pick_up_climbs_ten_units_and_both_go()
    {
        EnemyAI enemy = null!;
        using var host = Run(e => enemy = Virus(e, Vector3.Zero));
        host.Step(3);
        enemy.MaskOn();
        var team = enemy.MedicalTeamObject!;

        // The enemy walked at 1, so its team covers the ten units at 3 a second and arrives after
        // about 3.3 s.
        Assert.True(host.StepUntil(() => enemy.reachedToEnemy, 300));
        Assert.True(team.GetComponent<Animator>()!.GetBool("Pick"));
        Assert.False(enemy.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(enemy.GetComponent<Collider>()!.Enabled);
        var lifted = team.Transform.Position.Y;
        Assert.InRange(lifted - enemy.Transform.Position.Y, 0, 0.1f);

        // Nothing climbs before the pick-up animation reports.
        host.Step(60);
        Assert.Equal(lifted, team.Transform.Position.Y);

        // Called directly in place of the animation's report. It clears Pick and starts the climb,
        // at the same 3 units a second as the descent.
        team.GetComponent<MedicalTeam>()!.PickUp();
        Assert.False(team.GetComponent<Animator>()!.GetBool("Pick"));
        host.StepSeconds(1);
        Assert.Equal(lifted + 3, team.Transform.Position.Y, 0.1f);

        Assert.True(host.StepUntil(() => !enemy.SceneObject.Alive(), 300));
        Assert.False(team.Alive());
    }

    [Fact]
    public void One_team_s_pick_up_sends_up_every_team_that_has_reached_its_enemy()
    {
        EnemyAI first = null!, second = null!;
        using var host = Run(e =>
        {
            first = Virus(e, new Vector3(-5, 0, 0), name: "First");
            second = Virus(e, new Vector3(5, 0, 0), name: "Second");
        });
        host.Step(3);
        first.MaskOn();
        second.MaskOn();
        // Both teams must have arrived first, because a pick-up sends up those that have reached
        // their enemy.
        Assert.True(host.StepUntil(() => first.reachedToEnemy && second.reachedToEnemy, 300));

        // Only the second team is told to pick up; the first enemy must disappear as well.
        second.MedicalTeamObject!.GetComponent<MedicalTeam>()!.PickUp();

        Assert.True(host.StepUntil(() => !first.SceneObject.Alive() && !second.SceneObject.Alive(), 300));
    }

    [Fact]
    public void An_enemy_without_a_team_template_says_so_and_still_takes_its_mask()
    {
        EnemyAI enemy = null!;
        // Without a template no team object exists, so the mask must still go on and the log must
        // carry the error.
        using var host = Run(e => enemy = Virus(e, Vector3.Zero, withTeam: false));
        host.Step(3);
        enemy.MaskOn();
        host.Step(10);

        Assert.True(enemy._maskOn);
        Assert.Null(enemy.MedicalTeamObject);
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("no medical team template"));
    }

    [Theory]
    [InlineData("Platform", true)]
    [InlineData("Wall", false)]
    [InlineData("Player", false)]
    public void A_dropped_enemy_stops_falling_only_on_a_platform(string floorTag, bool hovers)
    {
        SceneObject virus = null!;
        using var host = Run(e =>
        {
            // The floor is centred at -3 and one unit high, so its top is at -2.5 and a one-unit
            // box rests with its centre at -2.
            Block(e, "Floor", new Vector3(0, -3, 0), GroundLayer, floorTag, new Vector2(20, 1));
            virus = e.CreateObject("Dropped");
            virus.Layer = EnemyLayer;
            virus.AddComponent<RigidBody>();
            virus.AddComponent<BoxCollider>();
            virus.AddComponent<EnemyAIAdv>();
        });
        host.StepSeconds(2);

        var body = virus.GetComponent<RigidBody>()!;
        var collider = virus.GetComponent<Collider>()!;
        // On a platform the collider becomes a trigger and no longer holds the enemy up, so
        // gravity has to go to 0 with it. On other floors both stay as they were and the solid
        // contact carries it.
        Assert.Equal(hovers ? 0 : 1, body.GravityScale);
        Assert.Equal(hovers, collider.IsTrigger);
        // Either way it rests at the floor's top.
        Assert.Equal(-2, virus.Transform.Position.Y, 0.1f);
        // Watches one more second, because a hovering enemy that kept some speed would drift away
        // from the floor.
        var y = virus.Transform.Position.Y;
        host.StepSeconds(1);
        Assert.Equal(y, virus.Transform.Position.Y, 0.05f);
    }
}
