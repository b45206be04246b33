/*
 * Builds a small UI scene without a window, for tests to drive by stepping frames. The stage owns
 * the host, whose engine holds the canvas and whatever is placed under it; disposing the stage
 * disposes the host. Buttons come paired with a probe on the same object, whose call list shows
 * which actions ran and in what order.
 */
using System.Numerics;
using Tovasko.Runtime.UI;

namespace Tovasko.Runtime.Tests.UI;

/// A headless engine with one canvas, and helpers to put controls on it.
public sealed class UiStage : IDisposable
{
    public UiStage()
    {
        // Must come before the canvas is created, because Engine reads through Host.
        Host = new HeadlessHost();
        Canvas = Engine.CreateObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Canvas Canvas { get; }

    /// A rectangle anchored at the canvas centre: `center` is its centre in screen pixels (y down).
    public SceneObject Rect(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var o = Engine.CreateObject(name, parent ?? Canvas.Transform);
        var r = o.AddComponent<UIRect>();
        r.Size = size;
        // Moves the origin from the top left to the centre of a 1280 by 720 screen and flips y:
        // (740, 260) becomes (100, 100). With a parent given, `center` is ignored.
        if (parent is null) r.AnchoredPosition = new Vector2(center.X - 640, 360 - center.Y);
        return o;
    }

    public (Button Button, Probe Probe) Button(string name, Vector2 center, Vector2? size = null, string? control = null)
    {
        var o = Rect(name, center, size ?? new Vector2(100, 100));
        o.AddComponent<UIImage>();
        var b = o.AddComponent<Button>();
        b.Control = control;
        var probe = o.AddComponent<Probe>();
        // Bindings find their method by name on the object, so renaming a probe method must keep
        // these in step.
        b.AddBinding(ButtonEvent.Click, o, nameof(Probe.Clicked));
        b.AddBinding(ButtonEvent.Press, o, nameof(Probe.Down));
        b.AddBinding(ButtonEvent.Release, o, nameof(Probe.Up));
        return (b, probe);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// Records the calls that button actions make on it.
public sealed class Probe : Component
{
    public List<string> Calls { get; } = [];

    public void Clicked() => Calls.Add("click");
    public void Down() => Calls.Add("down");
    public void Up() => Calls.Add("up");
    /// <summary>
    /// The recorded text carries the parameter type, so a test can tell which Take overload ran.
    /// </summary>
    public void Take(int n) => Calls.Add($"int {n}");
    public void Take(string s) => Calls.Add($"string {s}");
    public void Speed(float f) => Calls.Add($"float {f}");
    public void Flag(bool b) => Calls.Add($"bool {b}");
    public void Aim(Transform t) => Calls.Add($"transform {t.SceneObject.Name}");
    public void Other(Probe p) => Calls.Add($"probe {p.Name}");
    public void Fail() => throw new InvalidOperationException("boom");
}
