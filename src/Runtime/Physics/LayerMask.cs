namespace Tovasko.Runtime.Physics;

/// A set of layers, one bit per layer.
public readonly record struct LayerMask(int Bits)
{
    public static readonly LayerMask Everything = new(-1);
    public static readonly LayerMask Nothing = new(0);

    public bool Contains(int layer) => (uint)layer < 32 && (Bits & (1 << layer)) != 0;

    /// The layers of these names in the engine's layer table; an unknown name is logged and left out.
    public static LayerMask FromNames(Engine engine, params string[] names) => engine.Layers.Mask(names, engine.Log);

    public static implicit operator LayerMask(int bits) => new(bits);

    public static implicit operator int(LayerMask mask) => mask.Bits;

    public override string ToString() => $"LayerMask(0x{Bits:X8})";
}
