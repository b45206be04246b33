using System.Numerics;
using Tovasko.Runtime.Graphics;

namespace Tovasko.Runtime.Rendering;

/// One live particle, in world units.
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;   // units per second
    public float Age;          // seconds
    public float Lifetime;     // seconds
    public float Size;         // world units across

    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0, 1) : 1;
}

/// Emits particles from its object's position: `Burst` at once when it plays, and `RatePerSecond`
/// while it is emitting. One play lasts `Duration` seconds of game time, or until `Stop` when
/// `Looping` (a looping burst repeats every `Duration`). Particles live `Lifetime` seconds, fly
/// at `Speed` in a cone of `SpreadDegrees` around `DirectionDegrees` (0 = right, 90 = up), fall
/// by `Gravity` and fade from `StartColor` to `EndColor`. The runtime simulates them with the
/// engine's seeded randomness, so a replay repeats them exactly; the backend only draws.
public sealed class ParticleEffect : Renderer
{
    public bool PlayOnEnable = true;
    public bool Looping;
    public float Duration = 1;            // seconds of one play
    public int Burst;                     // particles at the start of a play
    public float RatePerSecond;
    public float Lifetime = 1;            // seconds
    public float Speed = 2;               // units per second
    public float SpeedVariation;          // 0..1: a particle's speed is cut by up to this share
    public float Size = 0.2f;             // units
    public float EndSize = -1;            // units at the end of life; negative keeps `Size`
    public float DirectionDegrees = 90;
    public float SpreadDegrees = 360;
    public Vector2 Gravity;               // units per second squared
    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);
    public int MaxParticles = 200;
    public Sprite? Sprite;                // null draws square particles

    [NotCloned] Particle[] _particles = [];
    [NotCloned] int _count;
    [NotCloned] bool _emitting;
    [NotCloned] float _elapsed;
    [NotCloned] float _emitDebt;
    [NotCloned] uint _rng;
    [NotCloned] WorldRect _bounds = WorldRect.Empty;
    [NotCloned] bool _playedOnEnable;

    public bool IsEmitting => _emitting;

    /// Emitting, or particles still alive.
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorAt(in Particle p) => Color.Lerp(StartColor, EndColor, p.Progress);

    public float SizeAt(in Particle p) => EndSize < 0 ? Size : Size + (EndSize - Size) * p.Progress;

    /// Starts a play of this effect and, with `withChildren`, of the effects below it.
    public void Play(bool withChildren = true)
    {
        foreach (var e in Targets(withChildren))
            e.Begin();
    }

    /// Ends emission; live particles finish their lives. `clear` removes them at once.
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Targets(withChildren))
        {
            e._emitting = false;
            if (clear) e.Clear();
        }
    }

    public void Clear()
    {
        _count = 0;
        _bounds = WorldRect.Empty;
    }

    List<ParticleEffect> Targets(bool withChildren) =>
        withChildren ? SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true) : [this];

    void Begin()
    {
        EnsureStorage();
        _emitting = true;
        _elapsed = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    void EnsureStorage()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length != max) Array.Resize(ref _particles, max);
        _count = Math.Min(_count, max);
        if (_rng == 0) _rng = (uint)Engine.Random.Next(1, int.MaxValue);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Engine.Rendering.RegisterEffect(this);
        if (PlayOnEnable && !_playedOnEnable)
        {
            _playedOnEnable = true;
            Begin();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Engine.Rendering.UnregisterEffect(this);
        _playedOnEnable = false;
        _emitting = false;
        Clear();
    }

    /// Advances the particles by `seconds` of game time.
    public void Simulate(float seconds)
    {
        if (seconds <= 0 || !IsAlive) return;

        var bounds = WorldRect.Empty;
        var margin = 0f;
        for (var i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * seconds;
            p.Position += p.Velocity * seconds;
            bounds = bounds.Include(p.Position);
            margin = MathF.Max(margin, SizeAt(p));
            i++;
        }
        _bounds = bounds.Grow(margin / 2);

        if (!_emitting) return;
        var before = _elapsed;
        _elapsed += seconds;
        var duration = MathF.Max(Duration, 0.0001f);
        if (RatePerSecond > 0)
        {
            var active = Looping ? seconds : MathF.Max(0, MathF.Min(_elapsed, duration) - before);
            _emitDebt += active * RatePerSecond;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        if (_elapsed >= duration)
        {
            if (!Looping) _emitting = false;
            else
            {
                _elapsed -= duration * MathF.Floor(_elapsed / duration);
                Emit(Burst);
            }
        }
    }

    void Emit(int n)
    {
        if (n <= 0) return;
        var origin = Transform.Position;
        var o = new Vector2(origin.X, origin.Y);
        // Facing left (yaw −180) mirrors the emission cone.
        var mirrored = Transform.Right.X < 0;
        for (var k = 0; k < n && _count < _particles.Length; k++)
        {
            var angle = DirectionDegrees + (Next01() - 0.5f) * SpreadDegrees;
            var rad = angle * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            if (mirrored) dir.X = -dir.X;
            var speed = Speed * (1 - Math.Clamp(SpeedVariation, 0, 1) * Next01());
            _particles[_count++] = new Particle { Position = o, Velocity = dir * speed, Lifetime = MathF.Max(Lifetime, 0), Size = Size };
            var half = new Vector2(Size / 2);
            _bounds = _bounds.Include(o - half).Include(o + half);
        }
    }

    float Next01()
    {
        // xorshift32: cheap, allocation-free, and seeded from the engine's random source.
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal override Texture? BatchTexture => Sprite?.Texture;

    public override WorldRect Bounds => _count == 0 ? WorldRect.Empty : _bounds;
}
