/*
 * Tests the headset pickup, which hangs the player under an anchor and switches view and controls
 * to box mode until PlayerOutHeadsetReset() undoes it. Start() builds a level with a headset to
 * the player's right; the tests walk the player into it and take the change of parent as the sign
 * that box mode has begun. They then check the switched state, the side on which the player hangs,
 * and that a used headset does not trigger again.
 */
using System.Numerics;
using Tovasko.Game.Core;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Tests.Player;

public class PickupsHeadsetTests : IDisposable
{
    /// <summary>
    /// The service is static and would outlive the test, so it is cleared after each one.
    /// </summary>
    public void Dispose() => GameAnalytics.Service = null!;

    static (HeadlessHost Host, HealthLevel Level, SceneObject Headset, Transform Anchor) Start()
    {
        // Both are filled by the Extra callback while level.Start() builds the scene, so they must
        // not be read before that call.
        SceneObject headset = null!;
        Transform anchor = null!;
        var level = new HealthLevel
        {
            Extra = (e, l) =>
            {
                headset = e.CreateObject("Headset");
                headset.Tag = Tags.Headset;
                headset.Transform.Position = new Vector3(3, 3, 0);
                anchor = e.CreateObject("Anchor", headset.Transform).Transform;
                anchor.LocalPosition = new Vector3(0, 1, 0);
                var box = headset.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Six units high around y 3, the trigger reaches from 0 to 6, so a player walking
                // along the ground meets it.
                box.Size = new Vector2(1, 6);
                headset.AddComponent<Headset>();
            },
        };
        var host = level.Start();
        host.Step(2);
        return (host, level, headset, anchor);
    }

    [Fact]
    public void The_headset_hangs_the_player_under_its_anchor_and_hands_the_view_and_controls_to_the_box()
    {
        var (host, level, headset, anchor) = Start();
        using var _ = host;
        level.Player.RightButtonDown();
        Assert.True(host.StepUntil(() => level.Player.Transform.Parent == anchor, 120));
        level.Player.RightButtonUp();
        host.Step(5);

        Assert.Equal(0, level.Body.GravityScale);
        Assert.False(level.Hud.ActiveSelf);
        Assert.True(level.BoxHud.ActiveSelf);
        // The switch works by priority: the camera taking over gets one more than the other. On
        // the way back the player's camera is in turn set one above the box camera.
        Assert.Equal(level.Stage.PlayerVC.Priority + 1, level.BoxVC.Priority);
        Assert.Equal(new Vector3(-1, -2.5f, 0), level.Player.Transform.LocalPosition);
        Assert.False(headset.GetComponent<BoxCollider>()!.Enabled);

        level.Player.PlayerOutHeadsetReset();
        Assert.Null(level.Player.Transform.Parent);
        // Gravity was 0 while hanging; without this reset the player would float after leaving.
        Assert.Equal(3, level.Body.GravityScale);
        Assert.True(level.Hud.ActiveSelf);
        Assert.False(level.BoxHud.ActiveSelf);
        Assert.Equal(level.BoxVC.Priority + 1, level.Stage.PlayerVC.Priority);
        Assert.False(level.Player.inHeadset);
    }

    [Fact]
    public void The_player_hangs_right_only_when_turned_exactly_plus_half_a_turn()
    {
        var (host, level, _, anchor) = Start();
        using var __ = host;
        level.Player.RightButtonDown();
        Assert.True(host.StepUntil(() => level.Player.Transform.Parent == anchor, 120));
        level.Player.RightButtonUp();

        // Turned only after the player is already hanging, so the test also shows that the offset
        // follows the facing and is not fixed on entry.
        level.Player.Transform.EulerAngles = new Vector3(0, 180, 0);
        host.Step(2);
        Assert.Equal(new Vector3(1, -2.5f, 0), level.Player.Transform.LocalPosition);
    }

    [Fact]
    public void A_second_visit_to_the_headset_does_not_enter_box_mode_again()
    {
        var (host, level, _, anchor) = Start();
        using var __ = host;
        level.Player.RightButtonDown();
        Assert.True(host.StepUntil(() => level.Player.Transform.Parent == anchor, 120));
        level.Player.RightButtonUp();
        host.Step(2);
        level.Player.PlayerOutHeadsetReset();

        level.Player.Transform.Position = new Vector3(0, 0.5f, 0);
        host.Step(5);
        level.Player.RightButtonDown();
        // At three units a second, two seconds cover about six units, enough to walk right through
        // the trigger between 2.5 and 3.5.
        host.StepSeconds(2);

        Assert.Null(level.Player.Transform.Parent);
        Assert.True(level.Hud.ActiveSelf);
    }
}
