using System.Numerics;
using Tovasko.Runtime;

namespace Tovasko.Game.Promo;

/// The more-games list panel: one spot per game, laid out by the panel's own layout.
public sealed class AdScroller : Component
{
    public SceneObject? ItemTemplate;
    public List<SceneObject> ItemList = [];
    public Transform? PageRootT;               // parent of the spots

    /// Makes `nItems` spots from the template, then calls `callBack`.
    public void CreateAdSpot(int nItems, Action? callBack)
    {
        if (!ItemTemplate.Alive() && nItems > 0) Log.Error($"{this}: no spot template; the list stays empty.");
        else
            for (var i = 0; i < nItems; i++)
            {
                var spot = Instantiate(ItemTemplate!, PageRootT.Alive() ? PageRootT : Transform);
                spot.Transform.LocalPosition = Vector3.Zero;
                spot.Transform.LocalScale = Vector3.One;
                spot.SetActive(true);
                ItemList.Add(spot);
            }
        callBack?.Invoke();
    }
}
