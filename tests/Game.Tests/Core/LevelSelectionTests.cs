/*
 * Checks how LevelSelection locks and unlocks its buttons from the stored levelAt value. Selection
 * builds a panel of labelled buttons, stores the level, loads the scene and steps once, and then
 * hands back the host, which the caller must dispose. The other two tests build smaller scenes by
 * hand, with buttons that have no label child.
 */
using Tovasko.Game.Core;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Core;

public class LevelSelectionTests
{
    /// <summary>
    /// The array is made outside the scene callback and filled when the scene loads, so the buttons
    /// can be read only after Load.
    /// </summary>
    static (HeadlessHost Host, Button[] Buttons) Selection(int? levelAt, int count = 10)
    {
        var buttons = new Button[count];
        var host = GameHost.Headless(new BuildList().Add(0, "Select", e =>
        {
            var panel = e.CreateObject("Levels");
            for (var i = 0; i < count; i++)
            {
                var b = e.CreateObject($"Level{i + 1}", panel.Transform);
                buttons[i] = b.AddComponent<Button>();
                e.CreateObject("Label", b.Transform).AddComponent<UIText>().Text = (i + 1).ToString();
            }
            panel.AddComponent<LevelSelection>().lvlButtons = buttons;
        }));
        // Has to come before Load, since the buttons are set up as the scene starts; null leaves
        // the key absent.
        if (levelAt is { } v) host.Engine.Settings.Set(SettingsKeys.LevelAt, v);
        host.Load(0);
        host.Step();
        return (host, buttons);
    }

    /// <summary>
    /// The label is the button's only child, hence child 0. Both conditions must hold, so a button
    /// that is merely interactable but has a hidden label does not count.
    /// </summary>
    static bool Usable(Button b) => b.Interactable && b.SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf;

    [Theory]
    [InlineData(null, 1)]   // nothing stored reads as the first level, not as none
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(25, 10)]
    public void Buttons_up_to_the_level_reached_are_usable(int? levelAt, int usable)
    {
        var (host, buttons) = Selection(levelAt);
        using (host)
        {
            for (var i = 0; i < buttons.Length; i++)
            {
                Assert.Equal(i < usable, Usable(buttons[i]));
                // A locked button also loses its label, not only its interactivity.
                if (i >= usable) Assert.False(buttons[i].SceneObject.Transform.GetChild(0).SceneObject.ActiveSelf);
            }
        }
    }

    [Fact]
    public void An_unlocked_button_keeps_the_interactivity_the_scene_gave_it()
    {
        var buttons = new Button[2];
        using var host = GameHost.Headless(new BuildList().Add(0, "Select", e =>
        {
            for (var i = 0; i < 2; i++) buttons[i] = e.CreateObject($"Level{i + 1}").AddComponent<Button>();
            // Level 2 is stored, so both buttons are unlocked. The first was turned off in the
            // scene and must stay off, which shows that unlocking does not switch a button on.
            buttons[0].Interactable = false;
            e.CreateObject("Panel").AddComponent<LevelSelection>().lvlButtons = buttons;
        }));
        host.Engine.Settings.Set(SettingsKeys.LevelAt, 2);
        host.Load(0);
        host.Step();
        Assert.False(buttons[0].Interactable);
        Assert.True(buttons[1].Interactable);
    }

    [Fact]
    public void A_missing_button_is_logged_and_the_rest_still_set_up()
    {
        // Slot 1 stays null. With no level stored only the first button is unlocked, so the locked
        // state of the third proves that the loop went on past the gap.
        var buttons = new Button[3];
        using var host = GameHost.Headless(new BuildList().Add(0, "Select", e =>
        {
            buttons[0] = e.CreateObject("Level1").AddComponent<Button>();
            buttons[2] = e.CreateObject("Level3").AddComponent<Button>();
            e.CreateObject("Panel").AddComponent<LevelSelection>().lvlButtons = buttons;
        }));
        host.Load(0);
        host.Step();
        Assert.Contains(host.Engine.Log.Lines, l => l.Kind == LogKind.Error && l.Text.Contains("level button 1 is missing"));
        Assert.True(buttons[0].Interactable);
        Assert.False(buttons[2].Interactable);
    }
}
