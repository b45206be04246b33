/*
 * Plays the shipped virus templates to check what their content adds to the code. One test follows
 * a masked virus through the medical team's lift and climb until both objects are gone, and the
 * other lets a dropping virus fall on a floor and checks its height. Waits are bounded by frame
 * counts, so a stage that never comes fails the test.
 */
using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using static Tovasko.Game.Tests.Enemies.VirusScene;

using static Tovasko.Game.Tests.TestSupport.ShippedTemplates;

namespace Tovasko.Game.Tests.Enemies;

/// The shipped virus and medical team, as the levels get them.
public class VirusTemplateTests
{
    [Fact]
    public void The_team_s_lift_animation_reports_the_pick_up_and_the_team_carries_the_virus_away()
    {
        var virusTemplate = Template("enemy_virus");
        EnemyAI virus = null!;
        using var host = Run(e => virus = e.Instantiate(virusTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<EnemyAI>()!);
        host.Step(3);
        virus.MaskOn();
        // Fetched after MaskOn and kept, so the team can still be asked whether it is alive once
        // the virus is gone.
        var team = virus.MedicalTeamObject!;
        var animator = team.GetComponent<Animator>()!;

        Assert.True(host.StepUntil(() => animator.IsPlaying("Lift"), 600));
        Assert.True(virus.GetComponent<Animator>()!.IsPlaying("Masked"));
        Assert.True(host.StepUntil(() => animator.IsPlaying("Climb"), 120), "the animation event started the climb");
        Assert.True(host.StepUntil(() => !virus.SceneObject.Alive(), 600));
        Assert.False(team.Alive());
    }

    [Fact]
    public void The_dropping_virus_lands_on_a_platform_and_hovers_there()
    {
        var template = Template("enemy_virus_dropping");
        SceneObject virus = null!;
        using var host = Run(e =>
        {
            // A height of 1 around -3 puts the top at -2.5.
            Block(e, "Floor", new Vector3(0, -3, 0), GroundLayer, "Platform", new Vector2(40, 1));
            virus = e.Instantiate(template, new Vector3(0, 2, 0), Quaternion.Identity);
        });
        host.StepSeconds(2);
        var y = virus.Transform.Position.Y;
        host.StepSeconds(1);

        // The hover may shift the virus slightly, so two heights a second apart need only agree
        // within 0.05.
        Assert.Equal(y, virus.Transform.Position.Y, 0.05f);
        Assert.InRange(y, -2.2f, -2.05f);   // resting on the floor's top at -2.5
    }
}
