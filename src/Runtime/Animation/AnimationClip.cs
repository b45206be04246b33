using System.Numerics;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Animation;

/// What a state plays: sprite frames at a rate, property tracks and events, once or looping.
public sealed class AnimationClip
{
    public IReadOnlyList<Sprite> Frames { get; init; } = [];

    /// Sprite frames per second.
    public float FrameRate { get; init; } = 12;

    /// Seconds; a clip of length 0 holds its first sample.
    public float Length { get; init; }

    public bool Loop { get; init; }
    public IReadOnlyList<PropertyTrack> Tracks { get; init; } = [];

    /// In time order.
    public IReadOnlyList<AnimationEvent> Events { get; init; } = [];

    public Sprite? FrameAt(float seconds)
    {
        if (Frames.Count == 0) return null;
        var index = (int)MathF.Floor(seconds * FrameRate + 1e-4f);
        return Frames[Loop ? ((index % Frames.Count) + Frames.Count) % Frames.Count : Math.Clamp(index, 0, Frames.Count - 1)];
    }
}

public enum TrackProperty
{
    Position,
    Scale,
    Rotation,
    Color,
    Alpha,
    Active,
    /// A float property of the renderer's own material, named by the track (`_FlashAmount`).
    Material,
}

/// Keys of one property in time order; values in between are linear (the active flag steps).
public sealed class PropertyTrack
{
    public required TrackProperty Property { get; init; }

    /// Path below the animated object, or null for the object itself.
    public string? Target { get; init; }

    /// The material property a material track drives; null for the others.
    public string? Name { get; init; }

    public required IReadOnlyList<(float Time, Vector4 Value)> Keys { get; init; }

    public Vector4 Sample(float seconds)
    {
        if (Keys.Count == 0) return default;
        if (seconds <= Keys[0].Time) return Keys[0].Value;
        for (var i = 1; i < Keys.Count; i++)
        {
            var (t1, v1) = Keys[i];
            if (seconds > t1) continue;
            var (t0, v0) = Keys[i - 1];
            if (Property == TrackProperty.Active) return seconds >= t1 ? v1 : v0;
            var f = t1 > t0 ? (seconds - t0) / (t1 - t0) : 1;
            return Vector4.Lerp(v0, v1, f);
        }
        return Keys[^1].Value;
    }
}

/// A method called by name on the animated object's components when the clip passes `Time`.
public sealed record AnimationEvent(float Time, string Method, object? Argument, string File, int Line);
