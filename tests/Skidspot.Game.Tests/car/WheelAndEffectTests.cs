/*
 * Drives car wheels and hit effects through simulated frames and checks when their particles,
 * trails and entities start, stop and disappear. The constructor builds a temporary content folder
 * and points the runtime at it, so the tests can mix the game's own effects with one that has no
 * trail. AddWheel puts a wheel under a car entity, and moving that car up or down makes the wheel
 * leave or touch the road. Contact is sampled only on some frames, so tests call Settle before
 * they look at the result. Dispose removes the folder again.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Car;

namespace Skidspot.Game.Tests.Car;

public sealed class WheelAndEffectTests : CarScene
{
    /// <summary>
    /// A particle system with no trail beside it, for the case where a wheel has nothing to lay on
    /// the road.
    /// </summary>
    private const string SmokeOnly = """
        { "name": "SmokeOnly", "children": [ { "name": "Smoke", "components": [ { "type": "ParticleSystem", "EmissionRate": 30 } ] } ] }
        """;

    /// <summary>
    /// The random part of the name gives each test instance its own folder, so one test's Dispose
    /// can't delete content another is using.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "skidspot-wheels-" + Guid.NewGuid().ToString("N"));

    public WheelAndEffectTests()
    {
        // The game's own content plus a wheel effect without a trail.
        Directory.CreateDirectory(Path.Combine(_folder, "Trails"));
        File.WriteAllText(Path.Combine(_folder, "Trails", "SmokeOnly.json"), SmokeOnly);
        File.Copy(Path.Combine(Boot.GameLauncher.ResourceRoot, "Trails", "Trail_1.json"), Path.Combine(_folder, "Trails", "Trail_1.json"));
        Directory.CreateDirectory(Path.Combine(_folder, "Effects"));
        File.Copy(Path.Combine(Boot.GameLauncher.ResourceRoot, "Effects", "HitEffect.json"), Path.Combine(_folder, "Effects", "HitEffect.json"));
        // The store is replaced before the template is loaded, so the lookup goes to the folder
        // built above. That is why HitEffect.json had to be copied first.
        Runtime.Resources = new ResourceStore(_folder);
        Effects.m_HitEffectTemplate = Resources.Load<Template>(EffectsController.HitEffectPath);
    }

    public override void Dispose()
    {
        // The scene is torn down first, while the content folder it was using still exists.
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The wheel hangs 0.3 above the car's origin, so with the car at 0.5 it starts at a height of
    /// 0.8. The effect is assigned before the first Frame, because the wheel sets itself up from it
    /// when it starts.
    /// </summary>
    private WheelScript AddWheel(string _effect, Vector3 _position)
    {
        var car = new Entity("Car");
        car.Transform.Position = _position;
        var wheelEntity = new Entity("Wheel", car.Transform);
        wheelEntity.Transform.LocalPosition = new Vector3(0.8f, 0.3f, 1.1f);
        var wheel = wheelEntity.AddComponent<WheelScript>();
        wheel.SetParticleEffect = Resources.Load<Template>(_effect);
        Frame();
        return wheel;
    }

    /// <summary>
    /// Three frames in a row include one contact sample whatever the current frame count is, so the
    /// wheel's state is up to date afterwards.
    /// </summary>
    private void Settle() { Frame(); Frame(); Frame(); }

    /// <summary>Alive until <paramref name="_seconds"/> after <paramref name="_since"/>, gone within a few frames after.</summary>
    private void AssertGoneAfter(Entity _entity, double _since, float _seconds)
    {
        while (Time.TimeSinceStart - _since < _seconds - 0.05f) Frame();
        // The check falls about 0.05 s before the deadline and the run below ends about 0.05 s
        // after it. An entity that goes too early or too late by more than that fails.
        Assert.True(EngineObject.IsAlive(_entity));
        Run(0.1f);
        Assert.False(EngineObject.IsAlive(_entity));
    }

    [Fact]
    public void A_wheel_snaps_onto_the_road_or_rests_at_its_default_height_without_one()
    {
        var onRoad = AddWheel("Trails/Trail_1", new Vector3(0f, 0.5f, 0f));
        // The car is unrotated at x = 0 and z = 0, so only the height differs from the local
        // offset: the wheel has dropped from 0.8 to the ground clearance.
        Assert.True(Vector3.Distance(new Vector3(0.8f, WheelScript.GroundClearance, 1.1f), onRoad.Transform.Position) < 1e-5f);

        // Nothing lies under x = 500. The wheel then takes its height relative to the car, which
        // is why the local position is compared here and not the world position.
        var overVoid = AddWheel("Trails/Trail_1", new Vector3(500f, 0.5f, 0f));
        Assert.Equal(new Vector3(0.8f, WheelScript.RestHeight, 1.1f), overVoid.Transform.LocalPosition);
        Settle();
        Assert.False(overVoid.IsActivated);
        Assert.Null(overVoid.GetTrailObject);
        Assert.All(overVoid.GetParticles.ToArray(), p => Assert.False(p.IsPlaying));
    }

    [Fact]
    public void Each_landing_lays_a_fresh_trail_and_a_trail_left_behind_goes_two_seconds_after_lift_off()
    {
        var wheel = AddWheel("Trails/Trail_1", new Vector3(0f, 0.5f, 0f));
        Settle();
        Assert.True(wheel.IsActivated);
        Assert.All(wheel.GetParticles.ToArray(), p => Assert.True(p.IsPlaying));
        // The wheel's own clone keeps only the particles.
        Assert.Null(wheel.Entity.Transform.GetChild(0).Entity.GetComponentInChildren<TrailRenderer>());
        var first = wheel.GetTrailObject!;
        // While the wheel is on the ground the trail is its child and moves with it. Lift-off
        // clears the parent, so the mark stays on the road.
        Assert.Same(wheel.Transform, first.Transform.Parent);
        Assert.NotNull(first.GetComponent<TrailRenderer>());

        var car = wheel.Transform.Parent!;
        car.Position += new Vector3(0f, 5f, 0f); // airborne
        Settle();
        Assert.False(wheel.IsActivated);
        Assert.All(wheel.GetParticles.ToArray(), p => Assert.False(p.IsPlaying));
        Assert.Null(first.Transform.Parent);
        // Taken after Settle, so it can be up to two frames later than the real moment of release.
        // The margin in AssertGoneAfter takes up that lag.
        double liftOff = Time.TimeSinceStart;
        var cutAt = first.Transform.Position;

        car.Position -= new Vector3(0f, 5f, 0f); // lands again before the old trail is gone
        Settle();
        var second = wheel.GetTrailObject!;
        // Landing again must create a new trail and not pick the old one up, or the two marks
        // would be joined across the jump. The old one also keeps its own countdown, unaffected by
        // the landing.
        Assert.NotSame(first, second);
        Assert.Equal(cutAt, first.Transform.Position); // it stays where it was cut loose
        Assert.True(EngineObject.IsAlive(first));

        AssertGoneAfter(first, liftOff, WheelScript.TrailLifetime);
        Assert.True(EngineObject.IsAlive(second));
    }

    [Fact]
    public void An_effect_without_a_trail_only_plays_and_stops_its_particles()
    {
        var wheel = AddWheel("Trails/SmokeOnly", new Vector3(0f, 0.5f, 0f));
        Settle();
        Assert.True(wheel.IsActivated);
        Assert.Single(wheel.GetParticles.ToArray());
        Assert.True(wheel.GetParticles[0].IsPlaying);
        // A missing trail is a valid state: contact still counts and the particles still play,
        // while the trail object stays null.
        Assert.Null(wheel.GetTrailObject);
        Run(0.2f);
        Assert.True(wheel.GetParticles[0].ParticleCount > 0);

        wheel.Transform.Parent!.Position += new Vector3(0f, 5f, 0f);
        Settle();
        Assert.False(wheel.GetParticles[0].IsPlaying);
        Assert.Null(wheel.GetTrailObject);
    }

    [Fact]
    public void Ground_contact_is_sampled_on_every_third_frame_only()
    {
        var wheel = AddWheel("Trails/Trail_1", new Vector3(0f, 0.5f, 0f));
        while (Time.FrameCount % WheelScript.ContactInterval != 0) Frame();
        Assert.True(wheel.IsActivated);
        // The loop above stops just after a sampling frame, so the next sample is exactly three
        // frames away. Started anywhere else in the cycle, the two frames below could already
        // include it.
        wheel.Transform.Parent!.Position += new Vector3(0f, 5f, 0f);
        Frame();
        Frame();
        Assert.True(wheel.IsActivated); // not looked at yet
        Frame();
        Assert.False(wheel.IsActivated);
    }

    [Fact]
    public void Two_quick_hits_leave_two_bursts_each_gone_one_and_a_half_seconds_after_its_spawn()
    {
        // No frame runs between the spawn and the checks below, so the particles must already
        // exist when SpawnHitEffect returns.
        var first = Effects.SpawnHitEffect(new Vector3(2f, 0.5f, 10f), new Vector3(-1f, 0f, 0f))!;
        double firstAt = Time.TimeSinceStart;
        // The burst starts at the contact, not at the origin, and flies along the normal.
        Assert.True(CountParticles(first) > 0);
        var burst = first.GetComponent<ParticleSystem>()!;
        Assert.All(burst.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(2f, 0.5f, 10f)) < 0.5f));
        // The normal is (-1, 0, 0), so the effect's forward axis has to point almost exactly along
        // −x.
        Assert.True(first.Transform.Forward.X < -0.99f);
        Assert.Null(first.Transform.Parent);

        Run(0.5f);
        var second = Effects.SpawnHitEffect(new Vector3(-2f, 0.5f, 12f), new Vector3(0f, 0f, -1f))!;
        Assert.True(EngineObject.IsAlive(first));

        AssertGoneAfter(first, firstAt, EffectsController.HitEffectLifetime);
        // The second burst starts at 0.5 s and is due to go at 2.0 s. The first has just gone at
        // about 1.55 s, so another 0.5 s carries the clock past the second deadline.
        Assert.True(EngineObject.IsAlive(second));
        Run(0.5f);
        Assert.False(EngineObject.IsAlive(second));
    }
}
