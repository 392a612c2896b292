using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Game.Car;
using Skidspot.Game.Objects;
using Skidspot.Game.Objects.Surfaces;

namespace Skidspot.Game.Tests.Mechanics;

/// <summary>
/// Ice, deep snow, sand and wind: the road acts on the car where it is, the dots bend with it as the car
/// will, and aiming and drifting over them allocate nothing.
/// </summary>
public sealed class DriveFieldTests : MechanicFixture
{
    private static Entity Zone(SurfaceKind _kind, Vector3 _at, float _yaw, Vector2 _size)
    {
        var e = new Entity("Zone");
        e.Transform.Position = _at;
        e.Transform.EulerAngles = new Vector3(0f, _yaw, 0f);
        var zone = e.AddComponent<SurfaceZone>();
        zone.m_Kind = _kind;
        zone.m_Size = _size;
        zone.Measure();
        return e;
    }

    [Theory]
    // kind, yaw, point (x, z), expected drag and pull multipliers
    [InlineData(SurfaceKind.Ice, 0f, 3.9f, 21.9f, 0.4f, 0.6f)]     // inside the corner
    [InlineData(SurfaceKind.Ice, 0f, 4.1f, 20f, 1f, 1f)]            // just beside it
    [InlineData(SurfaceKind.Sand, 90f, 1.9f, 17f, 1.8f, 1.15f)]     // turned a quarter: 8 along z now...
    [InlineData(SurfaceKind.Sand, 90f, 2.2f, 20f, 1f, 1f)]           // ...and only 4 across x
    [InlineData(SurfaceKind.DeepSnow, 45f, 2.1f, 17.9f, 2.4f, 1f)]   // along its own x, turned 45°
    [InlineData(SurfaceKind.DeepSnow, 45f, 2.7f, 22.7f, 1f, 1f)]     // the same distance along its z is outside
    public void A_zone_scales_drag_and_pull_over_its_own_rectangle(SurfaceKind kind, float yaw, float x, float z, float drag, float pull)
    {
        DriveField.Clear();
        var e = Zone(kind, new Vector3(0f, 0f, 20f), yaw, new Vector2(8f, 4f));
        Frame();
        DriveField.Sample(x, z, 0f, out float d, out float p, out var wind);
        Assert.Equal(drag, d, 3);
        Assert.Equal(pull, p, 3);
        Assert.Equal(Vector2.Zero, wind);
        Engine.Core.EngineObject.Destroy(e);
        Frame();
        Assert.True(DriveField.IsEmpty);
    }

    [Fact]
    public void A_pulsing_band_blows_from_a_lull_to_a_gust_along_its_own_x()
    {
        DriveField.Clear();
        var e = new Entity("Wind");
        e.Transform.Position = new Vector3(0f, 0f, 10f);
        e.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var band = e.AddComponent<WindBand>();
        band.m_Strength = 40f;
        band.m_Period = 2f;
        band.m_PulseDepth = 1f;
        Frame();
        band.Measure();
        // Turned 180°, it blows towards -x; the gust peaks a quarter period in, the lull three quarters in.
        float t0 = band.GetGustOrigin;
        Assert.Equal(-40f, band.PushAt(0f, 10f, t0 + 0.5f).X, 2);
        Assert.Equal(0f, band.PushAt(0f, 10f, t0 + 1.5f).X, 2);
        Assert.Equal(-20f, band.PushAt(0f, 10f, t0).X, 2);
        Assert.Equal(Vector2.Zero, band.PushAt(0f, 14f, t0 + 0.5f));

        // A band switched off while its stretch waits starts its gusts again when the stretch comes into play,
        // whatever the clock says: the same release after the same wait meets the same gust.
        e.SetActive(false);
        for (int i = 0; i < 37; i++) Frame();
        e.SetActive(true);
        Frame();
        float t1 = band.GetGustOrigin;
        Assert.True(t1 > t0);
        Assert.Equal(-40f, band.PushAt(0f, 10f, t1 + 0.5f).X, 2);
        Assert.Equal(0f, band.PushAt(0f, 10f, t1 + 1.5f).X, 2);
        Engine.Core.EngineObject.Destroy(e);
        Frame();
    }

