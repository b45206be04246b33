/*
 * Plays shipped levels headless and checks where a death puts the player once a checkpoint flag
 * has been touched, with the assist on and off, and that a restart or leaving the level forgets
 * the flags. A test calls Begin, moves the player onto things with Visit, calls DieAndReload and
 * then inspects the level that came back. Player, Flag, Key and MaskAt search the engine at each
 * use, so after a reload they find the objects of the scene now loaded; only plain values such as
 * a spawn point are carried across a death. Each test gets its own game, because xUnit makes a new
 * instance per test.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Mechanics;

/// The checkpoint flags of level 1 as it ships: where a death after one starts the player, with
/// the assist on and off, and what forgets the flags reached.
public sealed class CheckpointTests : IDisposable
{
    /// <summary>
    /// The scene index given to Load and compared with CurrentIndex, not the number in the level's
    /// name.
    /// </summary>
    const int Level1 = 2;
    static readonly Vector3 LevelStart = new(3, 2.5f, 0);

    readonly ShippedGame _game = new();

    public void Dispose() => _game.Dispose();

    Engine Engine => _game.Engine;
    PlayerController Player => Engine.FindFirst<PlayerController>()!;
    /// <summary>
    /// Single throws when no flag or more than one has the name, so a renamed flag fails the test
    /// at once.
    /// </summary>
    Checkpoint Flag(string name) => Engine.FindAll<Checkpoint>().Single(c => c.Name == name);
    SceneObject Key => Engine.FindByTag(Tags.Key)!;
    /// <summary>
    /// Masks are told apart by their x, within 0.01. The result is null once the mask is gone, and
    /// two masks at the same x would throw.
    /// </summary>
    SceneObject? MaskAt(float x) => Engine.FindAllByTag(Tags.Mask).SingleOrDefault(m => MathF.Abs(m.Transform.Position.X - x) < 0.01f);

    void Begin(bool assist, int level = Level1)
    {
        // Set before the load, so the level starts with the option already in place.
        Engine.PlayerOptions.AssistCheckpoints = assist;
        _game.Load(level);
        _game.StepSeconds(5);   // the title card has gone
    }

    /// Puts the player there and lets the contacts report.
    void Visit(Vector3 at)
    {
        Player.Transform.Position = at;
        _game.Step(3);
    }

    /// <summary>
    /// Kills the player by setting its health to zero and returns when the level has been loaded
    /// again, plus two frames for the new scene to run. Objects fetched before the call belong to
    /// the old scene.
    /// </summary>
    void DieAndReload()
    {
        var loads = Engine.Scenes.LoadCount;
        Player.health = 0;
        // The load counter is watched because a reload of the same level leaves the scene index
        // unchanged.
        Assert.True(_game.StepUntil(() => Engine.Scenes.LoadCount > loads, 600), "the death never reloaded the level");
        _game.Step(2);
    }

    /// <summary>
    /// Compares x and y only, within 0.1, so the player may settle a little and its z does not
    /// matter.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(new(expected.X, expected.Y), new(actual.X, actual.Y)) < 0.1f, $"the player is at {actual}, not at {expected}");

    /// <summary>
    /// The key is taken either before the flag, and then kept through a death, or after it, and
    /// then lost again and back in the level to be picked up.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_the_assist_on_every_death_after_a_flag_starts_the_player_there_with_what_it_held_there(bool keyBeforeFlag)
    {
        Begin(assist: true);
        var flag = Flag("Checkpoint2");
        // Read now, while this flag's scene is loaded; the position is still needed after the
        // deaths.
        var spawn = flag.SpawnPoint;
        // One mask held plus the one picked up at x = 52.5 makes the 2, and the "X2" on the HUD,
        // expected after each death.
        Player.numOfMask = 1;
        Visit(MaskAt(52.5f)!.Transform.Position);
        if (keyBeforeFlag) Visit(Key.Transform.Position);
        Visit(spawn);
        Assert.True(flag.IsRaised);
        if (!keyBeforeFlag) Visit(Key.Transform.Position);
        Assert.True(Player._hasKeyToLift);

        // The second death comes without touching the flag again, which shows that the first
        // respawn did not use up what was stored.
        for (var death = 1; death <= 2; death++)
        {
            DieAndReload();
            Near(spawn, Player.Transform.Position);
            Assert.True(Flag("Checkpoint2").IsRaised, $"death {death}: the flag is down again");
            Assert.False(Flag("Checkpoint1").IsRaised, $"death {death}: a flag never touched is up");
            Assert.Equal(keyBeforeFlag, Player._hasKeyToLift);
            // An enabled collider means the key can still be taken: off if it was held at the
            // flag, on if it was picked up later.
            Assert.Equal(!keyBeforeFlag, Key.GetComponent<Collider>()!.Enabled);
            Assert.Equal(2, Player.numOfMask);
            Assert.Null(MaskAt(52.5f));          // picked up before the flag: not there to take twice
            // Never visited, so it must still be there; without this check a level that lost all
            // its masks would pass.
            Assert.NotNull(MaskAt(8));
            var count = Player.hud!.GetComponent<InGameUI>()!.Get<SceneObject>("numOfMaskText");
            Assert.Equal("X2", count.GetComponent<UIText>()!.Text);
        }

        // It stands there, whole, once the title card has gone.
        _game.StepSeconds(5);
        Near(spawn, Player.Transform.Position);
        Assert.True(Player.health > 0);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Kind == LogKind.Error);
    }

    /// <summary>
    /// The flag goes up with the assist off as well, but the death leads to the level start, with
    /// the key back in place.
    /// </summary>
    [Fact]
    public void With_the_assist_off_a_flag_still_raises_but_a_death_starts_the_player_at_the_level_start()
    {
        Begin(assist: false);
        Assert.False(Flag("Checkpoint1").IsRaised);
        Visit(Flag("Checkpoint1").SpawnPoint);
        Assert.True(Flag("Checkpoint1").IsRaised);

        DieAndReload();
        Near(LevelStart, Player.Transform.Position);
        Assert.True(Key.GetComponent<Collider>()!.Enabled);
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("home")]
    public void A_restart_from_the_pause_panel_or_leaving_the_level_forgets_the_flags(string how)
    {
        Begin(assist: true);
        Visit(Flag("Checkpoint1").SpawnPoint);
        var hud = Engine.FindFirst<InGameUI>()!;
        if (how == "restart") hud.RestartLevelButton();
        else
        {
            // Leaves for another scene and then loads the level from there, so the flags have to
            // be forgotten across two loads.
            hud.HomeButton();
            _game.Step(2);
            Assert.NotEqual(Level1, Engine.Scenes.CurrentIndex);
            Engine.Scenes.Load(Level1);
        }
        _game.StepSeconds(5);
        Assert.Equal(Level1, Engine.Scenes.CurrentIndex);
        Assert.False(Flag("Checkpoint1").IsRaised);

        // A lowered flag alone could hide a spawn point still remembered; dying once more shows
        // that it is gone too.
        DieAndReload();
        Near(LevelStart, Player.Transform.Position);
    }

    [Fact]
    public void On_the_rooftops_the_view_opens_on_the_player_at_the_flag_without_the_glide_to_the_start()
    {
        Begin(assist: true, level: 7);
        var spawn = Flag("Checkpoint1").SpawnPoint;
        Visit(spawn);
        DieAndReload();

        // Fetched after the reload, so it is the new scene's camera that is followed.
        var camera = Engine.Rendering.MainCamera!.Transform;
        // Eight seconds checked frame by frame, since a glide that ended at the player would pass
        // a single check at the end.
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            _game.Step();
            Assert.True(MathF.Abs(camera.Position.X - Player.Transform.Position.X) < 8,
                $"frame {frame}: the view is at x = {camera.Position.X:F1}, the player at {Player.Transform.Position.X:F1}");
        }
        Near(spawn, Player.Transform.Position);
    }
}
