using Tovasko.Runtime;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Core;

#pragma warning disable CS0649 // set by level data

/// Unlocks the level buttons up to the highest level reached; the rest lose their label, stop
/// answering and, with a lock sprite, show a padlock. The main menu's direct level buttons use
/// it too, so both screens lock the same levels.
public sealed class LevelSelection : Component
{
    const float LockSize = 48;                // screen pixels

    public Button[] lvlButtons = [];
    [Field] Sprite? lockSprite;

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
            if (locked)
            {
                button.Interactable = false;
                ShowLock(button);
            }
        }
    }

    void ShowLock(Button button)
    {
        if (lockSprite is null) return;
        var icon = Engine.CreateObject("Lock", button.Transform);
        icon.AddComponent<UIRect>().Size = new System.Numerics.Vector2(LockSize, LockSize);
        var image = icon.AddComponent<UIImage>();
        image.Sprite = lockSprite;
        image.RaycastTarget = false;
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
