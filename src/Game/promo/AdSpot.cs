using Tovasko.Runtime;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Promo;

/// One game in the more-games list: its picture, its name and the button that opens it.
public sealed class AdSpot : Component
{
    public UIImage? AdImg;
    public Button? AdBttn;
    public UIText? AdText;
}
