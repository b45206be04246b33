/*
 * Checks how a disco ball loses points, releases its waiting virus and mask pairs and changes its
 * damage animation, without a printer or a shipped level. Stage builds the ball and its pairs, and
 * Hit makes the calls of one bullet on it and returns the animation state that follows. The tests
 * vary the starting health against the number of pairs.
 */
using System.Numerics;
using Tovasko.Game.Bosses;
using Tovasko.Game.Enemies;
using Tovasko.Game.Tests.Enemies;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;

namespace Tovasko.Game.Tests.Bosses;

/// A disco ball in a code scene with `pairs` waiting viruses and masks, hit the way a printer
/// bullet hits it: a point off, then the drop and the damage state.
public sealed class DiscoBallTests
{
    /// <summary>
    /// Serves both to build the animator's controller and to name the playing state in Hit, so a
    /// state missing here could be neither played nor reported.
    /// </summary>
    static readonly string[] States = ["Intact", DiscoBall.DamageOne, DiscoBall.DamageTwo, DiscoBall.DamageThree];

    sealed class Stage : IDisposable
    {
        public readonly HeadlessHost Host;
        public DiscoBall Ball = null!;
        public readonly List<SceneObject> Viruses = [], Masks = [];

        /// <summary>
        /// The pairs are created inactive and collected first, because the ball receives its arrays
        /// as copies of the finished lists. Health is set before the first frame, which Host.Step
        /// runs at the end.
        /// </summary>
        public Stage(int health, int pairs)
        {
            Host = VirusScene.Run(e =>
            {
                for (var i = 0; i < pairs; i++)
                {
                    var virus = VirusScene.Virus(e, new Vector3(20 + 2 * i, 0, 0), name: $"Virus{i}");
                    virus.SceneObject.SetActive(false);
                    Viruses.Add(virus.SceneObject);
                    var mask = e.CreateObject($"Mask{i}");
                    mask.SetActive(false);
                    Masks.Add(mask);
                }
                var o = e.CreateObject("DiscoBall");
                o.AddComponent<Animator>().Controller = HealthLevel.Controller("disco_ball", States);
                Ball = o.AddComponent<DiscoBall>()
                    .Set("enemyAIs", Viruses.Select(v => v.GetComponent<EnemyAI>()).ToArray())
                    .Set("masks", Masks.ToArray());
                Ball.health = health;
            });
            Host.Step();
        }

        /// <summary>
        /// The point comes off before the drop and the animation, since both are judged against the
        /// lowered health. One frame lets the animator take the new state; First throws if none of
        /// the known states is playing.
        /// </summary>
        public string Hit()
        {
            IPrinterBulletTarget target = Ball;
            target.health--;
            target.DropEnemy();
            target.UpdateAnimation();
            Host.Step();
            var animator = Ball.GetComponent<Animator>()!;
            return States.First(animator.IsPlaying);
        }

        public int Released => Viruses.Count(v => v.ActiveSelf);

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_ball_above_three_points_releases_on_every_hit_but_shows_damage_only_from_two()
    {
        using var s = new Stage(health: 4, pairs: 4);
        // From 4 to 3 points a pair is released but the ball still looks intact; 2, 1 and 0 points
        // then show the three damage states.
        Assert.Equal("Intact", s.Hit());
        Assert.Equal(1, s.Released);
        Assert.True(s.Masks[0].ActiveSelf);
        Assert.Equal(DiscoBall.DamageOne, s.Hit());
        Assert.Equal(DiscoBall.DamageTwo, s.Hit());
        Assert.Equal(DiscoBall.DamageThree, s.Hit());
        Assert.Equal(4, s.Released);
        Assert.All(s.Masks, m => Assert.True(m.ActiveSelf));
    }

    [Fact]
    public void Lists_shorter_than_the_hit_points_log_the_missing_pair_and_the_ball_still_breaks()
    {
        using var s = new Stage(health: 3, pairs: 1);
        var log = s.Host.Engine.Log;
        Assert.Contains(log.Lines, l => l.Text == "Health3");
        s.Hit();
        Assert.DoesNotContain(log.Lines, l => l.Kind == LogKind.Error);
        // The first hit used pair 0, the only one. This hit asks for index 1, which neither list
        // has, so each logs its own error and the ball goes on taking hits.
        s.Hit();
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("enemy number 1"));
        Assert.Contains(log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("mask number 1"));
        Assert.Equal(DiscoBall.DamageThree, s.Hit());
        Assert.Equal(1, s.Released);
    }
}
