/*
 * Plays the boss stage's pressure plate cycle: the switch to the fight, the random choice of a
 * plate, the press that opens a gate, and the return of a plate afterwards. BossStage supplies the
 * scene and is started once per test; the tests then call the LevelManager directly or put the
 * player on a plate, step the host and read which plates are active. The delays are checked from
 * both sides, with one look just before the due time and one just after.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Mechanics;

public class LevelManagerTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    /// The boss stage: three plates on the ground (x = 4, 6, 8), each with a gate, the two bosses
    /// and the aiming laser; no box.
    sealed class BossStage
    {
        /// <summary>
        /// The stage's objects are filled in by Build, so they are usable only after Start.
        /// </summary>
        public readonly HealthLevel Level;
        public readonly List<SceneObject> Plates = [], Gates = [];
        public SceneObject Talking = null!, Roaming = null!;
        public LevelManager Manager = null!;
        public RedLaserController Laser = null!;
        public static readonly AudioClip BossMusic = HealthLevel.Clip("boss");

        /// <summary>
        /// The lambda only stores the call; Build runs later, while the level makes its scene, and
        /// by then Level has been assigned.
        /// </summary>
        public BossStage() => Level = new HealthLevel { Extra = (e, _) => Build(e) };

        void Build(Engine e)
        {
            // Emptied first so that a second build of the scene would not leave old objects in
            // front of the new ones and shift the indices.
            Plates.Clear();
            Gates.Clear();
            var plates = new List<PressurePlate>();
            for (var i = 0; i < 3; i++)
            {
                var gate = e.CreateObject($"Gate{i}");
                gate.Transform.Position = new Vector3(4 + 2 * i, 5, 0);
                gate.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 1);
                gate.AddComponent<Animator>().Controller = HealthLevel.Controller("gate", [AnimationNames.NewGateClose, AnimationNames.NewGateOpen]);
                var plate = e.CreateObject($"Plate{i}");
                // The centre at -0.1 with a height of 0.2 puts the plate's top at y = 0, level
                // with the ground.
                plate.Transform.Position = new Vector3(4 + 2 * i, -0.1f, 0);
                plate.AddComponent<BoxCollider>().Size = new Vector2(1, 0.2f);
                plate.AddComponent<Animator>().Controller = HealthLevel.Controller("plate", [AnimationNames.PressurePlateReleased, AnimationNames.PressurePlatePressed]);
                // Each plate is tied to the gate of the same index, so the tests can use one
                // number for both.
                plates.Add(plate.AddComponent<PressurePlate>().Set("gateAssociated", gate));
                Plates.Add(plate);
                Gates.Add(gate);
            }
            Talking = e.CreateObject("DJBoss");
            Roaming = e.CreateObject("DJBossRoaming");
            // The roaming boss starts hidden; SwitchBoss has to swap it with the talking one.
            Roaming.SetActive(false);
            var laser = e.CreateObject("RedLaser");
            laser.AddComponent<LineRenderer>();
            Laser = laser.AddComponent<RedLaserController>();
            Manager = e.CreateObject("LevelManager").AddComponent<LevelManager>()
                .Set("djBossInteractable", Talking)
                .Set("djBossRoaming", Roaming)
                .Set("pressurePlates", plates.ToArray());
        }

        public HeadlessHost Start()
        {
            var host = Level.Start();
            // The GameManager exists only once the level has started, so the clip is set here,
            // before any test calls SwitchBoss. The two steps after it let the start-up code run,
            // which hides the plates.
            host.Engine.FindFirst<GameManager>()!.Set("djBossMusic", BossMusic);
            host.Step(2);
            return host;
        }

        /// <summary>
        /// Indices of the active plates in build order, so 0 is the plate at x = 4; empty while all
        /// are hidden.
        /// </summary>
        public int[] Shown => Enumerable.Range(0, Plates.Count).Where(i => Plates[i].ActiveSelf).ToArray();

        /// <summary>
        /// Uses the same spacing as Build, so plate 1 puts the player at x = 6.
        /// </summary>
        public void StandOn(int plate) => Level.Player.Transform.Position = new Vector3(4 + 2 * plate, 0.5f, 0);
    }

    [Fact]
    public void The_plates_hide_at_start_and_the_switch_to_the_fight_shows_one_of_the_first_two_three_seconds_later()
    {
        var stage = new BossStage();
        using var host = stage.Start();
        Assert.Empty(stage.Shown);

        stage.Manager.SwitchBoss();
        Assert.Equal(1, host.Engine.Settings.Get(SettingsKeys.Skip));
        Assert.False(stage.Talking.ActiveSelf);
        Assert.True(stage.Roaming.ActiveSelf);
        var music = host.Engine.FindFirst<GameManager>()!.Get<AudioSource>("bgAudioSource");
        Assert.Same(BossStage.BossMusic, music.Clip);

        // The aiming laser's cycle starts dark and aims 2 s later.
        host.StepSeconds(1.9f);
        Assert.False(stage.Laser.targettingOn);
        host.StepSeconds(0.2f);
        Assert.True(stage.Laser.targettingOn);

        // 2.9 s after the switch there is still no plate; the next 0.2 s passes the 3 s mark.
        host.StepSeconds(0.8f);
        Assert.Empty(stage.Shown);
        host.StepSeconds(0.2f);
        var shown = Assert.Single(stage.Shown);
        Assert.InRange(shown, 0, 1);
    }

    [Fact]
    public void Each_choice_is_one_of_the_first_two_plates_with_both_coming_up()
    {
        var stage = new BossStage();
        using var host = stage.Start();
        var counts = new int[3];
        for (var i = 0; i < 200; i++)
        {
            stage.Manager.EnablePressurePlates();
            // Single also proves that a new choice hides the one before, since two active plates
            // would fail it.
            counts[Assert.Single(stage.Shown)]++;
        }
        Assert.Equal(0, counts[2]);
        // A fair choice gives about 100 of 200 with a standard deviation near 7, so these bounds
        // lie more than five deviations out and a chance failure is very unlikely. As the third
        // count is 0, the second plate's count falls in the same range.
        Assert.InRange(counts[0], 60, 140);
    }

    [Fact]
    public void A_pressed_plate_opens_its_gate_vanishes_with_it_shut_two_seconds_later_and_a_plate_comes_back_a_second_after_that()
    {
        var stage = new BossStage();
        using var host = stage.Start();
        stage.Manager.EnablePressurePlates();
        var plate = Assert.Single(stage.Shown);
        stage.StandOn(plate);
        host.Step(3);
        // The player has stood there for three steps, yet the press counts once.
        Assert.Equal(1, HealthLevel.Count(host, "PlayerPressed"));
        Assert.False(stage.Gates[plate].GetComponent<BoxCollider>()!.Enabled);

        // With the three steps before it this is about 1.95 s after the player was moved, just
        // short of the 2 s at which the plate goes.
        host.StepSeconds(1.9f);
        Assert.True(stage.Plates[plate].ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.Empty(stage.Shown);
        Assert.True(stage.Plates[plate].GetComponent<Animator>()!.IsPlaying(AnimationNames.PressurePlateReleased));
        // Gone from under the player's feet, it lets its gate fall shut.
        Assert.True(stage.Gates[plate].GetComponent<BoxCollider>()!.Enabled);

        // About 3.15 s after the press. Any of the first two plates may come back, so only the
        // count is checked.
        host.StepSeconds(1);
        Assert.Single(stage.Shown);
    }

    [Fact]
    public void Two_presses_within_two_seconds_each_bring_a_plate_three_seconds_after_them()
    {
        var stage = new BossStage();
        using var host = stage.Start();
        // The press is reported by hand at 0 s and again at 1 s, so the plates are due at 3 s and
        // 4 s.
        stage.Manager.PressurePlatePressed();
        host.StepSeconds(1);
        stage.Manager.PressurePlatePressed();

        host.StepSeconds(2.1f);
        Assert.Single(stage.Shown);
        // At 3.1 s the first press has brought its plate. Hiding them all is what makes the second
        // press visible at 4.1 s; otherwise the plate already up would satisfy the check.
        foreach (var p in stage.Plates) p.SetActive(false);
        host.StepSeconds(1);
        Assert.Single(stage.Shown);
    }

    [Fact]
    public void Too_few_plates_are_reported_and_the_one_there_is_still_shown()
    {
        var stage = new BossStage();
        using var host = stage.Start();
        // The manager now holds only the third plate, at index 0 of its own array. The stage's
        // list is unchanged, so Shown still reports it as 2.
        stage.Manager.Set("pressurePlates", new[] { stage.Plates[2].GetComponent<PressurePlate>() });
        stage.Manager.EnablePressurePlates();
        Assert.Equal([2], stage.Shown);
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("at least two pressure plates"));

        stage.Manager.Set("pressurePlates", Array.Empty<PressurePlate>());
        // There is nothing to show here; the test passes as long as the call does not throw.
        stage.Manager.EnablePressurePlates();
    }
}