    // Test sub-level, an aim whose path crosses the zone or band, and the distance the field moves the
    // path's end compared with plain road (it must matter).
    public static TheoryData<string, float> Crossings => new()
    {
        { "Ice", 0.35f },
        { "DeepSnow", 0.3f },
        { "Sand", 0.3f },
        { "Crosswind", -0.55f },
        { "Gusts", 0.55f },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void The_dots_follow_the_car_over_zones_and_wind_as_on_plain_road(string mechanic, float aim)
    {
        StartMechanic(mechanic);
        var car = Car;
        // Aim and hold, then read the dots of the frame before the release.
        var screen = Runtime.Input.ScreenSize;
        var start = new Vector2(0.5f * screen.X, 0.3f * screen.Y);
        var at = new Vector2((0.5f + aim / 3f) * screen.X, 0.3f * screen.Y);
        for (int i = 0; i < 20; i++) { Runtime.Input.SetPointer(start, true); Frame(); }
        for (int i = 1; i <= 6; i++) { Runtime.Input.SetPointer(Vector2.Lerp(start, at, i / 6f), true); Frame(); }
        for (int i = 0; i < 60; i++) { Runtime.Input.SetPointer(at, true); Frame(); }
        var dots = car.GetDots.Select(d => d.Transform.Position).Where(p => p != Vector3.Zero).ToList();
        var plain = new Vector3[car.GetPhysics!.m_DotCount];
        TrajectoryMath.ComputePoints(car.GetPhysics.GetPhysicsData, 1f, car.GetPhysics.m_Coeficient, car.GetPhysics.m_TrajectoryDistance, Time.FixedDeltaTime, plain);
        Runtime.Input.SetPointer(at, false);
        Frame();
        Assert.True(car.IsLaunched);

        var path = new List<Vector3> { car.Transform.Position };
        for (int i = 0; i < 240 && !car.IsStopped; i++)
        {
            Frame();
            path.Add(car.Transform.Position);
        }
        // The field bends the drawn path away from the plain road's...
        float moved = Vector3.Distance(dots[^1], plain[dots.Count - 1]);
        Assert.True(moved > 1f, $"the dots moved only {moved:0.00} from plain road's");
        // ...and the car follows the drawn path as closely as it does on plain road (within 1.3 units), for
        // as far as it went: dot i is 0.05 s × (i + 1) along, three frames a dot.
        float worst = 0f;
        foreach (var dot in dots.Take(Math.Min(dots.Count, path.Count / 3 - 1)))
            worst = MathF.Max(worst, DistanceToPath(dot, path));
        Assert.True(worst < 1.3f, $"a dot is {worst:0.00} from the car's path; dots {string.Join(" ", dots.Select(d => $"({d.X:0.0},{d.Z:0.0})"))}; path {string.Join(" ", path.Where((_, i) => i % 3 == 0).Select(d => $"({d.X:0.0},{d.Z:0.0})"))}");
    }

    private static float DistanceToPath(Vector3 _p, List<Vector3> _path)
    {
        float best = float.MaxValue;
        var p = new Vector2(_p.X, _p.Z);
        for (int i = 1; i < _path.Count; i++)
        {
            var a = new Vector2(_path[i - 1].X, _path[i - 1].Z);
            var b = new Vector2(_path[i].X, _path[i].Z);
            var ab = b - a;
            float t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + t * ab));
        }
        return best;
    }

    // The frames counted while drifting start after the release's own; on the ramp they are the flight's,
    // after the wheels have left the ground (a wheel lifting off or landing cuts or starts its trail, an
    // event of its own).
    [Theory]
    [InlineData("Ice", 0.35f, 10, 30)]
    [InlineData("Gusts", 0.55f, 10, 30)]
    [InlineData("AngledBays", -0.7f, 10, 30)]
    [InlineData("RampJump", 0.4f, 24, 14)]
    public void Aiming_and_drifting_over_the_field_allocate_nothing(string mechanic, float aim, int skip, int count)
    {
        StartMechanic(mechanic);
        var screen = Runtime.Input.ScreenSize;
        var start = new Vector2(0.5f * screen.X, 0.3f * screen.Y);
        var at = new Vector2((0.5f + aim / 3f) * screen.X, 0.3f * screen.Y);
        for (int i = 0; i < 20; i++) { Runtime.Input.SetPointer(start, true); Frame(); }
        // A first pass of the same slides, so whatever is made once (on first use) is made before counting.
        for (int i = 0; i < 60; i++) { Runtime.Input.SetPointer(Vector2.Lerp(start, at, (i % 20) / 20f), true); Frame(); }
        var frames = new FrameBytes();
        Action frame = Frame;
        for (int i = 0; i < 60; i++) { Runtime.Input.SetPointer(Vector2.Lerp(start, at, (i % 20) / 20f), true); frames.Run(frame, Runtime.Clock.Frame + 1); }
        long aiming = frames.Total;
        Runtime.Input.SetPointer(at, false);
        Frame();
        for (int i = 0; i < skip; i++) Frame();
        long before = frames.Total;
        for (int i = 0; i < count && !Car.IsStopped; i++) frames.Run(frame, Runtime.Clock.Frame + 1);
        long drifting = frames.Total - before;
        // Each frame that allocated is named, with whether the game or the engine had an event in it.
        Assert.True(aiming == 0 && drifting == 0, $"aiming {aiming} B, drifting {drifting} B; {frames}");
    }

    [Fact]
    public void A_jump_ramp_lifts_the_car_up_its_slope_then_it_flies_and_lands_and_going_down_it_lifts_nothing()
    {
        DriveField.Clear();
        var e = new Entity("Ramp");
        e.Transform.Position = new Vector3(0f, 0.65f, 8f);
        var ramp = e.AddComponent<JumpRamp>();
        ramp.m_Size = new Vector2(6f, 5f);
        ramp.m_Height = 1.3f;
        Frame();
        ramp.Measure();

        var flight = new JumpFlight();
        float z = 4f, peak = 0f, landedAt = float.NaN, heightAtMiddle = float.NaN;
        bool flew = false;
        for (int i = 0; i < 200 && float.IsNaN(landedAt); i++)
        {
            z += 30f * 0.02f;
            flight.Step(0f, z, 0f, 30f, 0.02f);
            if (MathF.Abs(z - 8f) < 0.3f) heightAtMiddle = flight.Height;
            flew |= flight.Airborne;
            peak = MathF.Max(peak, flight.Height);
            if (flew && !flight.Airborne) landedAt = z;
        }
        // Halfway up a 1.3 ramp the car is at about half its height; past the top it climbs on with the
        // slope's speed (30 × 1.3 / 5) under a pull of 25, to about 1.3 + 7.8² / 50.
        Assert.InRange(heightAtMiddle, 0.5f, 0.8f);
        Assert.InRange(peak, 2.3f, 2.6f);
        Assert.InRange(landedAt, 30f, 36f);
        Assert.Equal(0f, flight.Height);

        var down = new JumpFlight();
        for (float zz = 11f; zz > 5f; zz -= 0.6f) down.Step(0f, zz, 0f, -30f, 0.02f);
        Assert.Equal(0f, down.Height);
        Assert.False(down.Airborne);
        Engine.Core.EngineObject.Destroy(e);
        Frame();
    }

    // A ramp rising 1.3 to z 20.5 and a deck 1 high from z 22 to 37, as on the loading-dock level; the car
    // comes at the ramp at (x, 30) units a second and the flight is stepped as the car steps it.
    [Theory]
    // where it crosses the ramp (x), and where it must be when it has come down, or NaN for the road
    [InlineData(0f, 1f)]        // straight up the ramp: lands on the deck, 1 up, and rolls on there
    [InlineData(-9f, 0f)]       // beside the ramp: stays on the road (the dock's wall, a solid, stops it)
    public void A_jump_lands_on_a_raised_deck_and_a_car_below_its_top_does_not_climb_it(float x, float floor)
    {
        DriveField.Clear();
        var ramp = new Entity("Ramp");
        ramp.Transform.Position = new Vector3(0f, 0.65f, 18f);
        var r = ramp.AddComponent<JumpRamp>();
        r.m_Size = new Vector2(6f, 5f);
        r.m_Height = 1.3f;
        var dock = new Entity("Deck");
        dock.Transform.Position = new Vector3(0f, 1f, 29.5f);
        var d = dock.AddComponent<JumpDeck>();
        d.m_Size = new Vector2(20f, 15f);
        d.m_Height = 1f;
        Frame();
        r.Measure();
        d.Measure();

        var flight = new JumpFlight();
        float z = 12f, lowest = float.MaxValue;
        bool flew = false;
        for (int i = 0; i < 60; i++)
        {
            z += 0.3f;
            flight.Step(x, z, 0f, 15f, 0.02f);
            flew |= flight.Airborne;
            if (z > 24f) lowest = MathF.Min(lowest, flight.Height);
        }
        // After 18 units it is at z 30, over the deck's middle.
        Assert.False(flight.Airborne);
        Assert.Equal(floor, flight.Height, 3);
        Assert.Equal(floor, flight.Floor, 3);
        Assert.Equal(0f, flight.Clearance, 3);
        Assert.Equal(floor > 0f, flew);
        // Once it has come down past the deck's edge it never sinks below its top.
        Assert.Equal(floor, lowest, 3);

        // Sliding on off the deck's far end, it falls back to the road.
        bool fell = false;
        for (int i = 0; i < 60; i++)
        {
            z += 0.3f;
            flight.Step(x, z, 0f, 15f, 0.02f);
            fell |= flight.Airborne && flight.Clearance > 0.2f;
        }
        Assert.Equal(0f, flight.Height, 3);
        Assert.Equal(floor > 0f, fell);
        Engine.Core.EngineObject.Destroy(ramp);
        Engine.Core.EngineObject.Destroy(dock);
        Frame();
        Assert.True(DriveField.IsEmpty);
    }

    // Level 44's first stretch: the ramp on the left, the bay on the dock's deck to the right.
    [Theory]
    [InlineData(-0.55f, true)]   // up the ramp, onto the deck, into the bay
    [InlineData(0.5f, false)]    // past the ramp: into the dock's wall, on the road
    public void A_car_jumps_onto_the_loading_dock_and_parks_on_its_deck_or_meets_its_wall(float aim, bool parks)
    {
        StartLevel(44);
        Run(0.5f);
        Launch(aim);
        var car = Car;
        Assert.Equal(parks, RunUntilLevelEnd());
        float body = car.Transform.Position.Y - TrajectoryMath.PointHeight;
        var shadow = car.Entity.GetComponent<Engine.Rendering.BlobShadow>()!;
        if (parks)
        {
            // It rests on the deck's top, its shadow with it.
            Assert.InRange(body, 0.95f, 1.05f);
            Assert.InRange(shadow.GroundHeight, 0.95f, 1.1f);
        }
        else
        {
            Assert.InRange(body, -0.05f, 0.05f);
            Assert.InRange(shadow.GroundHeight, -0.05f, 0.05f);
        }
    }

    [Fact]
    public void The_dots_draw_the_jump_and_the_car_flies_it_over_the_wall_into_the_bay()
    {
        StartMechanic("RampJump");
        var car = Car;
        var screen = Runtime.Input.ScreenSize;
        var start = new Vector2(0.5f * screen.X, 0.3f * screen.Y);
        var at = new Vector2((0.5f + 0.4f / 3f) * screen.X, 0.3f * screen.Y);
        for (int i = 0; i < 20; i++) { Runtime.Input.SetPointer(start, true); Frame(); }
        for (int i = 1; i <= 6; i++) { Runtime.Input.SetPointer(Vector2.Lerp(start, at, i / 6f), true); Frame(); }
        for (int i = 0; i < 60; i++) { Runtime.Input.SetPointer(at, true); Frame(); }
        var dots = car.GetDots.Select(d => d.Transform.Position).Where(p => p != Vector3.Zero).ToList();
        float dotsPeak = dots.Max(d => d.Y) - TrajectoryMath.PointHeight;
        Runtime.Input.SetPointer(at, false);
        Frame();
        float carPeak = 0f;
        bool? parked = null;
        for (int i = 0; i < 360 && parked is null; i++)
        {
            Frame();
            carPeak = MathF.Max(carPeak, car.Transform.Position.Y - TrajectoryMath.PointHeight);
            foreach (var ev in Skidspot.Game.Automation.GameEvents.Drain())
                if (ev.StartsWith("LevelEnd(", StringComparison.Ordinal)) parked = ev == "LevelEnd(true)";
        }
        Assert.True(dotsPeak > 1.5f, $"the dots rise only {dotsPeak:0.00}");
        Assert.True(MathF.Abs(carPeak - dotsPeak) < 0.4f, $"the car flew {carPeak:0.00} high, the dots {dotsPeak:0.00}");
        Assert.True(parked, "the jump did not land in the bay");
    }
}
