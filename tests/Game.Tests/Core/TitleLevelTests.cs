/*
 * Follows a level's title card from its freeze to the return of the HUD. CardLevel builds the
 * scene, and the card's animation drives TitleLevel through two timed calls, HUDDisable at the
 * start and HUDEnable at the hand-over. The tests step the host to moments just before or after
 * each expected change, so their step lengths depend on handOverSeconds and on the delays that
 * follow it.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Core;

public class TitleLevelTests
{
    /// <summary>
    /// Holds the references that the build lambda fills in, so Start must run before a test reads
    /// them. With withPlayer false, PlayerSprite and both cameras stay null.
    /// </summary>
    sealed class CardLevel
    {
        public SceneObject Hud = null!, Card = null!;
        public SpriteRenderer PlayerSprite = null!;
        public VirtualCamera PlayerVC = null!, KeyVC = null!;

        // The card's own animation: freeze at once, hand over after `handOverSeconds` of real time.
        public HeadlessHost Start(float handOverSeconds, bool withPlayer = true)
        {
            var host = GameHost.Headless(new BuildList().Add(2, "Level", e =>
            {
                Hud = e.CreateObject(ObjectNames.Hud);
                if (withPlayer)
                {
                    var player = e.CreateObject("Player");
                    PlayerSprite = player.AddComponent<SpriteRenderer>();
                    PlayerVC = e.CreateObject("PlayerVC").AddComponent<VirtualCamera>();
                    KeyVC = e.CreateObject("KeyVC").AddComponent<VirtualCamera>();
                    // Puts the key camera one above the player's, so the view begins on the key
                    // and its return shows up as a reversed order of priorities.
                    KeyVC.Priority = PlayerVC.Priority + 1;
                    player.AddComponent<PlayerController>().Set("playerVC", PlayerVC).Set("keyVC", KeyVC);
                }
                Card = e.CreateObject("TitleCard");
                // The animator runs on real time because the card sets TimeScale to 0, and on game
                // time it would never reach its own hand-over. The state lasts 0.1 s longer than
                // the hand-over so that the second call lies inside it: for 1 s, calls at 0 and 1
                // in a state of 1.1 s.
                Card.AddComponent<Animator>().Controller = Controllers.Make("card", realTime: true,
                    ("Show", handOverSeconds + 0.1f, [Controllers.Call(0, "HUDDisable"), Controllers.Call(handOverSeconds, "HUDEnable")]));
                Card.AddComponent<TitleLevel>();
            }));
            // Already resurrected: the player's own step starts no camera return, so one seen is the card's.
            host.Engine.Settings.Set(SettingsKeys.Ressurection, 1);
            host.Load(2);
            return host;
        }
    }

    [Fact]
    public void The_card_freezes_the_game_and_hides_the_hud_while_its_real_time_animation_runs()
    {
        var level = new CardLevel();
        using var host = level.Start(handOverSeconds: 1);
        host.Step();
        Assert.Equal(0, host.Engine.Time.TimeScale);
        Assert.False(level.Hud.ActiveSelf);
        Assert.False(level.PlayerSprite.Enabled);

        // Stepping 0.8 s stays short of the hand-over at 1 s, so game time must not have moved at
        // all, hence the exact comparison.
        var frozen = host.Engine.Time.TimeSinceStart;
        host.StepSeconds(0.8f);
        Assert.Equal(frozen, host.Engine.Time.TimeSinceStart);
        Assert.Equal(0, host.Engine.Time.TimeScale);
    }

    [Fact]
    public void At_its_end_the_card_restores_time_resurrects_the_player_and_returns_the_view_then_shows_the_hud_two_seconds_later()
    {
        var level = new CardLevel();
        using var host = level.Start(handOverSeconds: 1);
        // Just past the hand-over: time runs and the player shows, but the camera has not been
        // returned yet.
        host.StepSeconds(1.05f);
        Assert.Equal(1, host.Engine.Time.TimeScale);
        Assert.True(level.PlayerSprite.Enabled);
        Assert.True(level.KeyVC.Priority > level.PlayerVC.Priority);

        host.StepSeconds(1.05f);
        Assert.True(level.KeyVC.Priority < level.PlayerVC.Priority);   // the camera routine ran, 1 s after the hand-over
        Assert.False(level.Hud.ActiveSelf);
        Assert.True(level.Card.ActiveSelf);

        // Now 3.1 s in all, past the hand-over at 1 s plus the two seconds the HUD waits.
        host.StepSeconds(1);
        Assert.True(level.Hud.ActiveSelf);
        Assert.False(level.Card.ActiveSelf);
    }

    [Fact]
    public void A_level_without_a_player_still_unfreezes_and_shows_its_hud()
    {
        var level = new CardLevel();
        using var host = level.Start(handOverSeconds: 0.5f, withPlayer: false);
        // The HUD is due at 0.5 + 2 = 2.5 s, so three seconds cover the whole sequence.
        host.StepSeconds(3);
        Assert.Equal(1, host.Engine.Time.TimeScale);
        Assert.True(level.Hud.ActiveSelf);
        Assert.False(level.Card.ActiveSelf);
    }

    [Fact]
    public void ChangeState_asks_the_card_to_leave()
    {
        var level = new CardLevel();
        using var host = level.Start(handOverSeconds: 5);
        host.Step();
        level.Card.GetComponent<TitleLevel>()!.ChangeState();
        Assert.True(level.Card.GetComponent<Animator>()!.GetBool(AnimationNames.StartLevel));
    }
}
