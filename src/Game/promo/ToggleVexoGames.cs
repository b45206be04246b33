using Tovasko.Game.Core;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Promo;

/// Switches the more-games canvas on its own object; bound to buttons in the scene data.
public sealed class ToggleVexoGames : Singleton<ToggleVexoGames>
{
    public void SetCanvasActive(bool setActive)
    {
        if (GetComponent<Canvas>() is { } canvas) canvas.Enabled = setActive;
        else Log.Info($"{this}: no canvas to switch.");
    }
}
