/*
 * Measures how an enemy walks, chases, turns at walls and stands still in a paused game. Each test
 * builds a scene through VirusScene, steps a few frames so that the enemy has reacted, and then
 * compares its movement over a single frame with speed times frame length. World left is negative
 * X, so a walk to the left gives a negative result.
 */
using System.Numerics;
using Tovasko.Game.Enemies;
using Tovasko.Runtime;
using static Tovasko.Game.Tests.Enemies.VirusScene;

namespace Tovasko.Game.Tests.Enemies;

public class EnemyWalkTests
{
    const float Frame = HeadlessHost.DefaultFrameSeconds;

    /// <summary>
    /// Advances the host by one frame as a side effect, so two calls in a row measure two
    /// successive frames.
    /// </summary>
    static float StepDx(HeadlessHost host, EnemyAI enemy)
    {
        var before = enemy.X();
        host.Step();
        return enemy.X() - before;
    }

    [Fact]
    public void Walks_left_at_one_unit_a_second_with_nobody_in_sight()
    {
        EnemyAI enemy = null!;
        using var host = Run(e => enemy = Virus(e, Vector3.Zero));
        host.Step(3);

        Assert.Equal(-1 * Frame, StepDx(host, enemy), 1e-4f);
    }

    [Fact]
    public void Doubles_to_two_when_the_player_comes_into_sight_and_drops_back_to_one_when_it_leaves()
    {
        EnemyAI enemy = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            enemy = Virus(e, Vector3.Zero);
            player = Block(e, "Player", new Vector3(-40, 0, 0), PlayerLayer);
            player.SetActive(false);
        });
        host.Step(3);

        // Two frames let the enemy notice the change before it is measured. The second measurement
        // shows that the doubling happens once per sighting: a speed doubled each frame would go
        // on to 4.
        player.SetActive(true);
        host.Step(2);
        Assert.Equal(-2 * Frame, StepDx(host, enemy), 1e-4f);
        Assert.Equal(-2 * Frame, StepDx(host, enemy), 1e-4f);

        player.SetActive(false);
        host.Step(2);
        Assert.Equal(-1 * Frame, StepDx(host, enemy), 1e-4f);
    }

    [Fact]
    public void A_player_in_sight_on_the_first_frame_doubles_the_initial_five_to_ten_until_it_leaves()
    {
        EnemyAI enemy = null!;
        SceneObject player = null!;
        using var host = Run(e =>
        {
            enemy = Virus(e, Vector3.Zero);
            // Any collider on the player's layers counts, whatever its tag.
            player = Block(e, "Crate", new Vector3(-60, 0, 0), PlayerLayer, tag: "Wall");
        });
        host.Step(3);
        Assert.Equal(-10 * Frame, StepDx(host, enemy), 1e-4f);

        // Losing sight drops the speed to 1, so the next sighting doubles 1 to 2 and the initial 5
        // never comes back.
        player.SetActive(false);
        host.Step(2);
        player.SetActive(true);
        host.Step(2);
        Assert.Equal(-2 * Frame, StepDx(host, enemy), 1e-4f);
    }

    [Fact]
    public void Turns_at_a_wall_within_one_unit_in_the_frame_it_sees_it_and_walks_back()
    {
        EnemyAI enemy = null!;
        // The walls' faces are at -0.9 and 2.5. After the first turn the enemy walks right, meets
        // the one-unit limit near X = 1.5, and is heading left again when 2.5 s have passed.
        using var host = Run(e =>
        {
            enemy = Virus(e, Vector3.Zero);
            Block(e, "WallLeft", new Vector3(-1.4f, 0, 0), WallLayer);   // near face 0.9 ahead
            Block(e, "WallRight", new Vector3(3, 0, 0), WallLayer);
        });
        host.Step();
        Assert.True(enemy.Transform.Right.X < -0.99f, "turned about at once: its left axis now points to world right");

        host.Step(3);
        Assert.True(StepDx(host, enemy) > 0);

        // The right wall turns it back the other way.
        host.StepSeconds(2.5f);
        Assert.True(enemy.Transform.Right.X > 0.99f);
        Assert.True(StepDx(host, enemy) < 0);
        Assert.InRange(enemy.X(), -1, 2);
    }

    [Fact]
    public void A_paused_game_moves_nothing()
    {
        EnemyAI enemy = null!;
        using var host = Run(e => enemy = Virus(e, Vector3.Zero));
        host.Step(3);
        host.Engine.Time.TimeScale = 0;

        // Compared without a tolerance, since a time scale of 0 must give no movement at all.
        Assert.Equal(0, StepDx(host, enemy));
    }
}
