using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>A burst of particles at a time of the emission cycle.</summary>
public sealed class ParticleBurst
{
    public float Time;

    public int Count = 10;
}

/// <summary>
/// Emits particles from its object's position in game time: a rate per second and bursts at times of
/// each <see cref="Duration"/> cycle (repeated while <see cref="Looping"/>), each particle living
/// <see cref="StartLifetime"/> seconds, moving at <see cref="StartSpeed"/> in a random direction within
/// <see cref="SpreadAngle"/> of the object's up axis, pulled by gravity times
/// <see cref="GravityModifier"/>, drawn as a coloured square (or <see cref="Sprite"/>) fading out.
/// Particles live in world space. Lifecycle as <see cref="RendererComponent"/>; main thread only.
/// </summary>
public sealed class ParticleSystem : RendererComponent
{
    public const float Gravity = 9.81f;

    public float Duration = 5f;

    public bool Looping = true;

    public bool PlayOnAwake = true;

    public float StartDelay;

    public float StartLifetime = 5f;

    public float StartSpeed = 5f;

    /// <summary>Side of a particle in world units.</summary>
    public float StartSize = 1f;

    public Color StartColor = Color.White;

    public float GravityModifier;

    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    public int MaxParticles = 1000;

    /// <summary>Half-angle in degrees of the cone particles leave in (180 = every direction).</summary>
    public float SpreadAngle = 25f;

    /// <summary>Whether particles fade to transparent over their life.</summary>
    public bool FadeOut = true;

    public bool UseUnscaledTime;

    public Sprite? Sprite;

    public int RandomSeed;

    private readonly List<Particle> _particles = new();
    private Random _random = new(0);
    private float _time;
    private float _rateAccumulator;
    private bool _playing;
    private bool _emitting;
    private bool _autoStarted;

    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Stopped and no particle alive.</summary>
    public bool IsStopped => !_playing && _particles.Count == 0;

    public int ParticleCount => _particles.Count;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float Time => _time;

    public void Play()
    {
        if (!_playing)
        {
            _random = new Random(RandomSeed);
            _time = -StartDelay;
            _rateAccumulator = 0f;
            _nextBurst = 0;
        }

        _playing = true;
        _emitting = true;
    }

    /// <summary>Stops emitting; live particles finish unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Pause() => _paused = true;

    public void Resume() => _paused = false;

    public void Clear() => _particles.Clear();

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            Spawn();
        }
    }

    /// <summary>Advances by <paramref name="deltaSeconds"/>; Update calls it with the frame's time.</summary>
    public void Simulate(float deltaSeconds)
    {
        if (_paused || deltaSeconds <= 0f)
        {
            return;
        }

        Vector3 gravity = new(0f, -Gravity * GravityModifier, 0f);
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            Particle p = _particles[i];
            p.Age += deltaSeconds;
            if (p.Age >= p.Lifetime)
            {
                _particles.RemoveAt(i);
                continue;
            }

            p.Velocity += gravity * deltaSeconds;
            p.Position += p.Velocity * deltaSeconds;
            _particles[i] = p;
        }

        if (_emitting)
        {
            EmitOver(deltaSeconds);
        }
    }

    public override void DrawWorld(CameraDrawContext context)
    {
        Color tint = EffectiveMaterial?.Color ?? Color.White;
        foreach (Particle p in _particles)
        {
            Vector3 s = context.ToScreen(p.Position);
            if (!context.InDepthRange(s.Z))
            {
                continue;
            }

            float size = p.Size * context.PixelsPerUnit(p.Position);
            float alpha = FadeOut ? 1f - (p.Age / p.Lifetime) : 1f;
            Color c = p.Color * tint;
            c = c.WithAlpha(c.A * alpha);
            var dest = new Rect(s.X - (size / 2f), s.Y - (size / 2f), size, size);
            if (Sprite is { } sprite)
            {
                context.Renderer.DrawTexture(sprite.Texture, sprite.Rect, dest, c);
            }
            else
            {
                context.Renderer.DrawRect(dest, c);
            }
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake && !_autoStarted)
        {
            _autoStarted = true;
            Play();
        }
    }

    protected internal override void Update() =>
        Simulate(UseUnscaledTime ? Marquee.Platform.Time.UnscaledDeltaTime : Marquee.Platform.Time.DeltaTime);

    private bool _paused;
    private int _nextBurst;

    private void EmitOver(float dt)
    {
        float start = _time;
        _time += dt;
        if (_time < 0f)
        {
            return;
        }

        float from = Math.Max(0f, start);
        float active = _time - from;
        // Bursts and rate are counted in cycle time, wrapping at the duration while looping.
        while (true)
        {
            float cycleEnd = Duration > 0f ? Math.Min(_time, Duration) : _time;
            float span = Math.Max(0f, cycleEnd - from);
            _rateAccumulator += span * RateOverTime;
            int n = (int)_rateAccumulator;
            _rateAccumulator -= n;
            Emit(n);
            FireBursts(cycleEnd);
            if (Duration <= 0f || _time < Duration)
            {
                break;
            }

            if (!Looping)
            {
                _emitting = false;
                _playing = false;
                _time = Duration;
                break;
            }

            _time -= Duration;
            from = 0f;
            _nextBurst = 0;
            if (active <= 0f)
            {
                break;
            }
        }
    }

    private void FireBursts(float upTo)
    {
        List<ParticleBurst> sorted = Bursts.Count > 1 ? Bursts.OrderBy(b => b.Time).ToList() : Bursts;
        while (_nextBurst < sorted.Count && sorted[_nextBurst].Time <= upTo)
        {
            Emit(sorted[_nextBurst].Count);
            _nextBurst++;
        }
    }

    private void Spawn()
    {
        float angle = Math.Clamp(SpreadAngle, 0f, 180f) * MathF.PI / 180f;
        float cosMin = MathF.Cos(angle);
        float z = cosMin + ((1f - cosMin) * (float)_random.NextDouble());
        float phi = (float)_random.NextDouble() * MathF.PI * 2f;
        float r = MathF.Sqrt(Math.Max(0f, 1f - (z * z)));
        // Cone around local up (+y).
        Vector3 local = new(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        Vector3 dir = Vector3.Transform(local, Transform.Rotation);
        _particles.Add(new Particle
        {
            Position = Transform.Position,
            Velocity = dir * StartSpeed,
            Lifetime = Math.Max(0.0001f, StartLifetime),
            Size = StartSize,
            Color = StartColor,
        });
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }
}
