namespace Tovasko.Runtime.Tweens;

/// Which components of a vector a tween drives; the others keep whatever they are.
[Flags]
public enum Axes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    XY = X | Y,
    All = X | Y | Z,
}
