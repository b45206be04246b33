namespace Tovasko.Game.Core;

/// Tags carried by scene objects; contact handlers compare the other object's tag with these.
public static class Tags
{
    public const string Player = "Player";
    /// Harmful props and enemies that hurt by touch.
    public const string Enemy = "Enemy";
    /// Virus enemies.
    public const string CoronaEnemy = "CoronaEnemy";
    /// The spinner boss.
    public const string Ravaze = "Ravaze";
    public const string Lava = "Lava";
    /// Hand-wash stations.
    public const string Wash = "Wash";
    /// Immunity pills.
    public const string Health = "Health";
    public const string Key = "Key";
    public const string Lift = "Lift";
    public const string Mask = "Mask";
    public const string Headset = "Headset";
    public const string Platform = "Platform";
    public const string Wall = "Wall";
    public const string ControlBox = "ControlBox";
    public const string DiscoBall = "DiscoBall";
    public const string MainCamera = "MainCamera";
}
