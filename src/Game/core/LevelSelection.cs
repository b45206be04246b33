using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Core;

/// Unlocks the level buttons up to the highest level reached; the rest lose their label and
/// stop answering.
public sealed class LevelSelection : Component
{
    public Button[] lvlButtons = [];

    protected override void Start()
    {
        var level = Settings.Has(SettingsKeys.LevelAt) ? Settings.Get(SettingsKeys.LevelAt) : 1;
        for (var i = 0; i < lvlButtons.Length; i++)
        {
            var button = lvlButtons[i];
            if (!button.Alive())
            {
                Log.Error($"LevelSelection on '{Name}': level button {i} is missing; skipped.");
                continue;
            }
            var locked = i + 1 > level;
            ShowLabel(button, !locked);
            // Unlocked buttons keep whatever interactivity the scene gave them.
            if (locked) button.Interactable = false;
        }
    }

    /// Back to the main menu, as the HUD's home button goes.
    public void HomeButton() => Scenes.Load(SceneRefs.MainMenu);

    static void ShowLabel(Button button, bool show)
    {
        var label = button.GetComponentInChildren<UIText>(includeInactive: true);
        if (label is null) return;
        if (label.SceneObject == button.SceneObject) label.Enabled = show;
        else label.SceneObject.SetActive(show);
    }
}
