/*
 * Checks the interface particle system by stepping it by hand. Burst sets up a predictable
 * emitter, Play starts it, and Simulate advances it by exact times, so positions and counts can be
 * compared with simple arithmetic. What is drawn is read back from the mesh that PopulateMesh
 * fills, in screen pixels, four vertices to a particle. The mesh has to be cleared between fills.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;

namespace Skidspot.Engine.Tests.UI;

/// <summary>Interface particles: a burst from the element, gravity, lifetimes, homing onto a moved element, and the mesh they draw.</summary>
public sealed class UiParticlesTests : UiFixture
{
    // Half the reference size: the canvas scales reference units to screen pixels by 0.5.
    public UiParticlesTests() : base(360, 640) { }

    /// <summary>
    /// Nothing starts before Play, each life lasts exactly one second and the seed is fixed, so
    /// runs repeat. The limit of 64 lies above the bursts used here, 48 at most, so it does not cut
    /// them short.
    /// </summary>
    private UiParticles Burst(Vector2 _position, int _count = 20)
    {
        var rt = Rect("burst", Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(10, 10), _position);
        var p = rt.Entity.AddComponent<UiParticles>();
        p.PlayOnStart = false;
        p.BurstCount = _count;
        p.MaxParticles = 64;
        p.Lifetime = new FloatRange(1f, 1f);
        p.SetSeed(7);
        return p;
    }

    /// <summary>
    /// The matrix's translation row is where the local origin, the element's pivot, lands on
    /// screen.
    /// </summary>
    private static Vector2 ScreenOf(RectTransform _rt)
    {
        var m = _rt.LocalToScreen();
        return new Vector2(m.M31, m.M32);
    }

    [Fact]
    public void A_burst_throws_every_particle_from_the_element_and_they_die_at_the_end_of_their_lives()
    {
        var p = Burst(new Vector2(100, -200));
        p.Gravity = 0f;
        p.Drag = 0f;
        p.Speed = new FloatRange(400f, 400f);
        p.Play();
        // A step of zero time releases the burst without ageing or moving it, so the mesh below
        // shows the particles at their start.
        p.Simulate(0f);
        Assert.Equal(20, p.AliveCount);

        var mesh = new UiMesh();
        p.PopulateMesh(mesh, Mathematics.Color.White);
        Assert.Equal(80, mesh.VertexCount);
        var origin = ScreenOf(p.Entity.GetComponent<RectTransform>()!);
        foreach (var v in mesh.Vertices) Assert.True(Vector2.Distance(v.Position, origin) < 40f, $"{v.Position} vs {origin}");

        // After half a second at 400 reference units a second every particle is 100 screen pixels out (scale 0.5).
        p.Simulate(0.5f);
        mesh.Clear();
        p.PopulateMesh(mesh, Mathematics.Color.White);
        for (int q = 0; q < mesh.VertexCount; q += 4)
        {
            // Vertices 0 and 2 of a quad are opposite corners, so their midpoint is the particle's
            // centre however it is turned.
            var centre = (mesh.Vertices[q].Position + mesh.Vertices[q + 2].Position) * 0.5f;
            Assert.InRange(Vector2.Distance(centre, origin), 99f, 101f);
        }
        // Brings the age to 1.01 seconds, just past the one-second life.
        p.Simulate(0.51f);
        Assert.Equal(0, p.AliveCount);
        Assert.False(p.IsShowing);
    }

    [Fact]
    public void Gravity_pulls_towards_the_bottom_of_the_screen()
    {
        var p = Burst(Vector2.Zero, 10);
        p.Speed = new FloatRange(0f, 0f);
        p.Gravity = 1000f;
        p.Drag = 0f;
        p.Play();
        p.Simulate(0f);
        var origin = ScreenOf(p.Entity.GetComponent<RectTransform>()!);
        // Transforms a direction, so the translation is ignored. This gives the screen's downward
        // direction without assuming which way its Y axis runs.
        var down = Vector2.Normalize(Vector2.TransformNormal(new Vector2(0, -1), p.Entity.GetComponent<RectTransform>()!.LocalToScreen()));
        // Half a second of fall covers ½ × 1000 × 0.5² = 125 units, about 62 pixels at scale 0.5,
        // so the 50-pixel limit allows for the stepping.
        for (int i = 0; i < 30; i++) p.Simulate(1f / 60f);
        var mesh = new UiMesh();
        p.PopulateMesh(mesh, Mathematics.Color.White);
        var centre = (mesh.Vertices[0].Position + mesh.Vertices[2].Position) * 0.5f;
        Assert.True(Vector2.Dot(centre - origin, down) > 50f, $"fell {Vector2.Dot(centre - origin, down)} px");
    }

    [Fact]
    public void Homing_particles_fly_to_where_the_element_was_moved_and_vanish_there_before_their_lives_end()
    {
        var p = Burst(new Vector2(0, -300));
        p.Lifetime = new FloatRange(3f, 3f);
        p.HomeAfter = 0.5f;
        p.Play();
        p.Simulate(0f);
        // Runs up to the moment homing begins, at 0.5 seconds. All 20 must still be alive, so that
        // later losses come from arriving.
        for (int i = 0; i < 30; i++) p.Simulate(1f / 60f);
        Assert.Equal(20, p.AliveCount);

        var target = Rect("counter", Canvas.Transform, new Vector2(1, 1), new Vector2(50, 50), new Vector2(-60, -60));
        var rt = p.Entity.GetComponent<RectTransform>()!;
        // Moves the emitter after its particles have left, so they must head for its current place
        // and not the one they started from.
        p.Transform.Position = target.Transform.Position;
        Assert.True(Vector2.Distance(ScreenOf(rt), ScreenOf(target)) < 0.5f);

        int frames = 0;
        while (p.AliveCount > 0 && frames < 120)
        {
            p.Simulate(1f / 60f);
            frames++;
        }
        Assert.Equal(0, p.AliveCount);
        // Even 90 frames after the first half second make two seconds in total, so the particles
        // cannot have died of age.
        Assert.InRange(frames, 5, 90); // well before the 3-second lifetime
    }

    [Fact]
    public void Running_and_drawing_allocate_nothing()
    {
        var p = Burst(Vector2.Zero, 48);
        p.EmissionRate = 30f;
        p.Duration = 1f;
        p.HomeAfter = 0.6f;
        p.Play();
        var mesh = new UiMesh();
        // Ten warm-up frames let the code be compiled and the mesh grow its storage before
        // counting starts.
        for (int i = 0; i < 10; i++) { p.Simulate(1f / 60f); mesh.Clear(); p.PopulateMesh(mesh, Mathematics.Color.White); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Another 1.5 seconds takes the system past the start of homing at 0.6, the end of the
        // first lives and the end of emission at 1, so each of these stages is measured.
        for (int i = 0; i < 90; i++) { p.Simulate(1f / 60f); mesh.Clear(); p.PopulateMesh(mesh, Mathematics.Color.White); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Particles_are_never_hit_by_the_pointer()
    {
        var p = Burst(Vector2.Zero);
        // Switched on deliberately, so that being left out of the hits cannot be put down to this
        // flag.
        p.RaycastTarget = true;
        Frame(null);
        var hits = new List<Graphic>();
        // The middle of the 360 by 640 screen, exactly where the element sits.
        UiSystem.For(Runtime).RaycastAll(new Vector2(180, 320), hits);
        Assert.DoesNotContain(p, hits);
    }
}
