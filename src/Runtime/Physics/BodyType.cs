namespace Tovasko.Runtime.Physics;

/// Dynamic bodies fall and are pushed; kinematic ones move only by their velocity or by code;
/// static ones never move by themselves.
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}
