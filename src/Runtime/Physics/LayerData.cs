namespace Tovasko.Runtime.Physics;

/// Layer names and the pairs of layers that never touch, in the shape content data gives them:
///
///     names: { 0: Default, 8: Ground, 9: Player }
///     ignore: [ [Player, PlayerBullet] ]
///
/// Layers not named stay unnamed; pairs not listed collide.
public sealed class LayerData
{
    public Dictionary<int, string> Names { get; set; } = [];

    /// Each entry names two layers whose colliders pass through each other.
    public List<List<string>> Ignore { get; set; } = [];
}
