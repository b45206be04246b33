/*
 * Supplies the components that the test content names in its YAML. ContentProbe offers fields of
 * many types and records the calls that button bindings make on it, while ContentHelper serves as
 * a reference target, also through IPingable.
 */
using System.Numerics;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Physics;

namespace Tovasko.Runtime.Tests.Content;

/// <summary>
/// Calm is the zero value, so a test expecting Angry (1) or Sleepy (2) cannot pass on an unset
/// field.
/// </summary>
public enum Mood
{
    Calm,
    Angry,
    Sleepy,
}

public sealed class ProbeData
{
    public int x;
    public string name = "";
}

/// Holds a field of every kind content can set; the loader tests read them back.
public sealed class ContentProbe : Component
{
    public int count;
    public float speed;
    public bool flag;
    public string label = "";
#pragma warning disable CS0649 // set by the fixture scene, read back by the tests
    [Field] float _secret;
#pragma warning restore CS0649
    public Vector2 offset;
    public Vector3 spot;
    public Color tint;
    public Color shade;
    public Mood mood;
    public Mood moodByNumber;
    public int[] numbers = [];
    public List<string> words = [];
    public List<Vector2> points = [];
    public LayerMask ground;
    public SceneObject? target;
    public Transform? anchor;
    public ContentHelper? helper;
    public IPingable? pingable;
    public SceneObject? spawn;
    public Sprite? icon;
    public Sprite[] frames = [];
    public AudioClip? sound;
    public ProbeData? nested;
    public object? anything;
    public int? maybeNumber;

    public float Secret => _secret;
    /// <summary>
    /// Stays -1 until OnCreate copies count, which shows whether the fields were already set when
    /// the hook ran.
    /// </summary>
    public int CountAtCreate = -1;
    /// <summary>
    /// Arguments in the order the three methods below received them.
    /// </summary>
    public List<object?> Calls = [];

    protected override void OnCreate() => CountAtCreate = count;

    public void Score(int points) => Calls.Add(points);
    public void Greet(string text) => Calls.Add(text);
    public void Follow(SceneObject who) => Calls.Add(who);
}

public interface IPingable
{
    void Ping();
}

public sealed class ContentHelper : Component, IPingable
{
    public int value;
    public SceneObject? buddy;
    public int Pings;

    public void Ping() => Pings++;
}
