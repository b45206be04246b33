/*
 * Checks when a sign's message appears and disappears, and how the lift's differs. Sign starts a
 * level and adds a trigger with a hidden child message, and the tests then move the player or drop
 * a crate into it. The lift tag makes the outcome depend on who enters and on whether the player
 * has the key.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Mechanics;

public sealed class PropsMessageBoxTests : IDisposable
{
    public void Dispose() => GameAnalytics.Service = null!;

    /// A sign (or the lift, by its tag) 4 units right of the player, with its hidden message.
    static (HeadlessHost Host, HealthLevel Level, SceneObject Message) Sign(string tag)
    {
        var level = new HealthLevel();
        var host = level.Start();
        host.Step(3);
        var sign = level.Touch(host.Engine, tag, trigger: true, offset: new Vector2(4, 0), size: new Vector2(1.5f, 2));
        var message = host.Engine.CreateObject("Message", sign.Transform);
        // Hidden before the component is added, so a message seen later was shown by a touch.
        message.SetActive(false);
        sign.AddComponent<ObjectInteractable>().Set("messagebox", message);
        return (host, level, message);
    }

    static void Walk(HeadlessHost host, HealthLevel level, float x)
    {
        // The player is set down rather than walked; the three steps give physics time to report
        // entering or leaving.
        level.Player.Transform.Position = new Vector3(x, 0.5f, 0);
        host.Step(3);
    }

    [Theory]
    [InlineData("Untagged", false, true)]
    [InlineData("Untagged", true, true)]
    [InlineData(Tags.Lift, false, true)]
    [InlineData(Tags.Lift, true, false)]
    public void The_message_shows_while_the_player_stands_there_and_at_the_lift_only_without_the_key(string tag, bool hasKey, bool shows)
    {
        var (host, level, message) = Sign(tag);
        // Here the underscore is a real variable, not a discard, so the host lives until the
        // method ends.
        using var _ = host;
        level.Player._hasKeyToLift = hasKey;

        Walk(host, level, 4);
        Assert.Equal(shows, message.ActiveSelf);
        Walk(host, level, 0);
        Assert.False(message.ActiveSelf);
    }

    [Fact]
    public void Taking_the_key_inside_the_lift_area_leaves_the_message_up()
    {
        var (host, level, message) = Sign(Tags.Lift);
        using var _ = host;
        Walk(host, level, 4);
        level.Player._hasKeyToLift = true;
        // The key is held by the time the player leaves, and leaving the lift with it does not
        // hide the message.
        Walk(host, level, 0);

        Assert.True(message.ActiveSelf);
    }

    [Theory]
    [InlineData("Untagged", true)]
    [InlineData(Tags.Lift, false)]
    public void Anything_shows_a_signs_message_but_only_the_player_the_lifts(string tag, bool shows)
    {
        var (host, level, message) = Sign(tag);
        using var _ = host;
        var crate = host.Engine.CreateObject("Crate");
        // Starts three units above the player's height at the sign's x, so the second that follows
        // lets it fall into the area.
        crate.Transform.Position = level.Player.Transform.Position + new Vector3(4, 3, 0);
        crate.AddComponent<RigidBody>();
        crate.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        host.StepSeconds(1);

        Assert.Equal(shows, message.ActiveSelf);
    }
}
