using System.Numerics;

namespace Brimble.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU, one step per frame in scaled game time (after the late
/// updates of the components before it). A cycle lasts <see cref="Duration"/> seconds; during
/// it the system emits <see cref="RateOverTime"/> particles per second and its
/// <see cref="Bursts"/>, then starts over when <see cref="Looping"/>, or stops emitting. Each
/// particle starts on the <see cref="Shape"/> with a lifetime, speed, size and colour drawn
/// from the start ranges, falls with <see cref="GravityModifier"/> × <see cref="Gravity"/>, and
/// dies at the end of its lifetime; it moves at its velocity times <see cref="SpeedMultiplier"/>.
/// The renderer draws <see cref="Particles"/> as camera-facing squares with <see cref="Material"/>,
/// in the sorting layer <see cref="SortingLayerID"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const int MaxCatchUpCycles = 64;

    private Particle[] particles = new Particle[64];
    private int count;
    private int maxParticles = 1000;
    private float duration = 5f;
    private Random random;
    private bool playing, emitting, paused;
    private float cycleTime, delayLeft, rateAccumulator;
    private float speedMultiplier = 1f;

    public ParticleSystem()
    {
        random = new Random(Rng.Range(0, int.MaxValue));
    }

    // ---- settings ----

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A particle cycle must last a positive time, not {value}.");
    }

    public bool Looping { get; set; } = true;

    /// <summary>Start playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission.</summary>
    public float StartDelay { get; set; }

    public FloatRange StartLifetime { get; set; } = 5f;
    public FloatRange StartSpeed { get; set; } = 5f;
    public FloatRange StartSize { get; set; } = 1f;
    public ParticleStartColor StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the colour over each particle's life (0 at birth, 1 at death); null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size at death as a share of the start size; the size changes linearly over the life.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>How strongly <see cref="Gravity"/> pulls the particles (0: not at all).</summary>
    public float GravityModifier { get; set; }

    /// <summary>The world's gravity as the particles feel it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Step in real time instead of scaled game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Emission stops while this many particles live.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set => maxParticles = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The particle limit cannot be negative.");
    }

    /// <summary>Switches the rate and the bursts on or off without stopping the system.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; } = new();

    /// <summary>How the particles are drawn (a "Particle" material); null draws soft white dots.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// The sorting layer drawn in (<see cref="SortingLayers"/>): on the default layer, among the
    /// camera's transparent things; on the screen layer, with the screens.
    /// </summary>
    public int SortingLayerID { get; set; } = SortingLayers.Default;

    /// <summary>
    /// Within the default layer: among transparent things at equal distance, higher draws later (on
    /// top). On the screen layer: the draw order (<see cref="UI.Canvas.DrawOrder"/>) of the canvas the particles draw just under.
    /// </summary>
    public int SortingOrder { get; set; }

    /// <summary>Multiplies every particle's velocity as it moves, all its life (1: as born; 0.5: half as fast).</summary>
    public float SpeedMultiplier
    {
        get => speedMultiplier;
        set => speedMultiplier = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), $"A particle speed multiplier must be a finite number, not {value}.");
    }

    // ---- state ----

    /// <summary>Between <see cref="Play"/> and <see cref="Stop"/>, or until a non-looping system has finished and its last particle has died.</summary>
    public bool IsPlaying => playing;

    /// <summary>Still in a cycle that emits (playing and not finished).</summary>
    public bool IsEmitting => playing && emitting;

    public bool IsPaused => paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => cycleTime;

    public int ParticleCount => count;

    /// <summary>The live particles, valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Makes the random draws repeatable.</summary>
    public void SetRandomSeed(int seed) => random = new Random(seed);

    // ---- control ----

    /// <summary>Starts a new cycle (or resumes a paused one). Does nothing while already playing.</summary>
    public void Play()
    {
        if (paused)
        {
            paused = false;
            if (playing) return;
        }
        if (playing) return;
        playing = true;
        emitting = true;
        cycleTime = 0f;
        rateAccumulator = 0f;
        delayLeft = MathF.Max(StartDelay, 0f);
    }

    /// <summary>Freezes the particles and the cycle until <see cref="Play"/>.</summary>
    public void Pause() => paused = true;

    /// <summary>Stops emitting; the particles alive live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (clear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, playing or not (as many as the limit allows); none under reduced motion.</summary>
    public void Emit(int n)
    {
        if (Motion.Of(Scene).Reduced) return;
        for (int i = 0; i < n && count < maxParticles; i++) EmitOne();
    }

    /// <summary>The colour a particle shows now: its start colour times the colour over its life.</summary>
    public Color CurrentColor(in Particle p) =>
        ColorOverLifetime is null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    /// <summary>The size a particle shows now.</summary>
    public float CurrentSize(in Particle p) => p.StartSize * (1f + (EndSizeMultiplier - 1f) * p.NormalizedAge);

    /// <summary>The world position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) =>
        SimulationSpace == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Advances the system by <paramref name="deltaTime"/> seconds: ages and moves the particles, then emits.</summary>
    public void Simulate(float deltaTime)
    {
        if (count > 0 && Motion.Of(Scene).Reduced) Clear();
        if (paused || !(deltaTime > 0f) || !float.IsFinite(deltaTime)) return;
        UpdateParticles(deltaTime);
        if (playing && emitting) Advance(deltaTime);
        if (playing && !emitting && count == 0) playing = false;
    }

    protected internal override void OnEnable()
    {
        RenderWorld.Of(Scene).Add(this);
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Of(Scene).Remove(this);
        Stop(clear: true);
    }

    protected internal override void LateUpdate() =>
        Simulate(UseUnscaledTime ? GameObject.Scene.Time.UnscaledDeltaTime : GameObject.Scene.Time.DeltaTime);

    // ---- simulation ----

    private void UpdateParticles(float dt)
    {
        var g = Gravity * GravityModifier;
        if (SimulationSpace == SimulationSpace.Local && g != Vector3.Zero) g = Transform.InverseTransformDirection(g);
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * (speedMultiplier * dt);
            i++;
        }
    }

    private void Advance(float dt)
    {
        float remaining = dt;
        if (delayLeft > 0f)
        {
            float used = MathF.Min(delayLeft, remaining);
            delayLeft -= used;
            remaining -= used;
        }
        int cycles = 0;
        while (remaining > 0f && emitting)
        {
            float left = duration - cycleTime;
            float step = MathF.Min(remaining, left);
            bool endOfCycle = step >= left;
            float from = cycleTime, to = endOfCycle ? duration : cycleTime + step;
            if (EmissionEnabled)
            {
                rateAccumulator += RateOverTime * step;
                int n = (int)rateAccumulator;
                rateAccumulator -= n;
                Emit(n);
                foreach (var b in Bursts)
                {
                    for (int c = 0; c < Math.Max(b.Cycles, 1); c++)
                    {
                        float at = b.Time + c * b.Interval;
                        if (at >= from && (at < to || (endOfCycle && at <= to))) Emit(b.Count);
                    }
                }
            }
            cycleTime = to;
            remaining -= step;
            if (endOfCycle)
            {
                if (Looping && ++cycles < MaxCatchUpCycles) cycleTime = 0f;
                else if (Looping) { cycleTime = 0f; break; }
                else emitting = false;
            }
        }
    }

    private void EmitOne()
    {
        if (count == particles.Length) Array.Resize(ref particles, Math.Min(Math.Max(particles.Length * 2, 16), Math.Max(maxParticles, 1)));
        SampleShape(out var position, out var direction);
        float speed = StartSpeed.Lerp(Next());
        var velocity = direction * speed;
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(position);
            velocity = Transform.TransformDirection(velocity);
        }
        particles[count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            StartColor = StartColor.Evaluate(cycleTime / duration, Next()),
            StartSize = StartSize.Lerp(Next()),
            Lifetime = MathF.Max(StartLifetime.Lerp(Next()), 1e-4f),
            Age = 0f,
        };
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var s = Shape;
        switch (s.Type)
        {
            case ParticleShapeType.Sphere:
            {
                direction = RandomUnitVector();
                float r = s.EmitFromEdge ? s.Radius : s.Radius * MathF.Cbrt(Next());
                position = direction * r;
                return;
            }
            case ParticleShapeType.Cone:
            {
                float phi = Next() * MathF.Tau;
                float rho = s.EmitFromEdge ? 1f : MathF.Sqrt(Next());
                float angle = MathUtil.Clamp01(s.Angle / 90f) * MathF.PI * 0.5f;
                // With no base to spread from, the directions fill the cone instead.
                float theta = s.Radius > 1e-5f ? angle * rho : angle * MathF.Sqrt(Next());
                position = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f) * (s.Radius * rho);
                direction = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
                return;
            }
            case ParticleShapeType.Circle:
            {
                float phi = Next() * MathF.Tau;
                var d = new Vector3(MathF.Cos(phi), MathF.Sin(phi), 0f);
                position = d * (s.EmitFromEdge ? s.Radius : s.Radius * MathF.Sqrt(Next()));
                direction = d;
                return;
            }
            case ParticleShapeType.Box:
                position = new Vector3((Next() - 0.5f) * s.BoxSize.X, (Next() - 0.5f) * s.BoxSize.Y, (Next() - 0.5f) * s.BoxSize.Z);
                direction = Vector3.UnitZ;
                return;
            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                return;
        }
    }

    private Vector3 RandomUnitVector()
    {
        float z = Next() * 2f - 1f;
        float phi = Next() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>A uniform float from 0 to 1, both ends possible.</summary>
    private float Next()
    {
        const int steps = 1 << 24;
        return random.Next(steps + 1) / (float)steps;
    }
}
