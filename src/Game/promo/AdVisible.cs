using Tovasko.Runtime;

namespace Tovasko.Game.Promo;

/// The floating promotion bubble of a scene. The game manager, the HUD and the main menu keep
/// and show or hide it; its drifting and feed pictures come with the promotion work.
public sealed class AdVisible : Component
{
}
