using System.Numerics;

namespace Tovasko.Physics.Bench;

public interface IBenchWorld : IDisposable
{
    void Step();
    string Describe();
}

/// The scene both worlds build: a floor of 150 one-unit tiles, two walls of 25 tiles each, and
/// N bodies (boxes and circles, alternately) dropped in a loose grid above the floor; or, for the
/// walkers, N bodyless trigger boxes that code moves along the floor, each casting a ray ahead
/// every step as the enemies do.
public static class BenchWorld
{
    public const int StaticCount = 200;
    public const float StepSeconds = 0.02f;
    public const float WalkerSpeed = 2;   // units per second
    public const float WalkerRay = 10;    // units

    public static IEnumerable<Vector2> StaticTiles()
    {
        for (var i = 0; i < 150; i++) yield return new Vector2(i - 75, 0);
        for (var i = 0; i < 25; i++) yield return new Vector2(-76, i + 1);
        for (var i = 0; i < 25; i++) yield return new Vector2(75, i + 1);
    }

    public static IEnumerable<(Vector2 Position, bool Circle)> DynamicBodies(int count)
    {
        for (var i = 0; i < count; i++)
            yield return (new Vector2((i % 10) * 3 - 15, 2 + (i / 10) * 2.5f), i % 2 == 1);
    }

    /// Rows one unit apart, so no two walkers overlap.
    public static Vector2 WalkerStart(int i) => new((i % 10) * 12 - 60, 1 + i / 10);

    /// Where walker `i` is after `step` steps: back and forth over ten units.
    public static Vector2 WalkerAt(int i, long step)
    {
        var span = (int)(10 / (WalkerSpeed * StepSeconds));
        var k = (int)(step % (2 * span));
        var along = (k < span ? k : 2 * span - k) * WalkerSpeed * StepSeconds;
        return WalkerStart(i) + new Vector2(along, 0);
    }

    public static Vector2 WalkerAhead(int i, long step) =>
        new((step % (2 * (int)(10 / (WalkerSpeed * StepSeconds)))) < (int)(10 / (WalkerSpeed * StepSeconds)) ? 1 : -1, 0);
}
