/*
 * Gives rendering tests a running headless engine without scene data. The constructor registers
 * one scene, whose callback makes the camera, and loads it at once; Add and Sprite then put
 * components straight into the live engine. A test owns its stage and disposes it, which disposes
 * the host.
 */
using System.Numerics;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Rendering;

namespace Tovasko.Runtime.Tests.Rendering;

/// A loaded empty scene with a main camera at the origin, for building renderers by hand.
sealed class RenderStage : IDisposable
{
    public RenderStage(int seed = 1)
    {
        Host = new HeadlessHost(new BuildList().Add(0, "Stage", e =>
        {
            var cam = e.CreateObject("Main Camera");
            cam.Tag = Camera.MainCameraTag;
            cam.Transform.Position = new Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
        }), HeadlessHost.ForTests(seed: seed));
        // Load runs the callback above, so Camera is set before the constructor returns.
        Host.Load(0);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public Camera Camera { get; private set; } = null!;

    /// <summary>
    /// Each call makes a new texture, so two squares never share one, although their names match.
    /// </summary>
    public static Sprite Square(int pixels = 16, Vector2? pivot = null) =>
        new("square", new Texture("square", pixels, pixels), new PixelRect(0, 0, pixels, pixels), pivot);

    public T Add<T>(string name, Vector2 at) where T : Component, new()
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = new Vector3(at, 0);
        return o.AddComponent<T>();
    }

    public SpriteRenderer Sprite(string name, Vector2 at, string layer = RenderWorld.DefaultSortingLayer, int order = 0)
    {
        var r = Add<SpriteRenderer>(name, at);
        r.Sprite = Square();
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    public void Dispose() => Host.Dispose();
}
