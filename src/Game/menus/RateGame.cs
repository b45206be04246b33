using Tovasko.Game.Core;
using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Menus;

/// The rate-the-game prompt, offered at every menu start until the player once chose to rate.
/// While it is in the scene the menu's overlay clears only when the prompt is closed.
public sealed class RateGame : Component
{
    const float OfferDelay = 0.5f;
    const int Rated = 1;
    const int Offered = 0;

    public SceneObject? rateGamePanel;
    public SceneObject? thanksPanel;
    /// Its click actions include `CloseButton`.
    public SceneObject? closeButton;

    protected override void Start()
    {
        if (Settings.Has(SettingsKeys.Rate) && Settings.Get(SettingsKeys.Rate) == Rated)
        {
            Log.Info("Do nothing");
            if (rateGamePanel.Alive()) rateGamePanel.SetActive(false);
            // As if the player had closed it, so the overlay clears at once.
            if (closeButton.Alive() && closeButton.GetComponent<Button>() is { } button) button.InvokeClick();
            else Log.Error($"{this}: no close button to clear the menu's overlay with.");
            return;
        }
        CallLater(nameof(RateGamePanel), OfferDelay);
        Settings.Set(SettingsKeys.Rate, Offered);
    }

    public void RateGamePanel()
    {
        if (rateGamePanel.Alive()) rateGamePanel.SetActive(true);
    }

    public void RateGameButton()
    {
        Settings.Set(SettingsKeys.Rate, Rated);
        if (rateGamePanel.Alive()) rateGamePanel.SetActive(false);
        if (thanksPanel.Alive()) thanksPanel.SetActive(true);
        Engine.Platform.Services.OpenAddress(GameLinks.Get(Engine, GameLinks.StorePage));
    }

    public void CloseButton()
    {
        if (FindFirst<TransitionImage>() is { } overlay) overlay.StartAnim();
    }
}
