namespace Tovasko.Runtime.Physics;

/// The game's layer table. Content data replaces the code default at start-up; physics worlds
/// made after that use it.
public static class Layers
{
    public static LayerTable Current { get; private set; } = LayerTable.Default;

    public static void Use(LayerTable table) => Current = table ?? throw new ArgumentNullException(nameof(table));

    public static int NameToLayer(string name) => Current.NameToLayer(name);

    public static string LayerToName(int layer) => Current.LayerToName(layer);
}
