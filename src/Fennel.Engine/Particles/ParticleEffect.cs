using System.Numerics;

namespace Fennel.Engine;

/// <summary>
/// A particle effect simulated headless: bursts and continuous emission from the object's world
/// position, moved by speed and gravity, fading from the start to the end colour and size over their
/// lifetime. The renderer draws <see cref="Particles"/>. Directions and speeds come from the world's
/// random generator, so a seeded world repeats the same effect.
/// </summary>
public sealed class ParticleEffect : Component
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _live;
    private bool _playing;
    private float _emitDebt;

    /// <summary>Particles emitted at once by each <see cref="Play"/>.</summary>
    public int Burst { get; set; } = 20;
    /// <summary>Seconds each particle lives.</summary>
    public float Lifetime { get; set; } = 1f;
    /// <summary>Start speed in units per second.</summary>
    public float Speed { get; set; } = 3f;
    /// <summary>Each particle's speed is Speed × (1 − a random share up to this fraction).</summary>
    public float SpeedVariation { get; set; } = 0.3f;
    /// <summary>Half-angle in degrees of the cone around <see cref="Direction"/>; 180 sprays a full sphere.</summary>
    public float Spread { get; set; } = 30f;
    /// <summary>Axis of the cone in the object's own frame.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; }
    /// <summary>Keeps emitting <see cref="Rate"/> particles per second until <see cref="Stop"/>.</summary>
    public bool Loop { get; set; }
    public float Rate { get; set; } = 10f;
    /// <summary>Plays each time the effect becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Simulates by unscaled time, so the effect runs on while the game is slowed or paused.</summary>
    public bool UseRealTime { get; set; }
    /// <summary>Upper bound on live particles; emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 2000;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, or until a burst's last particle dies.</summary>
    public bool IsPlaying => _playing && (Loop || _live > 0);

    /// <summary>True while any particle lives (also after <see cref="Stop"/>, while the last ones fade).</summary>
    public bool IsAlive => _live > 0;

    /// <summary>How many times <see cref="Play"/> has been called.</summary>
    public int PlayCount { get; private set; }

    public int LiveCount => _live;

    /// <summary>The live particles, for drawing; valid until the next frame.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _live);

    /// <summary>Restarts the effect: clears what is alive and emits a fresh burst. An inactive effect only counts the call.</summary>
    public void Play()
    {
        PlayCount++;
        if (!IsActiveAndEnabled) return;
        EnsureCapacity();
        _live = 0;
        _emitDebt = 0f;
        _playing = true;
        Emit(Math.Max(0, Burst));
    }

    /// <summary>
    /// Makes the particle store for the current settings now, so that the first <see cref="Play"/>
    /// allocates nothing: an effect made at a level's spawn but first played in the middle of a fight.
    /// </summary>
    public void Prepare() => EnsureCapacity();

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _live = 0;

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _live = 0;
    }

    protected internal override void Update()
    {
        float dt = UseRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        Simulate(dt);
        if (_playing && !Loop && _live == 0) _playing = false;
        if (_playing && Loop && Rate > 0f)
        {
            _emitDebt += Rate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        int i = 0;
        while (i < _live)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the renderer, so the last live particle fills the gap.
                _particles[i] = _particles[--_live];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            float t = p.Age / p.Lifetime;
            p.Color = Color.Lerp(StartColor, EndColor, t);
            p.Size = StartSize + (EndSize - StartSize) * t;
            i++;
        }
    }

    private void EnsureCapacity()
    {
        int wanted = Math.Max(0, Burst);
        if (Loop) wanted += (int)MathF.Ceiling(Math.Max(0f, Rate) * Math.Max(0f, Lifetime)) + 1;
        wanted = Math.Min(wanted, Math.Max(0, MaxParticles));
        if (_particles.Length < wanted) Array.Resize(ref _particles, wanted);
    }

    private void Emit(int count)
    {
        if (count <= 0 || Lifetime <= 0f) return;
        if (_live + count > _particles.Length)
        {
            // Only when settings grew after Play; steady emission never gets here.
            int grown = Math.Min(Math.Max(_particles.Length * 2, _live + count), Math.Max(0, MaxParticles));
            if (grown > _particles.Length) Array.Resize(ref _particles, grown);
            count = Math.Min(count, _particles.Length - _live);
        }
        var origin = Transform.Position;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector3.Normalize(Transform.TransformDirection(Direction)) : Vector3.UnitY;
        var toAxis = FromUp(axis);
        float cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * Rotations.Deg2Rad);
        for (int k = 0; k < count; k++)
        {
            // Uniform over the spherical cap around +y, then turned onto the cone's axis.
            float cosTheta = Rng.Range(cosSpread, 1f);
            float sinTheta = MathF.Sqrt(Math.Max(0f, 1f - cosTheta * cosTheta));
            float phi = Rng.Range(0f, MathF.Tau);
            var local = new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
            float speed = Speed * (1f - Mathx.Clamp01(SpeedVariation) * Rng.Value);
            _particles[_live++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, toAxis) * speed,
                Age = 0f,
                Lifetime = Lifetime,
                Color = StartColor,
                Size = StartSize,
            };
        }
    }

    /// <summary>The shortest rotation that turns +y onto the given unit axis.</summary>
    private static Quaternion FromUp(Vector3 axis)
    {
        float d = Vector3.Dot(Vector3.UnitY, axis);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var c = Vector3.Cross(Vector3.UnitY, axis);
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
