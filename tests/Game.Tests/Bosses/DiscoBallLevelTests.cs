using System.Numerics;
using Tovasko.Game.Bosses;
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;

namespace Tovasko.Game.Tests.Bosses;

/// The shipped DJ boss level (build index 6): the fight started by the switch, the balcony
/// printer shooting the real disco ball through the open gate.
public sealed class DiscoBallLevelTests : IDisposable
{
    const int Level = 6;

    public DiscoBallLevelTests() => GameAnalytics.Service = null!;

    public void Dispose() => GameAnalytics.Service = null!;

    sealed class Fight : IDisposable
    {
        public readonly ShippedGame Game = new ShippedGame().Load(Level);
        public Engine Engine => Game.Engine;
        public readonly DiscoBall Ball;
        public readonly SceneObject Gate;
        public readonly PlayerController Player;

        public Fight()
        {
            Game.StepSeconds(4.5f);                                // the title card
            Ball = Engine.FindFirst<DiscoBall>()!;
            Gate = Engine.FindByName("Gate")!;
            Player = Engine.FindFirst<PlayerController>()!;
            // Out of the laser's reach by the start; the released viruses are put away below.
            Player.Transform.Position = new Vector3(2.5f, 2.5f, 0);
            Engine.FindFirst<DJBossSwitch>()!.SwitchBoss();
        }

        public void Dispose() => Game.Dispose();

        public SceneObject Named(string name) => Engine.FindByName(name)!;

        public string BallState()
        {
            var animator = Ball.GetComponent<Animator>()!;
            foreach (var s in new[] { "Intact", DiscoBall.DamageOne, DiscoBall.DamageTwo, DiscoBall.DamageThree })
                if (animator.IsPlaying(s)) return s;
            return "?";
        }
    }

    [Fact]
    public void Three_printer_hits_crack_the_ball_in_order_release_a_pair_each_and_the_broken_ball_ends_the_fight()
    {
        using var f = new Fight();
        var engine = f.Engine;
        Assert.Contains(engine.Log.Lines, l => l.Text == "Health3");
        var pieces = f.Ball.Get<SceneObject>("lowerHalf");
        Assert.Equal("BallPieces", pieces.Name);
        Assert.False(pieces.ActiveSelf);
        Assert.Equal("boss_dj", f.Named("GameManager").GetComponent<AudioSource>()!.Clip?.Name);

        // The DJ's track has no follower while the fight lasts.
        var music = f.Named("GameManager").GetComponent<AudioSource>()!;
        music.Stop();
        f.Game.Step(2);
        Assert.Equal("boss_dj", music.Clip?.Name);
        Assert.False(music.IsPlaying);

        // The gate stays shut: the printer only sees the gate, and the ball stays whole.
        f.Game.StepSeconds(4);
        Assert.Equal(3, f.Ball.health);

        Gate.Open(f.Gate);
        var states = new List<string>();
        var viruses = f.Ball.Get<EnemyAI[]>("enemyAIs").Select(v => v.SceneObject).ToArray();
        var masks = f.Ball.Get<SceneObject[]>("masks");
        Assert.Equal(["Virus1", "Virus2", "Virus3", "Mask1", "Mask2", "Mask3"], viruses.Concat(masks).Select(o => o.Name));
        for (var hit = 1; hit <= 3; hit++)
        {
            var expected = 3 - hit;
            Assert.True(f.Game.StepUntil(() => f.Ball.health == expected, maxFrames: 8 * 60), $"hit {hit}");
            states.Add(f.BallState());
            Assert.True(viruses[hit - 1].ActiveSelf && masks[hit - 1].ActiveSelf, $"pair {hit} released");
            for (var i = hit; i < 3; i++) Assert.False(viruses[i].ActiveSelf || masks[i].ActiveSelf, $"pair {i + 1} still waits");
            Assert.Equal(hit == 3, f.Ball.Get<SceneObject>("lift").ActiveSelf);
            // Put the virus away again, so it does not walk off to the player.
            viruses[hit - 1].SetActive(false);
        }
        Assert.Equal([DiscoBall.DamageOne, DiscoBall.DamageTwo, DiscoBall.DamageThree], states);

        // Broken: the lasers are off, the way out and the pieces show, the music is back to normal.
        Assert.True(f.Ball.Get<SceneObject>("key").ActiveSelf);
        Assert.True(pieces.ActiveSelf);
        var red = engine.FindFirst<RedLaserController>()!;
        Assert.False(red.targettingOn);
        f.Game.StepSeconds(8);                                     // a whole laser cycle
        Assert.False(red.targettingOn);
        Assert.False(engine.FindFirst<LazerController>()!.lazerOn);
        // Back in the normal mode: once the DJ's track is over, a level track follows.
        f.Game.Step(2);
        Assert.Matches("^level[1-4]$", music.Clip?.Name);
        Assert.Equal(0, f.Ball.health);                            // bullets fly through the broken ball
        Assert.Equal(DiscoBall.DamageThree, f.BallState());

        // Something starting the aiming cycle again is switched off within a second.
        red.LaserON();
        f.Game.StepSeconds(1.1f);
        Assert.False(red.targettingOn);
        f.Game.StepSeconds(5);
        Assert.False(red.targettingOn);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Kind == LogKind.Error);
    }
}
