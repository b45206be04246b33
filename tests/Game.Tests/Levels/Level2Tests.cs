/*
 * Plays level 2 through ShippedGame in two ways: a scripted run watched frame by frame, and a tour
 * that sets the player at each sign in turn. Both read the live objects from the engine after
 * stepping, and each test has its own game.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Enemies;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Levels;

/// Level 2, the park, as it ships: its replay from tests/scripts and the words on its signs.
public sealed class Level2Tests : IDisposable
{
    const int Level2 = 3;
    /// <summary>
    /// About 73 seconds at 60 frames a second. The loop runs them all, even after the lift has
    /// loaded the next level.
    /// </summary>
    const int ReplayFrames = 4400;

    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    Engine Engine => _game.Engine;

    [Fact]
    public void The_replay_passes_every_rat_and_swing_unhurt_masks_both_viruses_and_the_lift_loads_level_three()
    {
        _game.WithScriptFile("level2-complete.txt").Load(Level2);
        // Minus one means not read yet; the first frame with a player supplies the real value.
        var startHealth = -1;
        var lowest = int.MaxValue;
        var furthest = 0f;
        var viruses = 0;
        for (var frame = 0; frame < ReplayFrames; frame++)
        {
            _game.Step();
            // Frames without a player or in another scene are left out, so level three's player
            // cannot alter the health or distance records.
            if (Engine.Scenes.CurrentIndex != Level2 || Engine.FindFirst<PlayerController>() is not { } player) continue;
            if (startHealth < 0) startHealth = player.health;
            lowest = Math.Min(lowest, player.health);
            var x = player.Transform.Position.X;
            furthest = Math.Max(furthest, x);
            // Nobody walks past a virus that has no mask on.
            foreach (var virus in Engine.FindAll<EnemyAI>())
            {
                // Compares x alone, so a virus passed at another height counts as reached.
                if (Math.Abs(virus.Transform.Position.X - x) >= 1) continue;
                Assert.True(virus._maskOn, $"frame {frame}: the player at x = {x:F2} reached an unmasked virus");
                // One bit for each side of x = 130: a virus at 90 sets 1, one at 150 sets 2, and
                // both together give the 3 checked below.
                viruses |= virus.Transform.Position.X < 130 ? 1 : 2;
            }
        }

        Assert.Equal(Level2 + 1, Engine.Scenes.CurrentIndex);
        Assert.Equal(Level2, Engine.Settings.Get(SettingsKeys.LevelAt));
        // Holding the lowest value against the first catches a hit even if the health was regained
        // later.
        Assert.Equal(startHealth, lowest);
        Assert.True(furthest > 160, $"the player got no further than x = {furthest:F2}");
        Assert.Equal(3, viruses);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    [Fact]
    public void Every_sign_shows_its_words_inside_its_box_and_only_while_the_player_stands_at_it()
    {
        _game.Load(Level2);
        _game.StepSeconds(4.5f);
        // The lift is an ObjectInteractable as well but no sign, so its tag leaves it out.
        var signs = Engine.FindAll<ObjectInteractable>().Where(s => s.Tag != Tags.Lift).ToList();
        Assert.NotEmpty(signs);
        var player = Engine.FindFirst<PlayerController>()!;
        foreach (var sign in signs)
        {
            var box = sign.Transform.Find("MessageBox")!.SceneObject;
            Assert.False(box.ActiveSelf, $"{sign.Name}'s message shows before anyone is at it");

            player.Transform.Position = sign.Transform.Position;
            _game.Step(3);
            // ActiveInHierarchy also needs the box's parents to be active, so it proves more than
            // ActiveSelf would.
            Assert.True(box.ActiveInHierarchy, $"{sign.Name}'s message does not show with the player at it");
            var frame = box.GetComponent<SpriteRenderer>()!.Bounds;
            var words = box.Transform.Find("Text")!.SceneObject.GetComponent<WorldText>()!;
            var text = words.Bounds;
            // The comparisons are strict: words that just touch the frame's edge fail.
            Assert.True(text.MinX > frame.MinX && text.MaxX < frame.MaxX && text.MinY > frame.MinY && text.MaxY < frame.MaxY,
                $"{sign.Name}: \"{words.Text}\" spills out of its box");

            // Six units up is out of the sign's reach, and three frames are too short to fall back
            // into it.
            player.Transform.Position = sign.Transform.Position + new System.Numerics.Vector3(0, 6, 0);
            _game.Step(3);
            Assert.False(box.ActiveSelf, $"{sign.Name}'s message stays after the player has gone");
        }
    }
}
