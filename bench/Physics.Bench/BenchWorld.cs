using System.Numerics;

namespace Tovasko.Physics.Bench;

public interface IBenchWorld : IDisposable
{
    void Step();
    string Describe();
}

/// The scene both worlds build: a floor of 150 one-unit tiles, two walls of 25 tiles each, and
/// 30 bodies (boxes and circles, alternately) dropped in a loose grid above the floor.
public static class BenchWorld
{
    public const int StaticCount = 200;
    public const int DynamicCount = 30;
    public const float StepSeconds = 0.02f;

    public static IEnumerable<Vector2> StaticTiles()
    {
        for (var i = 0; i < 150; i++) yield return new Vector2(i - 75, 0);
        for (var i = 0; i < 25; i++) yield return new Vector2(-76, i + 1);
        for (var i = 0; i < 25; i++) yield return new Vector2(75, i + 1);
    }

    public static IEnumerable<(Vector2 Position, bool Circle)> DynamicBodies()
    {
        for (var i = 0; i < DynamicCount; i++)
            yield return (new Vector2((i % 10) * 3 - 15, 2 + (i / 10) * 2.5f), i % 2 == 1);
    }
}
