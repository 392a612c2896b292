/*
 * Checks particle systems and trail renderers by stepping a real runtime at a fixed 60 frames per
 * second and reading back counts, positions and curve values. Particle tests build a quiet system
 * through Particles, start it with Play or Emit, then call Run to pass simulated time; trail tests
 * move the entity and run single frames themselves. Particles reaches the runtime through
 * GameRuntime.Current, so the _runtime field has to exist first. xUnit makes a new instance of the
 * class for each test, so no test inherits another's runtime.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Engine.Tests.Rendering;

public sealed class ParticleAndTrailTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    public void Dispose() => _runtime.Dispose();

    private const float Frame = 1f / 60f;

    /// <summary>
    /// Rounds to whole frames because the division may land just under an integer: 0.3 s gives 18
    /// frames, where a plain cast could give 17. No real time passes.
    /// </summary>
    private void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++) _runtime.RunFrame(Frame);
    }

    /// <summary>
    /// Returns a system that emits nothing by itself: autoplay and the emission rate are off unless
    /// setup turns them on. setup runs last, so it can override both, and it runs inside the build
    /// scope, so the settings are in place before that scope closes.
    /// </summary>
    private static ParticleSystem Particles(Action<ParticleSystem> setup)
    {
        var e = new Entity("fx");
        ParticleSystem ps;
        using (GameRuntime.Current.BeginBuild())
        {
            ps = e.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.EmissionRate = 0f;
            setup(ps);
        }
        return ps;
    }

    [Fact]
    public void Bursts_fire_at_their_time_in_each_cycle_and_particles_die_at_their_lifetime()
    {
        var ps = Particles(p =>
        {
            p.Duration = 1f;
            p.Looping = true;
            p.StartLifetime = 0.5f;
            p.Bursts = [new ParticleBurst(0f, 10), new ParticleBurst(0.25f, 5)];
        });
        ps.Play();
        // The burst at time 0 fires inside Play itself, before any frame has run.
        Assert.Equal(10, ps.ParticleCount);
        Run(0.3f);
        Assert.Equal(15, ps.ParticleCount);
        Run(0.3f); // the first burst has died (0.6 s), the second is 0.35 s old
        Assert.Equal(5, ps.ParticleCount);
        // The total is now 1.05 s, which is 0.05 s into the second cycle. The burst from 0.25 s
        // ended at 0.75 s and its repeat is not due until 1.25 s, so only the ten new particles
        // remain.
        Run(0.45f); // next cycle: burst at 1.0 fired, the 0.25 one died
        Assert.Equal(10, ps.ParticleCount);
    }

    [Fact]
    public void Emission_rate_spawns_per_second_up_to_the_pool_and_stop_lets_particles_finish()
    {
        var ps = Particles(p =>
        {
            p.EmissionRate = 30f;
            p.StartLifetime = 10f;
            p.Duration = 100f;
            p.MaxParticles = 20;
        });
        ps.Play();
        Run(0.5f);
        // 30 per second for 0.5 s is 15; one either way allows for rounding of the fraction
        // carried between frames.
        Assert.InRange(ps.ParticleCount, 14, 16);
        Run(1f);
        Assert.Equal(20, ps.ParticleCount); // the fixed pool is full
        ps.Stop();
        Assert.False(ps.IsPlaying);
        // The oldest particle is about 2 s old here, well inside its 10 s life, so a drop in the
        // count could only come from Stop removing particles.
        Run(0.5f);
        Assert.Equal(20, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Non_looping_system_stops_after_its_duration()
    {
        var ps = Particles(p => { p.Duration = 0.5f; p.Looping = false; p.EmissionRate = 10f; });
        ps.Play();
        Run(0.6f);
        Assert.False(ps.IsPlaying);
        // Emission ended at 0.5 s, but particles already in the air keep the system showing at 0.6
        // s.
        Assert.True(ps.IsEmittingOrShowing);
    }

    /// <summary>
    /// Zero start speed and zero shape radius leave gravity as the only thing that moves the
    /// particle, so X must stay at 3. At 1 s of a 2 s life both curves are read at their midpoint,
    /// which gives 0.5 for size and alpha.
    /// </summary>
    [Fact]
    public void Gravity_speed_and_over_life_curves_shape_each_particle()
    {
        var ps = Particles(p =>
        {
            p.StartSpeed = 0f;
            p.StartLifetime = 2f;
            p.StartSize = 1f;
            p.GravityModifier = 1f;
            p.SimulationSpace = SimulationSpace.World;
            p.ShapeRadius = 0f;
            p.SizeOverLifetime = LifeCurve.Linear(1f, 0f);
            p.ColorOverLifetime = LifeGradient.FadeOut(Color.White);
        });
        ps.Transform.Position = new Vector3(3, 10, 0);
        ps.Emit(1);
        Run(1f);
        var p = ps.Particles[0];
        // Precision 0 compares whole numbers: 10 − 4.905 = 5.095 rounds to 5. That leaves room for
        // the error of integrating frame by frame.
        Assert.Equal(10f - 0.5f * 9.81f, p.Position.Y, 0); // about half g t²
        Assert.Equal(3f, p.Position.X, 3);
        Assert.Equal(0.5f, p.Size, 1);
        Assert.Equal(0.5f, p.Color.A, 1);
    }

    [Fact]
    public void World_space_particles_stay_behind_when_the_entity_moves_local_ones_follow()
    {
        var world = Particles(p => { p.StartSpeed = 0f; p.StartLifetime = 5f; p.ShapeRadius = 0f; p.SimulationSpace = SimulationSpace.World; });
        var local = Particles(p => { p.StartSpeed = 0f; p.StartLifetime = 5f; p.ShapeRadius = 0f; p.SimulationSpace = SimulationSpace.Local; });
        world.Emit(1);
        local.Emit(1);
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        Run(0.1f);
        Assert.Equal(0f, world.Particles[0].Position.X, 3);
        // A local particle's stored position is relative to the entity, so it has to go through
        // the transform before it can be compared in world space.
        Assert.Equal(5f, local.Transform.TransformPoint(local.Particles[0].Position).X, 3);
    }

    [Fact]
    public void Trail_lays_points_by_distance_ages_them_out_and_stops_when_not_emitting()
    {
        var e = new Entity("trail");
        var trail = e.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;
        // Thirty steps of 0.1 end at 2.9, and thirty frames last 0.5 s, the same as the trail's
        // time.
        for (int i = 0; i < 30; i++)
        {
            e.Transform.Position = new Vector3(0, 0, i * 0.1f);
            _runtime.RunFrame(Frame);
        }
        // 2.9 units in 0.5 s of trail: points about every 0.5 units, the newest on the entity.
        Assert.InRange(trail.PointCount, 5, 8);
        Assert.Equal(2.9f, trail.GetPoint(trail.PointCount - 1).Position.Z, 3);
        // The last pair is left out because the newest point rides on the entity and may be closer
        // than the minimum distance to the one before it. The small slack covers float error.
        for (int i = 1; i < trail.PointCount - 1; i++)
        {
            float gap = trail.GetPoint(i).Position.Z - trail.GetPoint(i - 1).Position.Z;
            Assert.True(gap >= 0.5f - 1e-4f, $"gap {gap} below the minimum distance");
        }
        trail.Emitting = false;
        // The jump to 10 would lay a point if the trail were still emitting; 0.6 s then outlasts
        // the 0.5 s life of the old points.
        e.Transform.Position = new Vector3(0, 0, 10);
        Run(0.6f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Trail_ring_drops_the_oldest_point_when_full_and_clear_empties_it()
    {
        var e = new Entity("trail");
        var trail = e.AddComponent<TrailRenderer>();
        trail.Time = 100f;
        trail.MinVertexDistance = 0.01f;
        trail.MaxPoints = 4;
        for (int i = 0; i < 10; i++)
        {
            e.Transform.Position = new Vector3(i, 0, 0);
            _runtime.RunFrame(Frame);
        }
        Assert.Equal(4, trail.PointCount);
        // Ten positions, 0 to 9, go into four slots, so 6, 7, 8 and 9 survive. Index 0 is the
        // oldest.
        Assert.Equal(6f, trail.GetPoint(0).Position.X, 3);
        Assert.Equal(9f, trail.GetPoint(3).Position.X, 3);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void Width_and_colour_follow_their_curves_over_a_points_life()
    {
        var trail = new Entity("t").AddComponent<TrailRenderer>();
        trail.Width = 2f;
        trail.WidthOverLifetime = new LifeCurve((0f, 1f), (0.5f, 0.5f), (1f, 0f));
        trail.ColorOverLifetime = LifeGradient.Linear(Color.Red, Color.Blue);
        Assert.Equal(2f, trail.WidthAt(0f), 4);
        // 0.25 is halfway between the keys (0, 1) and (0.5, 0.5), so the curve gives 0.75, and
        // times the width of 2 that is 1.5. Past the last key, as with 2 below, the curve holds
        // its end value.
        Assert.Equal(1.5f, trail.WidthAt(0.25f), 4);
        Assert.Equal(0f, trail.WidthAt(2f), 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f), trail.ColorAt(0.5f));
    }
}
