using System.Collections;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Game.Util;
using Tovasko.Runtime;

namespace Tovasko.Game.Tests.Util;

/// A headless world with one effect runner (a `TweenFX` component on "Runner") and as many
/// plain objects as a test asks for, under a parent "Root".
public sealed class TweenStage : IDisposable
{
    public TweenStage(int objects = 1)
    {
        Host = GameHost.Headless(new BuildList().Add(0, "Tweens", e =>
        {
            Root = e.CreateObject("Root");
            for (var i = 0; i < objects; i++) Objects.Add(e.CreateObject($"Item{i}", Root.Transform));
            Fx = e.CreateObject("Runner").AddComponent<TweenFX>();
        }));
        Host.Load(0);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public SceneObject Root { get; private set; } = null!;
    public List<SceneObject> Objects { get; } = [];
    public SceneObject Item => Objects[0];
    public TweenFX Fx { get; private set; } = null!;

    public Routine Run(IEnumerator routine) => Fx.StartRoutine(routine);

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// Steps frame by frame, handing the frame number (from 1) to `look` after each.
    public void Watch(int frames, Action<int> look)
    {
        for (var i = 1; i <= frames; i++)
        {
            Host.Step();
            look(i);
        }
    }

    public void Dispose() => Host.Dispose();
}
