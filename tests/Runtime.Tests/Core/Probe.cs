using System.Collections;
using Tovasko.Runtime;

namespace Tovasko.Runtime.Tests.Core;

/// Writes every hook it receives into a shared journal, so tests can read the order.
public sealed class Probe : Component
{
    public List<string> Journal = [];
    public int Updates;
    public int Steps;

    protected override void OnCreate() => Journal.Add($"{Name}.create");
    protected override void OnEnable() => Journal.Add($"{Name}.enable");
    protected override void Start() => Journal.Add($"{Name}.start");
    protected override void Update()
    {
        Updates++;
        if (Updates == 1) Journal.Add($"{Name}.update");
    }
    protected override void PhysicsUpdate() => Steps++;
    protected override void OnDisable() => Journal.Add($"{Name}.disable");
    protected override void OnDestroy() => Journal.Add($"{Name}.destroy");
    protected override void OnApplicationQuit() => Journal.Add($"{Name}.quit");

    public int Ticks;
    public void Tick() => Ticks++;

    public IEnumerator CountFrames(List<int> into)
    {
        while (true)
        {
            into.Add(Time.FrameCount);
            yield return null;
        }
    }
}

public static class Scenes
{
    /// A build list whose scenes are made by the given builders, in index order.
    public static BuildList Of(params Action<Engine>[] builders)
    {
        var list = new BuildList();
        for (var i = 0; i < builders.Length; i++) list.Add(i, $"Scene{i}", builders[i]);
        return list;
    }
}
