/*
 * Plays the shipped spinner boss level through key presses and by placing the player at chosen
 * spots. Each test loads the level, lets the title card pass and then waits for a state to appear,
 * such as a time scale of 0 for the start of the talk. The longest test goes on from the talk to
 * the rolling wheel, the key and the lift into the next level; the others cover blocked keys, the
 * skip and the wheel's damage.
 */
using System.Numerics;
using Tovasko.Game.Bosses;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Bosses;

/// The shipped spinner boss level (level 10, build index 11), played through its controls.
public sealed class SpinnerLevelTests : IDisposable
{
    const int Level = 11;

    /// <summary>
    /// The analytics service is static and so shared between tests. xUnit builds this class anew
    /// for each test, so it is cleared before and after every one.
    /// </summary>
    public SpinnerLevelTests() => GameAnalytics.Service = null!;

    public void Dispose() => GameAnalytics.Service = null!;

    /// <summary>
    /// Holds the control for one frame and leaves it up for the next, so two taps in a row are two
    /// separate presses. Frames also run while the game is paused, so this works during the talk.
    /// </summary>
    static void Tap(ShippedGame game, string control)
    {
        game.Engine.Input.Press(control);
        game.Step();
        game.Engine.Input.Release(control);
        game.Step();
    }

    [Fact]
    public void The_talk_pauses_the_level_runs_on_the_continue_key_and_the_level_goes_on_to_the_lift()
    {
        using var game = new ShippedGame().Load(Level);
        var engine = game.Engine;
        game.StepSeconds(4.5f);                                   // the title card
        Assert.Equal(1, engine.Time.TimeScale);
        // Looking up a hidden object by name gives null here, which is how the test knows that the
        // box is still inactive.
        var box = engine.FindByName(ObjectNames.DialogueParent);
        Assert.Null(box);                                         // hidden until the talk

        // Onto the entrance stand, then walk up to its edge above the pitch.
        var player = engine.FindFirst<PlayerController>()!;
        player.Transform.Position = new Vector3(91, 5.55f, 0);
        engine.Input.Press("Right");
        Assert.True(game.StepUntil(() => engine.Time.TimeScale == 0));
        // Released only once the talk has paused the game; a key still held would walk the player
        // on when time resumes.
        engine.Input.Release("Right");

        var manager = engine.FindFirst<DialogueManager>()!;
        var next = manager.Transform.Find("Continue")!.SceneObject.GetComponent<Button>()!;
        var playerText = manager.Transform.Find("PlayerBubble/Text")!.SceneObject.GetComponent<UIText>()!;
        Assert.Equal("Ravaze", manager.Transform.Find("Name")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.False(manager.Transform.Find("Skip")!.SceneObject.ActiveSelf);
        var sentences = engine.FindFirst<DialogueTrigger>()!.dialogue.bossSentences;
        Assert.Equal(6, sentences.Length);
        Assert.True(game.StepUntil(() => next.Interactable));
        Assert.Equal(sentences[0], playerText.Text);

        // Tap 1 opens sentence 1 and tap 5 opens sentence 5. Tap 6 closes the talk, so there is no
        // further line to wait for after it. Each wait is needed because a press does nothing
        // while a line is typing.
        for (var i = 1; i <= sentences.Length; i++)
        {
            Tap(game, "Action");
            if (i < sentences.Length) Assert.True(game.StepUntil(() => next.Interactable));
        }
        Assert.Equal(1, engine.Time.TimeScale);
        // ActiveInHierarchy is also false when only a parent is hidden, so it holds whichever
        // object of the box was switched off.
        Assert.False(manager.SceneObject.ActiveInHierarchy);

        // The wheel rolls from wall to wall of the pitch; the pendulum over it swings.
        var wheel = engine.FindByTag(Tags.Ravaze)!.Transform;
        var joint = engine.FindByName("Pendulum5")!.Transform.Find("Joint")!;
        var xs = new List<float>();
        var swing = new List<float>();
        // Eighteen seconds at 60 frames each, enough for the wheel to touch both walls.
        for (var i = 0; i < 18 * 60; i++)
        {
            game.Step();
            xs.Add(wheel.Position.X);
            // Brings the angle into a range around zero, so 350 becomes -10. Left as it is, a
            // small swing to one side would read as nearly 360 and pass for a wide one.
            var z = joint.EulerAngles.Z % 360;
            swing.Add(z > 180 ? z - 360 : z);
        }
        Assert.InRange(xs.Min(), 97.8f, 98.1f);
        Assert.InRange(xs.Max(), 124.0f, 124.3f);
        Assert.True(swing.Max() > 20 && swing.Min() < -20);

        // The lift sends a player without the key off to find it, then takes the one with it.
        var lift = engine.FindByName("Lift")!;
        var message = lift.Transform.Find("MessageBox")!.SceneObject;
        player.Transform.Position = lift.Transform.Position;
        game.StepSeconds(0.2f);
        Assert.True(message.ActiveSelf);
        // Stepping away must hide the message, and it makes the later return with the key a new
        // arrival at the lift.
        player.Transform.Position = new Vector3(132, 2.5f, 0);
        game.StepSeconds(0.2f);
        Assert.False(message.ActiveSelf);
        player.Transform.Position = engine.FindByName("Key")!.Transform.Position;
        game.StepSeconds(0.2f);
        Assert.True(player._hasKeyToLift);
        player.Transform.Position = lift.Transform.Position;
        // Leaves time for the lift to take the player and for the next build index, 12, to load.
        game.StepSeconds(3.5f);
        Assert.Equal(Level + 1, engine.Scenes.CurrentIndex);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void During_the_talk_its_box_covers_the_HUD_so_pause_and_jump_keys_do_nothing()
    {
        using var game = new ShippedGame().Load(Level);
        var engine = game.Engine;
        game.StepSeconds(4.5f);
        var player = engine.FindFirst<PlayerController>()!;
        // Placed far enough in for the talk to start without walking, so no direction key is held
        // when the other keys are tried.
        player.Transform.Position = new Vector3(95.5f, 5.55f, 0);
        Assert.True(game.StepUntil(() => engine.Time.TimeScale == 0));
        var pausePanel = engine.FindByName(ObjectNames.Hud)!.Transform.Find("PausePanel")!.SceneObject;

        Tap(game, "Pause");
        Tap(game, "Pause");
        Tap(game, "Jump");
        game.Step(5);

        Assert.Equal(0, engine.Time.TimeScale);
        Assert.False(pausePanel.ActiveSelf);
        // The flag stands for a jump having been taken: the box must swallow the key, not merely
        // delay its effect.
        Assert.False(player.secondJumpAvail, "the jump reached the player during the talk");
    }

    [Fact]
    public void Once_the_skip_is_stored_the_talk_offers_its_skip_button_which_ends_it()
    {
        using var game = new ShippedGame();
        // Stored before the level is loaded, so Load is a separate call here and not chained to
        // the constructor as in the other tests.
        game.Engine.Settings.Set(SettingsKeys.Skip, 1);
        game.Load(Level);
        game.StepSeconds(4.5f);
        var player = game.Engine.FindFirst<PlayerController>()!;
        player.Transform.Position = new Vector3(95.5f, 5.55f, 0);
        Assert.True(game.StepUntil(() => game.Engine.Time.TimeScale == 0));
        var manager = game.Engine.FindFirst<DialogueManager>()!;
        Assert.True(manager.Transform.Find("Skip")!.SceneObject.ActiveSelf);

        // Ten frames in, the first line is still being typed, so the skip is tried in the middle
        // of a line. One tap of the Mask key then ends the whole talk.
        game.Step(10);
        Tap(game, "Mask");
        Assert.Equal(1, game.Engine.Time.TimeScale);
        Assert.False(manager.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain(game.Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void The_wheel_hurts_a_player_standing_in_its_path_and_knocks_them_back()
    {
        using var game = new ShippedGame().Load(Level);
        game.StepSeconds(4.5f);
        var player = game.Engine.FindFirst<PlayerController>()!;
        var health = player.health;
        // X 122 lies inside the wheel's run of about 98 to 124, so it has to pass here within the
        // 18 seconds allowed below.
        player.Transform.Position = new Vector3(122, 2.5f, 0);   // on the pitch, behind the virus, clear of beam and weight

        Assert.True(game.StepUntil(() => player.health < health, maxFrames: 18 * 60));
        // The wait stops at the first frame with less health, so this measures a single hit: one
        // point.
        Assert.Equal(health - 1, player.health);
        Assert.True(player.GetComponent<Tovasko.Runtime.Physics.RigidBody>()!.Velocity.Y > 0);   // thrown up
    }
}
