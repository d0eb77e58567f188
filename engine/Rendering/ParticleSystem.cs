using System.Numerics;
using Kerbside.Engine.Objects;

namespace Kerbside.Engine.Rendering;

/// <summary>
/// Emits particles from its object along its forward axis within a cone; the engine simulates them every frame
/// and the renderer draws them as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles;
    private int _count;
    private float _emitOwed;
    private uint _random;
    private float _emissionRate = 10f;
    private int _maxParticles = 200;

    public ParticleSystem()
    {
        _particles = new Particle[_maxParticles];
        _random = 0x9E3779B9u;
    }

    /// <summary>New particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Emission on or off; live particles finish their life either way.</summary>
    public bool Emitting { get; set; } = true;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Width of a particle when born, in metres.</summary>
    public float StartSize { get; set; } = 0.5f;

    /// <summary>Size at death relative to <see cref="StartSize"/>.</summary>
    public float EndSizeScale { get; set; } = 2f;

    /// <summary>Alpha at death relative to the start colour's (particles fade out).</summary>
    public float EndAlpha { get; set; }

    public float StartLifetime { get; set; } = 1.5f;

    public float StartSpeed { get; set; } = 2f;

    /// <summary>Half-angle of the emission cone around the forward axis, in degrees.</summary>
    public float ConeAngle { get; set; } = 20f;

    /// <summary>Multiplies world gravity (9.81 down); negative values rise like smoke.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of velocity kept per second (air drag): 1 keeps all.</summary>
    public float VelocityKeptPerSecond { get; set; } = 0.5f;

    /// <summary>Glowing particles are added to what is behind them (fire, sparks) rather than blended (smoke, dust).</summary>
    public bool Additive { get; set; }

    /// <summary>Most particles alive at once; older ones keep their slots, new ones wait.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            int n = Math.Clamp(value, 1, 100_000);
            if (n == _maxParticles) return;
            _maxParticles = n;
            var grown = new Particle[n];
            _count = Math.Min(_count, n);
            Array.Copy(_particles, grown, _count);
            _particles = grown;
        }
    }

    public int ParticleCount => _count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>True while emitting or any particle is still alive.</summary>
    public bool IsAlive => (Emitting && _emissionRate > 0f) || _count > 0;

    public void Play() => Emitting = true;

    /// <summary>Stops emitting; live particles fade out as usual.</summary>
    public void Stop() => Emitting = false;

    public void Clear()
    {
        _count = 0;
        _emitOwed = 0f;
    }

    /// <summary>Emits particles at once, whatever the emission state.</summary>
    public void Emit(int count)
    {
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn(pos, rot, 0f);
    }

    /// <summary>The colour of a particle now (start colour fading towards <see cref="EndAlpha"/>).</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.LifeFraction;
        return p.Color.WithAlpha(p.Color.A * (1f + (EndAlpha - 1f) * t));
    }

    /// <summary>The width of a particle now.</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (EndSizeScale - 1f) * p.LifeFraction);

    /// <summary>Share of <see cref="EmissionRate"/> emitted, 0 to 1: the graphics preset's particle amount.</summary>
    public float AmountScale { get; set; } = 1f;

    protected internal override void Update()
    {
        AmountScale = Engine.PlayerSettings.Video.Quality.ParticleAmount;
        Simulate(Time.DeltaTime);
    }

    /// <summary>Advances every particle and emits new ones; the frame does this, tests may call it directly.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        float drag = MathF.Pow(Math.Clamp(VelocityKeptPerSecond, 0f, 1f), dt);
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        int alive = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = p.Velocity * drag + gravity;
            p.Position += p.Velocity * dt;
            if (alive != i) _particles[alive] = p;
            alive++;
        }
        _count = alive;

        if (!Emitting || _emissionRate <= 0f)
        {
            _emitOwed = 0f;
            return;
        }
        _emitOwed += _emissionRate * Math.Clamp(AmountScale, 0f, 1f) * dt;
        if (_emitOwed < 1f) return;
        var pos = Transform.Position;
        var rot = Transform.Rotation;
        int n = (int)_emitOwed;
        _emitOwed -= n;
        for (int i = 0; i < n && _count < _maxParticles; i++)
        {
            // Spread births over the frame so a slow frame does not emit a clump.
            Spawn(pos, rot, dt * (i + 0.5f) / n);
        }
    }

    private void Spawn(Vector3 pos, Quaternion rot, float age)
    {
        float half = ConeAngle * MathF.PI / 180f;
        float cosMax = MathF.Cos(half);
        float z = 1f - NextFloat() * (1f - cosMax);
        float r = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        float a = NextFloat() * MathF.Tau;
        var dir = Vector3.Transform(new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z), rot);
        float speed = StartSpeed * (0.8f + 0.4f * NextFloat());
        ref var p = ref _particles[_count++];
        p.Velocity = dir * speed;
        p.Position = pos + p.Velocity * age;
        p.Age = age;
        p.Lifetime = Math.Max(0.01f, StartLifetime * (0.85f + 0.3f * NextFloat()));
        p.Size = StartSize * (0.8f + 0.4f * NextFloat());
        p.Color = StartColor;
    }

    private float NextFloat()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
