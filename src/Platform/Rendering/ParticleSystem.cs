/*
 * Simulates short-lived particles on the CPU and turns them into quads for the renderer. Enabled
 * systems sit in a static list; each one's Update emits, ages and moves its own particles, and
 * CollectAll then walks the list and passes a quad per particle to Graphics. Spawn is the single
 * way in, for continuous emission and bursts alike. A static particle count shared by the systems
 * is held against RenderSettings.ParticleBudget, so code that adds or removes particles must keep
 * that count in step.
 */
using System.Numerics;

namespace CrumpleZone.Platform.Rendering;

/// <summary>Looks the particle systems come in.</summary>
public enum ParticleKind
{
    Smoke,
    Fire,
    Sparks,
    Shards,
    Dust,
}

/// <summary>
/// Simple camera-facing particles: smoke, fire, sparks and shards. Emits continuously at
/// <see cref="Rate"/> while playing, or in bursts with <see cref="Emit"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static readonly List<ParticleSystem> Live = new();

    internal static int LiveCount => Live.Count;
    /// <summary>
    /// Particles held by all systems together, disabled ones included, because OnDisable leaves a
    /// system's particles in its list.
    /// </summary>
    private static int _liveParticles;
    private readonly List<Particle> _particles = new();
    /// <summary>
    /// Fraction of a particle still owed from earlier frames, so low rates emit correctly at high
    /// frame rates.
    /// </summary>
    private float _emitCarry;
    private Random _random = new(1234);

    public ParticleKind Kind { get; set; } = ParticleKind.Smoke;
    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 20f;
    public float Lifetime { get; set; } = 2f;
    public float StartSize { get; set; } = 0.5f;
    public float EndSize { get; set; } = 2f;
    public float StartSpeed { get; set; } = 1f;
    /// <summary>Random spread of the start direction (0 = straight along the emitter's up, 1 = any direction).</summary>
    public float Spread { get; set; } = 0.3f;
    public Vector3 Gravity { get; set; } = new(0, 0.5f, 0);
    public Color StartColor { get; set; } = new(90, 90, 90, 200);
    public Color EndColor { get; set; } = new(60, 60, 60, 0);
    /// <summary>Particles live in the world (they stay behind a moving emitter).</summary>
    public bool WorldSpace { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public int ParticleCount => _particles.Count;
    /// <summary>Scales the emission rate (smoke getting thicker as a car takes damage).</summary>
    public float RateMultiplier { get; set; } = 1f;

    /// <summary>
    /// Smoke has no case because the property defaults are its look. Sparks and shards get a rate
    /// of 0, so they appear only through Emit. The values are set before the component is attached,
    /// as Awake reads Rate.
    /// </summary>
    public static ParticleSystem Preset(GameObject go, ParticleKind kind)
    {
        var ps = new ParticleSystem { Kind = kind };
        switch (kind)
        {
            case ParticleKind.Fire:
                ps.Rate = 40; ps.Lifetime = 0.7f; ps.StartSize = 0.6f; ps.EndSize = 0.1f; ps.StartSpeed = 2f; ps.Spread = 0.25f;
                ps.Gravity = new Vector3(0, 2f, 0); ps.StartColor = new Color(255, 200, 80, 230); ps.EndColor = new Color(200, 40, 10, 0);
                break;
            case ParticleKind.Sparks:
                ps.Rate = 0; ps.Lifetime = 0.5f; ps.StartSize = 0.08f; ps.EndSize = 0.02f; ps.StartSpeed = 7f; ps.Spread = 1f;
                ps.Gravity = new Vector3(0, -9.8f, 0); ps.StartColor = new Color(255, 230, 150); ps.EndColor = new Color(255, 120, 20, 0);
                break;
            case ParticleKind.Shards:
                ps.Rate = 0; ps.Lifetime = 1.5f; ps.StartSize = 0.12f; ps.EndSize = 0.1f; ps.StartSpeed = 5f; ps.Spread = 1f;
                ps.Gravity = new Vector3(0, -9.8f, 0); ps.StartColor = new Color(200, 230, 255, 220); ps.EndColor = new Color(200, 230, 255, 0);
                break;
            case ParticleKind.Dust:
                ps.Rate = 10; ps.Lifetime = 1.5f; ps.StartSize = 0.4f; ps.EndSize = 1.6f; ps.StartSpeed = 0.5f; ps.Spread = 0.8f;
                ps.Gravity = new Vector3(0, 0.2f, 0); ps.StartColor = new Color(160, 150, 130, 120); ps.EndColor = new Color(160, 150, 130, 0);
                break;
        }
        return go.AddComponent(ps);
    }

    public override void Awake()
    {
        // Seeding from the object's id makes the random sequence repeatable for the same id.
        _random = new Random(GameObject.Id);
        // A system whose rate is 0 here starts stopped; raising Rate later emits nothing until
        // Play is called.
        IsPlaying = PlayOnAwake && Rate > 0;
    }

    public override void OnEnable() => Live.Add(this);
    public override void OnDisable() => Live.Remove(this);

    public override void OnDestroy()
    {
        // Returns this system's share of the budget; emptying the list as well makes a repeated
        // call subtract zero.
        _liveParticles -= _particles.Count;
        _particles.Clear();
    }

    public void Play() => IsPlaying = true;
    public void Stop() => IsPlaying = false;

    public void Clear()
    {
        _liveParticles -= _particles.Count;
        _particles.Clear();
    }

    /// <summary>Emits a burst now.</summary>
    public void Emit(int count)
    {
        // Works while stopped and ignores Rate, but Spawn checks the budget each time, so a burst
        // can come out smaller than asked.
        for (var i = 0; i < count; i++) Spawn();
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        if (IsPlaying && Rate > 0)
        {
            _emitCarry += Rate * RateMultiplier * dt;
            // With Rate 40 and a 0.0625 s frame, 2.5 is added: two particles spawn and 0.5 is
            // carried over. The carry drops even when Spawn refuses, so no backlog builds up at a
            // full budget.
            while (_emitCarry >= 1f)
            {
                _emitCarry -= 1f;
                Spawn();
            }
        }
        // Runs backwards so that RemoveAt shifts only entries already handled. It also runs when
        // stopped, letting existing particles finish.
        for (var i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                _liveParticles--;
                continue;
            }
            p.Velocity += Gravity * dt;
            // Drag: over 0.1 s smoke keeps 92% of its velocity, other kinds 99%. The floor of 0
            // stops a very long frame from reversing the motion.
            p.Velocity *= MathF.Max(0, 1f - (Kind == ParticleKind.Smoke ? 0.8f : 0.1f) * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            // Particle is a struct, so p is a copy and must be written back.
            _particles[i] = p;
        }
    }

    private void Spawn()
    {
        if (_liveParticles >= RenderSettings.ParticleBudget) return;
        var up = Transform.Up;
        var rnd = new Vector3((float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1, (float)_random.NextDouble() * 2 - 1);
        // Spread blends from the emitter's up to a random vector; if the two cancel out, up is
        // used.
        var dir = MathUtil.SafeNormalize(Vector3.Lerp(up, rnd, Spread));
        if (dir == Vector3.Zero) dir = up;
        var speed = StartSpeed * (0.6f + 0.8f * (float)_random.NextDouble());
        // Local particles store only an offset from the emitter; Collect adds its current
        // position, not its rotation.
        var origin = WorldSpace ? Transform.Position : Vector3.Zero;
        _particles.Add(new Particle
        {
            Position = origin,
            Velocity = dir * speed,
            Life = Lifetime * (0.7f + 0.6f * (float)_random.NextDouble()),
            Rotation = (float)_random.NextDouble() * 360f,
            Spin = ((float)_random.NextDouble() - 0.5f) * 90f,
        });
        _liveParticles++;
    }

    internal static void CollectAll()
    {
        foreach (var ps in Live) ps.Collect();
    }

    private void Collect()
    {
        if (_particles.Count == 0) return;
        var blend = Kind is ParticleKind.Fire or ParticleKind.Sparks ? BlendMode.Additive : BlendMode.Transparent;
        var offset = WorldSpace ? Vector3.Zero : Transform.Position;
        foreach (var p in _particles)
        {
            // Update removes a particle once its age reaches its life, so with a positive lifetime
            // this stays below 1.
            var t = p.Age / p.Life;
            Graphics.AddParticle(new ParticleQuad(p.Position + offset, MathUtil.LerpUnclamped(StartSize, EndSize, t), p.Rotation, Color.Lerp(StartColor, EndColor, t), blend));
        }
    }

    internal static void ResetAll()
    {
        Live.Clear();
        _liveParticles = 0;
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
    }
}
