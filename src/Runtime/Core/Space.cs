namespace Tovasko.Runtime;

/// Which frame a movement or direction is expressed in.
public enum Space
{
    World,
    Self,
}
