/*
 * Checks particle emission, motion and ageing. Most tests build a system with NewSystem, which
 * leaves the scene unstarted, and advance it themselves through Run or Simulate, so time moves
 * only when they say so. Emit adds particles at once, whereas rates and bursts need Play and
 * passing time. Only the scene test lets a headless host run the frames.
 */
using System.Numerics;
using Brimble.Engine.Rendering;

namespace Brimble.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults keep counts easy to predict: a lifetime of 100 seconds outlasts the runs, the
    /// rate is zero and the seed is fixed so that draws repeat. The setup runs last and can
    /// therefore override them.
    /// </summary>
    private static ParticleSystem NewSystem(Action<ParticleSystem>? setup = null, Engine.Scene? scene = null)
    {
        var s = scene ?? new Engine.Scene();
        var ps = new GameObject(s, "Particles").AddComponent<ParticleSystem>();
        ps.SetRandomSeed(1234);
        ps.PlayOnAwake = false;
        ps.StartLifetime = 100f;
        ps.RateOverTime = 0f;
        setup?.Invoke(ps);
        return ps;
    }

    /// <summary>
    /// The default step of 1/64 is exact in binary, so times such as 0.25 and 0.5 are reached
    /// without drift. Rounding the frame count keeps a quotient such as 1.99 / 0.01 from losing a
    /// frame.
    /// </summary>
    private static void Run(ParticleSystem ps, float seconds, float step = 1f / 64f)
    {
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++) ps.Simulate(step);
    }

    [Theory]
    [InlineData(20f, 1f, 20)]
    [InlineData(20f, 2.5f, 50)]
    [InlineData(7f, 4f, 28)]
    [InlineData(1000f, 1f, 300)]  // capped by the particle limit
    public void The_rate_emits_its_count_per_second_up_to_the_limit(float rate, float seconds, int expected)
    {
        var ps = NewSystem(p => { p.RateOverTime = rate; p.MaxParticles = 300; p.Duration = 10f; });
        ps.Play();
        Run(ps, seconds);
        // One particle fewer is allowed, because the last one falls due right at the end of the
        // run. In the capped row 1000 would be due, but the limit of 300 holds.
        Assert.InRange(ps.ParticleCount, expected - 1, expected);
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_while_looping_and_a_finished_system_stops_playing()
    {
        var looping = NewSystem(p =>
        {
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            // Fires at 0.5, 0.625 and 0.75 within each cycle, two particles each time.
            p.Bursts.Add(new ParticleBurst(0.5f, 2, Cycles: 3, Interval: 0.125f));
        });
        looping.Play();
        Run(looping, 3.5f);
        // Cycles start at 0, 1, 2 and 3: each gives 5 + 3 x 2, except the last which is only half way (5 + 2 + 2... at 3.5 exactly the half burst has not fired).
        Assert.Equal(3 * 11 + 5, looping.ParticleCount);

        // The burst at 0.25 lives 0.5 seconds, so its particles are gone by 0.75. The system still
        // counts as playing at 0.5 and has stopped once its single cycle ends at 1.
        var once = NewSystem(p =>
        {
            p.Duration = 1f;
            p.Looping = false;
            p.StartLifetime = 0.5f;
            p.Bursts.Add(new ParticleBurst(0.25f, 10));
        });
        once.Play();
        Run(once, 0.5f);
        Assert.Equal(10, once.ParticleCount);
        Assert.True(once.IsPlaying);
        Run(once, 0.5f);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsEmitting);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void Particles_live_their_drawn_lifetime_and_then_die()
    {
        var ps = NewSystem(p => p.StartLifetime = new FloatRange(1f, 2f));
        ps.Emit(200);
        Assert.Equal(200, ps.ParticleCount);
        foreach (var p in ps.Particles) Assert.InRange(p.Lifetime, 1f, 2f);
        float shortest = ps.Particles.ToArray().Min(p => p.Lifetime);
        float longest = ps.Particles.ToArray().Max(p => p.Lifetime);
        Assert.True(shortest < 1.1f && longest > 1.9f, "lifetimes spread over the whole range");

        Run(ps, 1.5f);
        // Lifetimes are spread evenly over 1 to 2 seconds, so about half of the 200 should remain
        // at 1.5; the wide band allows for chance.
        Assert.InRange(ps.ParticleCount, 60, 140);
        foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);
        // The total of 2.1 seconds is past the longest possible lifetime.
        Run(ps, 0.6f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Speed_size_and_colour_are_drawn_from_their_ranges()
    {
        var gradient = Gradient.Between(Color.Red, Color.Blue);
        var ps = NewSystem(p =>
        {
            p.StartSpeed = new FloatRange(2f, 4f);
            p.StartSize = new FloatRange(0.1f, 0.3f);
            p.StartColor = ParticleStartColor.RandomFrom(gradient);
            p.Shape.Type = ParticleShapeType.Sphere;
        });
        ps.Emit(300);
        int reddish = 0, bluish = 0;
        foreach (var p in ps.Particles)
        {
            Assert.InRange(p.Velocity.Length(), 2f - 1e-4f, 4f + 1e-4f);
            Assert.InRange(p.StartSize, 0.1f, 0.3f);
            // Every colour lies on the gradient from red to blue.
            Assert.Equal(0f, p.StartColor.G);
            // A colour at t between red and blue has R = 1 - t and B = t, so the two add up to 1.
            Assert.Equal(1f, p.StartColor.R + p.StartColor.B, 4);
            if (p.StartColor.R > 0.5f) reddish++; else bluish++;
        }
        // About 150 of each are expected. Fewer than 101 would mean the colours are not drawn
        // across the whole gradient.
        Assert.True(reddish > 100 && bluish > 100);

        // A plain colour converts to a start colour that gives each particle the same value.
        var fixedColour = NewSystem(p => p.StartColor = Color.Green);
        fixedColour.Emit(5);
        Assert.All(fixedColour.Particles.ToArray(), p => Assert.Equal(Color.Green, p.StartColor));
    }

    [Fact]
    public void A_gradient_start_colour_follows_the_cycle()
    {
        var ps = NewSystem(p =>
        {
            p.Duration = 2f;
            p.RateOverTime = 4f;
            p.StartColor = ParticleStartColor.OverCycle(Gradient.Between(Color.Black, Color.White));
        });
        ps.Play();
        // Stops just short of the 2 second cycle, since a particle born after the wrap would be
        // black again and break the rising order. Four per second gives about eight particles.
        Run(ps, 1.99f, 0.01f);
        // Sorted oldest first, so the red channel must climb from black towards white.
        var ordered = ps.Particles.ToArray().OrderBy(p => -p.Age).Select(p => p.StartColor.R).ToArray();
        Assert.True(ordered.Length >= 7);
        Assert.True(ordered[0] < 0.2f && ordered[^1] > 0.8f);
        for (int i = 1; i < ordered.Length; i++) Assert.True(ordered[i] >= ordered[i - 1]);
    }

    [Theory]
    [InlineData(ParticleShapeType.Sphere)]
    [InlineData(ParticleShapeType.Cone)]
    [InlineData(ParticleShapeType.Circle)]
    [InlineData(ParticleShapeType.Box)]
    [InlineData(ParticleShapeType.Point)]
    public void Particles_start_on_their_shape(ParticleShapeType type)
    {
        // With a start speed of 1 the velocity is a unit vector and serves directly as the
        // direction in the checks below.
        var ps = NewSystem(p =>
        {
            p.Shape.Type = type;
            p.Shape.Radius = 2f;
            p.Shape.Angle = 30f;
            p.Shape.BoxSize = new Vector3(1, 2, 3);
            p.StartSpeed = 1f;
        });
        ps.Emit(200);
        foreach (var p in ps.Particles)
        {
            var dir = p.Velocity;
            switch (type)
            {
                case ParticleShapeType.Sphere:
                    Assert.True(p.Position.Length() <= 2f + 1e-4f);
                    // Very close to the centre the position is too short to give a dependable
                    // direction, so it is skipped.
                    if (p.Position.Length() > 1e-3f) Assert.True(Vector3.Dot(Vector3.Normalize(p.Position), dir) > 0.999f);
                    break;
                case ParticleShapeType.Cone:
                    Assert.Equal(0f, p.Position.Z);
                    Assert.True(new Vector2(p.Position.X, p.Position.Y).Length() <= 2f + 1e-4f);
                    // The angle is measured from the z axis to the cone's side: 30 degrees means z
                    // is at least about 0.866.
                    Assert.True(dir.Z >= MathF.Cos(30f * MathUtil.Deg2Rad) - 1e-4f, $"direction {dir} leaves the cone");
                    break;
                case ParticleShapeType.Circle:
                    Assert.Equal(0f, p.Position.Z);
                    Assert.Equal(0f, dir.Z);
                    Assert.True(p.Position.Length() <= 2f + 1e-4f);
                    break;
                case ParticleShapeType.Box:
                    // The box is centred on the emitter, so each coordinate stays within half of
                    // the size 1, 2, 3.
                    Assert.InRange(p.Position.X, -0.5f, 0.5f);
                    Assert.InRange(p.Position.Y, -1f, 1f);
                    Assert.InRange(p.Position.Z, -1.5f, 1.5f);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
                default:
                    Assert.Equal(Vector3.Zero, p.Position);
                    Assert.Equal(Vector3.UnitZ, dir);
                    break;
            }
        }
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_while_local_ones_follow_it()
    {
        foreach (var space in new[] { SimulationSpace.World, SimulationSpace.Local })
        {
            // With no speed and a point shape, the particle's place depends only on the emitter.
            var ps = NewSystem(p => { p.SimulationSpace = space; p.StartSpeed = 0f; p.Shape.Type = ParticleShapeType.Point; });
            ps.Transform.Position = new Vector3(1, 0, 0);
            ps.Emit(1);
            // Moved after the particle was born; a local particle is carried along to x = 5, while
            // a world one stays at 1.
            ps.Transform.Position = new Vector3(5, 0, 0);
            ps.Simulate(0.1f);
            var at = ps.WorldPosition(ps.Particles[0]);
            Assert.Equal(space == SimulationSpace.World ? new Vector3(1, 0, 0) : new Vector3(5, 0, 0), at);
        }
    }

    [Fact]
    public void Gravity_pulls_by_its_modifier()
    {
        var ps = NewSystem(p => { p.StartSpeed = 0f; p.GravityModifier = 0.5f; p.SimulationSpace = SimulationSpace.World; p.Shape.Type = ParticleShapeType.Point; });
        ps.Emit(1);
        Run(ps, 1f, 0.01f);
        Assert.Equal(-9.81f * 0.5f, ps.Particles[0].Velocity.Y, 3);
        // The exact fall is 4.905 / 2 = 2.4525. Stepping at 0.01 lands slightly to one side,
        // depending on whether speed or position is updated first, and the range admits both.
        Assert.InRange(ps.Particles[0].Position.Y, -2.5f, -2.4f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    [InlineData(0f)]
    public void The_speed_multiplier_scales_how_far_each_particle_goes_and_leaves_its_velocity_as_born(float multiplier)
    {
        var ps = NewSystem(p => { p.StartSpeed = 4f; p.SpeedMultiplier = multiplier; p.SimulationSpace = SimulationSpace.World; p.Shape.Type = ParticleShapeType.Point; });
        ps.Emit(1);
        Run(ps, 1f, 0.01f);
        Assert.Equal(4f, ps.Particles[0].Velocity.Z, 3);
        // At multiplier 0.5 the particle covers 2 units in one second while its stored velocity
        // still reads 4.
        Assert.Equal(4f * multiplier, ps.Particles[0].Position.Z, 2);
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.SpeedMultiplier = float.NaN);
    }

    [Fact]
    public void Stop_clear_and_play_control_emission_and_the_live_particles()
    {
        var ps = NewSystem(p => p.RateOverTime = 10f);
        ps.Play();
        Run(ps, 1f);
        int n = ps.ParticleCount;
        Assert.InRange(n, 9, 10);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        Run(ps, 1f);
        Assert.Equal(n, ps.ParticleCount);   // alive, but no new ones

        // Playing and emitting are separate switches: with emission off the clock runs but nothing
        // is born.
        ps.EmissionEnabled = false;
        ps.Play();
        Run(ps, 1f);
        Assert.Equal(n, ps.ParticleCount);   // playing with emission switched off
        ps.EmissionEnabled = true;
        Run(ps, 1f);
        // Only one second's worth is added, so the time spent with emission off is not caught up.
        Assert.InRange(ps.ParticleCount, n + 9, n + 10);

        ps.Pause();
        Run(ps, 1f);
        Assert.InRange(ps.ParticleCount, n + 9, n + 10);
        Assert.True(ps.IsPaused);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        ps.MaxParticles = 3;
        // Emit works on a stopped system, yet it respects the particle limit: ten are asked for
        // and three appear.
        ps.Emit(10);
        Assert.Equal(3, ps.ParticleCount);
    }

    [Fact]
    public void In_a_scene_it_plays_on_awake_in_scaled_time_and_clears_when_hidden()
    {
        var s = new Engine.Scene();
        // Built without NewSystem, so PlayOnAwake keeps its default and the host has to start the
        // system.
        var ps = new GameObject(s, "P").AddComponent<ParticleSystem>();
        ps.RateOverTime = 30f;
        ps.StartLifetime = 100f;
        var host = new HeadlessHost(s);
        host.RunFrames(30, 1f / 30f);
        Assert.InRange(ps.ParticleCount, 28, 30);   // the first frame starts the system

        // At time scale zero the frames still run, but the system gets no time to emit or age.
        s.Time.TimeScale = 0f;
        int n = ps.ParticleCount;
        host.RunFrames(30, 1f / 30f);
        Assert.Equal(n, ps.ParticleCount);

        // Deactivating the object drops its live particles at once, without waiting for another
        // frame.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Empty(RenderWorld.Of(s).ParticleSystems);
    }

    [Fact]
    public void Colour_and_size_change_over_each_particle_s_life()
    {
        var ps = NewSystem(p =>
        {
            p.StartLifetime = 2f;
            p.StartSize = 1f;
            p.EndSizeMultiplier = 0f;
            p.StartColor = new Color(1f, 0.5f, 1f);
            p.ColorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        var part = ps.Particles[0];
        // A quarter of the 2 second life has passed, so the size is 1 - 0.25 = 0.75. The lifetime
        // gradient is multiplied into the start colour, which leaves its green of 0.5 alone and
        // lowers only alpha.
        Assert.Equal(0.75f, ps.CurrentSize(part), 4);
        Assert.Equal(new Color(1f, 0.5f, 1f, 0.75f), ps.CurrentColor(part));
    }
}
