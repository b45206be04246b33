/*
 * Plays a boss talk between player and boss from entry to end on a small code-built stage. Each
 * test makes its own DialogueStage with the lines to be spoken, calls WalkIn to start the talk,
 * TypeOut to let the current line finish, and clicks Continue to move on. The results are read
 * from the time scale, the active flags of the box and its two bubbles, the shown text and the
 * engine log. Frames keep running while the time scale is 0, so stepping the game still types
 * letters.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Bosses;

public sealed class DialogueTests
{
    /// <summary>
    /// Six lines are the shortest talk that reaches the whole opening order. "Never." at index 4
    /// goes to the boss, where plain alternation would give it to the player.
    /// </summary>
    static readonly string[] Six = ["Who are you?", "I am the wheel.", "Let me pass.", "No.", "Never.", "Roll on!"];

    [Fact]
    public void Walking_in_pauses_the_game_opens_the_box_and_types_the_first_line_on_real_time()
    {
        using var d = new DialogueStage(["Stay home!"]);
        Assert.False(d.Parent.ActiveSelf);                   // hidden at level start
        Assert.Equal(1, d.TimeScale);

        d.WalkIn();
        Assert.Equal(0, d.TimeScale);
        Assert.True(d.Parent.ActiveSelf);
        Assert.True(d.PlayerBubble.ActiveSelf);
        Assert.False(d.BossBubble.ActiveSelf);
        Assert.Equal("Ravaze", d.NameText.Text);
        Assert.Same(DialogueStage.Typing, d.PlayerImage.Sprite);
        Assert.False(d.Continue.Interactable);
        Assert.Contains(d.Engine.Log.Lines, l => l.Text == "Starting Dialogue with Ravaze");

        // One letter every 0.05 s of real time, i.e. every third frame, while game time stands still.
        var gameTime = d.Engine.Time.TimeSinceStart;
        // Taken before typing starts, so the comparison after the loop proves that the player did
        // not move while the frames ran.
        var player = d.Stage.Player.Transform.Position;
        var lengths = new List<int>();
        // The cap of 200 frames ends the loop if the button never becomes usable; ten letters at
        // three frames each need only about 30.
        while (!d.Continue.Interactable && lengths.Count < 200)
        {
            d.Game.Step();
            lengths.Add(d.PlayerText.Text.Length);
        }
        Assert.Equal("Stay home!", d.PlayerText.Text);
        // Holds the frame indexes at which the text length changed. The checks below ask for
        // exactly one new letter at each, and pair every index with the one before it: growth at
        // frames 5, 8 and 11 gives gaps of 3 and 3.
        var grew = Enumerable.Range(1, lengths.Count - 1).Where(i => lengths[i] != lengths[i - 1]).ToList();
        Assert.All(grew, i => Assert.Equal(lengths[i - 1] + 1, lengths[i]));
        Assert.All(grew.Skip(1).Zip(grew), p => Assert.Equal(3, p.First - p.Second));
        // Ten letters make 30 frames, with a range of 27 to 31. The lower end allows a first
        // letter that needs no wait, which leaves nine gaps of three frames.
        Assert.InRange(lengths.Count, 3 * 10 - 3, 3 * 10 + 1);
        Assert.Same(DialogueStage.Complete, d.PlayerImage.Sprite);
        Assert.Equal(gameTime, d.Engine.Time.TimeSinceStart);
        Assert.Equal(player, d.Stage.Player.Transform.Position);
        Assert.Equal(0, d.TimeScale);
    }

    [Fact]
    public void Continue_does_nothing_while_a_line_types_and_shows_the_next_at_once_when_it_is_done()
    {
        using var d = new DialogueStage(["Hello there", "Go away"]);
        d.WalkIn();
        // Six frames before the click and three after it make about three letters, hence the range
        // of 2 to 5. A click that finished the line would show all 11 letters, and one that moved
        // on would switch the bubble.
        d.Game.Step(6);
        d.Continue.Click();
        d.Game.Step(3);
        Assert.True(d.PlayerBubble.ActiveSelf);
        // The typed text is passed as the expected prefix of the full line. An empty text would
        // pass too, so the length check below is needed.
        Assert.StartsWith(d.PlayerText.Text, "Hello there");
        Assert.InRange(d.PlayerText.Text.Length, 2, 5);

        d.TypeOut();
        Assert.Equal("Hello there", d.PlayerText.Text);
        d.Continue.Click();
        // No frame runs between the click and these checks, so the switch of speaker has to happen
        // inside the click itself, with the boss's text still empty.
        Assert.True(d.BossBubble.ActiveSelf);
        Assert.False(d.PlayerBubble.ActiveSelf);
        Assert.Equal("", d.BossText.Text);
        Assert.Same(DialogueStage.Typing, d.BossImage.Sprite);
        Assert.False(d.Continue.Interactable);
        d.TypeOut();
        Assert.Equal("Go away", d.BossText.Text);
    }

    [Fact]
    public void Six_lines_go_player_boss_player_boss_boss_boss_and_the_next_press_closes_and_resumes()
    {
        using var d = new DialogueStage(Six);
        d.WalkIn();
        var speakers = new List<string>();
        for (var i = 0; i < Six.Length; i++)
        {
            if (i > 0) d.Continue.Click();
            // Restarted for every line after the press, so that IsPlaying afterwards tells what
            // finishing this line did and not an earlier one.
            d.Voice.Play();
            d.TypeOut();
            var boss = d.BossBubble.ActiveSelf;
            Assert.NotEqual(boss, d.PlayerBubble.ActiveSelf);
            speakers.Add(boss ? "boss" : "player");
            Assert.Equal(Six[i], boss ? d.BossText.Text : d.PlayerText.Text);
            // A finished boss line silences the manager's sound; a player line leaves it.
            Assert.Equal(!boss, d.Voice.IsPlaying);
            Assert.Equal(0, d.TimeScale);
        }
        Assert.Equal(["player", "boss", "player", "boss", "boss", "boss"], speakers);

        // The seventh step of the talk: no line is left, so this press ends it.
        d.Continue.Click();
        Assert.False(d.Parent.ActiveSelf);
        Assert.Equal(1, d.TimeScale);
        Assert.Contains(d.Engine.Log.Lines, l => l.Text == "End od conversation.");
    }

    [Fact]
    public void After_the_sixth_line_the_speakers_alternate_again_from_the_player()
    {
        // Index 6 is the player again, 7 the boss and 8 the player, so index 4 stays the one
        // exception to even indexes being the player's.
        string[] nine = [.. Six, "Then I jump.", "Try it.", "Here I go."];
        using var d = new DialogueStage(nine);
        d.WalkIn();
        var speakers = new List<string>();
        for (var i = 0; i < nine.Length; i++)
        {
            if (i > 0) d.Continue.Click();
            d.TypeOut();
            speakers.Add(d.BossBubble.ActiveSelf ? "boss" : "player");
        }
        Assert.Equal(["player", "boss", "player", "boss", "boss", "boss", "player", "boss", "player"], speakers);
    }

    [Fact]
    public void A_single_line_is_the_players_and_the_next_press_switches_to_the_boss_bubble_and_closes()
    {
        using var d = new DialogueStage(["Hi"]);
        d.WalkIn();
        d.TypeOut();
        Assert.True(d.PlayerBubble.ActiveSelf);
        Assert.Equal("Hi", d.PlayerText.Text);

        d.Continue.Click();
        // The bubbles switch even though no second line exists. ActiveSelf is the object's own
        // flag, so the boss bubble can read true while the box is hidden.
        Assert.True(d.BossBubble.ActiveSelf);
        Assert.False(d.PlayerBubble.ActiveSelf);
        Assert.False(d.Parent.ActiveSelf);
        Assert.Equal(1, d.TimeScale);
    }

    [Theory]
    [InlineData(true, "BossGoingUp")]
    [InlineData(false, "Talk")]
    public void The_end_sends_the_boss_up_only_in_a_level_with_a_level_manager(bool withManager, string state)
    {
        using var d = new DialogueStage(["Hi"], withLevelManager: withManager);
        d.WalkIn();
        d.TypeOut();
        d.Continue.Click();
        d.Game.Step();

        Assert.Equal(state, d.TriggerAnimator.CurrentState);
        // Checked for both rows: resuming the game does not depend on a level manager, only the
        // boss's animation does.
        Assert.Equal(1, d.TimeScale);
    }

    [Fact]
    public void The_player_holds_the_idle_pose_through_the_talk_and_is_let_go_after_it()
    {
        using var d = new DialogueStage(["Hi"]);
        d.WalkIn();
        // Played in the middle of the talk, "Run" must be back to "Idle" one frame later; after
        // the talk the same call has to last.
        d.Stage.Animator.Play("Run");
        d.Game.Step();
        Assert.Equal("Idle", d.Stage.Animator.CurrentState);

        d.TypeOut();
        d.Continue.Click();
        d.Game.Step();
        d.Stage.Animator.Play("Run");
        d.Game.Step(2);
        Assert.Equal("Run", d.Stage.Animator.CurrentState);
    }

    [Fact]
    public void The_talk_plays_once_per_visit()
    {
        using var d = new DialogueStage(["Hi"]);
        d.WalkIn();
        d.TypeOut();
        d.Continue.Click();
        // The player has to leave the area for a few frames, or the second WalkIn would not count
        // as a new entry.
        d.Stage.Player.Transform.Position = new Vector3(0, 0.5f, 0);
        d.Game.Step(5);
        d.WalkIn();

        Assert.Equal(1, d.TimeScale);
        Assert.False(d.Parent.ActiveSelf);
        // The log keeps the lines of both visits, so exactly one match means that the second visit
        // started nothing.
        Assert.Single(d.Engine.Log.Lines, l => l.Text == "Starting Dialogue with Ravaze");
    }

    [Fact]
    public void Anything_that_enters_the_area_starts_the_talk()
    {
        using var d = new DialogueStage(["Hi"]);
        // A bare body with a collider and no player parts, so the talk cannot depend on who
        // enters.
        var crate = d.Engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(DialogueStage.AreaX, 3, 0);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        d.Game.StepSeconds(1);

        Assert.Equal(0, d.TimeScale);
        Assert.True(d.Parent.ActiveSelf);
    }

    /// <summary>
    /// The row with 2 shows that the value is compared with exactly 1 and not just with zero. In
    /// the last row the trigger has no button to show, so a stored 1 changes nothing.
    /// </summary>
    [Theory]
    [InlineData(null, true, false)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(1, true, true)]
    [InlineData(1, false, false)]
    public void The_skip_button_shows_only_once_the_stored_skip_is_1(int? stored, bool triggerHasButton, bool shown)
    {
        using var d = new DialogueStage(["Hi"], withSkipButton: triggerHasButton, storedSkip: stored);
        d.WalkIn();
        Assert.Equal(shown, d.SkipButton.ActiveSelf);
    }

    [Fact]
    public void Skipping_mid_line_closes_the_box_resumes_the_game_and_stops_the_typing()
    {
        using var d = new DialogueStage(["A rather long first line", "Boss"], storedSkip: 1);
        d.WalkIn();
        // Nine frames type about three of the 24 letters. The 30 frames after the skip would add
        // about ten more if the typing were still running.
        d.Game.Step(9);
        d.SkipButton.GetComponent<Tovasko.Runtime.UI.Button>()!.Click();
        var typed = d.PlayerText.Text;
        d.Game.Step(30);

        Assert.False(d.Parent.ActiveSelf);
        Assert.Equal(1, d.TimeScale);
        Assert.Equal(typed, d.PlayerText.Text);
    }

    [Fact]
    public void An_area_without_a_dialogue_box_to_talk_through_logs_it_and_does_not_leave_the_game_paused()
    {
        using var d = new DialogueStage(["Hi"]);
        d.Engine.Destroy(d.Manager);
        // A frame passes so that the manager is gone before the player reaches the area.
        d.Game.Step();
        d.WalkIn();

        Assert.Equal(1, d.TimeScale);
        Assert.False(d.Parent.ActiveSelf);
        Assert.Contains(d.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("no active DialogueManager"));
    }
}
