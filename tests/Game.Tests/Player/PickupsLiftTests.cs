/*
 * Tests the key and the lift that end a level. Key() and Lift() add the two objects at different
 * distances, and Walk() puts the player on one or the other, so a test decides whether the key is
 * held when the lift is touched. With the key, the lift runs a timed sequence: the door opens and
 * closes, the player is hidden, progress is stored, the screen fades and the next scene loads. The
 * tests step through it in parts and check the state at each point.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Game.Tests.Player;

public class PickupsLiftTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    static SceneObject Key(HealthLevel level, Engine e)
    {
        var key = level.Touch(e, Tags.Key, trigger: true, offset: new Vector2(2, 0));
        key.AddComponent<AudioSource>().Clip = HealthLevel.Clip("key");
        return key;
    }

    static (SceneObject Lift, Animator Door) Lift(HealthLevel level, Engine e)
    {
        // At x 4 with a width of 1.5, the lift begins at 3.25, so a player standing on the key at
        // x 2 does not touch it yet.
        var lift = level.Touch(e, Tags.Lift, trigger: true, offset: new Vector2(4, 0), size: new Vector2(1.5f, 2));
        var door = lift.AddComponent<Animator>();
        // One state is enough, because the tests read only the Open parameter, which starts out
        // false.
        door.Controller = HealthLevel.Controller("lift", ["Closed"], new AnimatorParameter(AnimationNames.Open, ParameterKind.Bool, 0));
        lift.AddComponent<AudioSource>().Clip = HealthLevel.Clip("lift");
        return (lift, door);
    }

    /// <summary>
    /// Places the player instead of running there, then steps three frames so that physics can
    /// report the contact.
    /// </summary>
    static void Walk(HeadlessHost host, HealthLevel level, float x)
    {
        level.Player.Transform.Position = new Vector3(x, 0.5f, 0);
        host.Step(3);
    }

    [Fact]
    public void The_key_is_collected_once_with_its_sound_and_disappears()
    {
        var level = new HealthLevel();
        using var host = level.Start();
        host.Step(3);
        var key = Key(level, host.Engine);
        Walk(host, level, 2);

        Assert.True(level.Player._hasKeyToLift);
        Assert.True(key.GetComponent<AudioSource>()!.IsPlaying);
        // Only the collider and the sprite are switched off. The sound sits on the key itself and
        // has to go on playing after the key has vanished.
        Assert.False(key.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(key.GetComponent<SpriteRenderer>()!.Enabled);
    }

    [Fact]
    public void The_lift_ignores_a_player_without_the_key()
    {
        var level = new HealthLevel();
        using var host = level.Start();
        host.Step(3);
        var (_, door) = Lift(level, host.Engine);
        Walk(host, level, 4);
        // Longer than the whole lift sequence, which takes under 2.7 seconds, so a delayed scene
        // load would show up too.
        host.StepSeconds(4);

        Assert.False(door.GetBool(AnimationNames.Open));
        Assert.True(level.Player.Enabled);
        Assert.Equal(HealthLevel.LevelIndex, host.Engine.Scenes.CurrentIndex);
        Assert.False(host.Engine.Settings.Has(SettingsKeys.LevelAt));
    }

    /// <summary>
    /// The stored level only rises: nothing or 1 becomes the current index, while a higher 7 stays.
    /// </summary>
    [Theory]
    [InlineData(null, HealthLevel.LevelIndex)]
    [InlineData(1, HealthLevel.LevelIndex)]
    [InlineData(7, 7)]   // never falls
    public void With_the_key_the_lift_opens_closes_and_the_next_level_loads(int? levelAt, int storedAfter)
    {
        var analytics = RecordingAnalytics.Install();
        var level = new HealthLevel();
        using var host = level.Start(s =>
        {
            if (levelAt is { } v) s.Set(SettingsKeys.LevelAt, v);
            // Set beforehand to check that finishing the level removes it.
            s.Set(SettingsKeys.Ressurection, 1);
        });
        host.Step(3);
        Key(level, host.Engine);
        var (lift, door) = Lift(level, host.Engine);
        Walk(host, level, 2);
        Walk(host, level, 4);

        Assert.True(door.GetBool(AnimationNames.Open));
        Assert.Contains("progression Complete Level 1", analytics.Events);

        // By now the door has closed again and the player is out of play, but the next scene is
        // still to come.
        host.StepSeconds(0.6f);
        Assert.False(door.GetBool(AnimationNames.Open));
        Assert.False(level.Player.Enabled);
        Assert.False(level.Hud.ActiveSelf);
        Assert.False(level.Player.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.True(lift.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(storedAfter, host.Engine.Settings.Get(SettingsKeys.LevelAt));
        Assert.False(host.Engine.Settings.Has(SettingsKeys.Ressurection));

        // About 2.2 seconds after the contact the fade is playing in the old scene; half a second
        // later the next one must be open. The load therefore has to fall between 2.2 and 2.7
        // seconds.
        host.StepSeconds(1.6f);
        Assert.True(level.Overlay.IsPlaying(AnimationNames.ZeroToOne));
        Assert.Equal(HealthLevel.LevelIndex, host.Engine.Scenes.CurrentIndex);
        host.StepSeconds(0.5f);
        Assert.Equal(HealthLevel.NextIndex, host.Engine.Scenes.CurrentIndex);
        Assert.InRange(host.Engine.Settings.Get(SettingsKeys.Health), 1, 5);
        // Counted at the very end, so standing in the lift for several frames must not report the
        // level twice.
        Assert.Equal(1, analytics.Events.Count(e => e == "progression Complete Level 1"));
    }

    [Fact]
    public void A_last_level_without_a_next_scene_says_so_instead_of_failing()
    {
        var level = new HealthLevel();
        using var host = level.Start();
        host.Step(3);
        // Pretend this is the last scene of the build list.
        host.Engine.Scenes.BuildList = new BuildList().Add(HealthLevel.LevelIndex, "Level", _ => { });
        Key(level, host.Engine);
        Lift(level, host.Engine);
        Walk(host, level, 2);
        Walk(host, level, 4);
        host.StepSeconds(3);

        Assert.Equal(HealthLevel.LevelIndex, host.Engine.Scenes.CurrentIndex);
        // The missing scene has to end up as an error line in the log while the current level
        // stays open.
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("no scene 3"));
    }
}
