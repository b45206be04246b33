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

    const float BestTimeHeight = 26;          // screen pixels, along the button's bottom edge
    const int FirstLevel = 2;                 // build index of the first button's level

    public Button[] lvlButtons = [];
    [Field] Sprite? lockSprite;
    [Field] bool showBestTimes;               // each unlocked level's best time under its number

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
            if (!locked && showBestTimes) ShowBestTime(button, FirstLevel + i);
            // Unlocked buttons keep whatever interactivity the scene gave them.
            if (locked)
            {
                button.Interactable = false;
                ShowLock(button);
            }
        }
    }

    void ShowBestTime(Button button, int buildIndex)
    {
        if (LevelClock.Of(Engine).Records.Find(buildIndex)?.Best is not { } best) return;
        var line = Engine.CreateObject("BestTime", button.Transform);
        var rect = line.AddComponent<UIRect>();
        rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        rect.AnchorMax = new System.Numerics.Vector2(1, 0);
        rect.Pivot = new System.Numerics.Vector2(0.5f, 0);
        rect.Size = new System.Numerics.Vector2(0, BestTimeHeight);
        line.Transform.LocalPosition = new System.Numerics.Vector3(0, 6, 0);
        var text = line.AddComponent<UIText>();
        text.Text = Timer.Format((float)best);
        text.FontSize = 20;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = Color.FromBytes(0xff, 0xcd, 0x75);
        text.RaycastTarget = false;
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
