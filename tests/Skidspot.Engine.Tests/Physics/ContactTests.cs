/*
 * Runs small physics scenes and checks contacts, triggers, layers, friction and collider shapes.
 * The base fixture supplies the runtime, the physics world and the helpers that build boxes,
 * record events and advance time. A test places boxes, attaches recorders before stepping so that
 * no enter is missed, lets time pass, and then compares recorded events and final poses. Ranges
 * allow for the small gaps and overlaps a solver leaves at rest.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;

namespace Skidspot.Engine.Tests.Physics;

public sealed class ContactTests : PhysicsFixture
{
    [Fact]
    public void Box_landing_on_a_box_reports_one_enter_on_each_side_with_normals_facing_the_receiver()
    {
        // The ground's extent comes from its scale: the falling box lands beyond the unscaled size.
        var ground = Box("ground", new Vector3(0, 0, 0), Vector3.One);
        ground.Transform.LocalScale = new Vector3(10, 1, 10);
        // At x = 3 the box would miss a ground of unscaled width, which ends at x = 0.5.
        var top = Box("top", new Vector3(3, 2, 0), Vector3.One, Motion.Dynamic);
        var onGround = Record(ground);
        var onTop = Record(top);

        Seconds(2f);

        // Two seconds of resting contact still make a single enter, since the pair never parts.
        var hit = Assert.Single(onTop.Hits);
        Assert.Same(ground.GetComponent<Collider>(), hit.Other);
        Assert.Same(ground, hit.OtherEntity);
        Assert.True(Vector3.Dot(hit.Normal, Vector3.UnitY) > 0.99f, $"normal {hit.Normal}");
        // The ground's top face is at y = 0.5 and the falling box covers x from 2.5 to 3.5; both
        // ranges add 0.1 on either side.
        Assert.InRange(hit.Point.Y, 0.4f, 0.6f);
        Assert.InRange(hit.Point.X, 2.4f, 3.6f);

        var back = Assert.Single(onGround.Hits);
        Assert.Same(top, back.OtherEntity);
        Assert.True(Vector3.Dot(back.Normal, -Vector3.UnitY) > 0.99f, $"normal {back.Normal}");

        // At rest on the top face, pose written back to the transform.
        Assert.InRange(top.Transform.Position.Y, 0.97f, 1.03f);
        Assert.InRange(top.Transform.Position.X, 2.95f, 3.05f);
    }

    [Fact]
    public void Collision_reaches_the_body_entity_and_the_child_collider_entity_once_each()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var car = new Entity("car");
        car.Transform.Position = new Vector3(0, 1.5f, 0);
        car.AddComponent<RigidBody>();
        // The hull has a collider but no body of its own, so it joins the car's. It sits at the
        // car's position, so the car should rest at half the box's height, y = 0.5.
        var hull = Box("hull", new Vector3(0, 1.5f, 0), Vector3.One, parent: car.Transform);
        var onCar = Record(car);
        var onHull = Record(hull);

        Seconds(1.5f);

        // The same contact is reported to the entity that owns the body and to the one that owns
        // the collider, once to each.
        Assert.Single(onCar.Hits);
        Assert.Single(onHull.Hits);
        // The static ground does not count as a body, and neither does the hull.
        Assert.Equal(1, World.BodyCount);
        // The child's box carried the body: it rests on the ground instead of falling through.
        Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);

        // An animated child shifts its shape in place: still resting, no second enter, found where it went.
        for (int i = 0; i < 50; i++)
        {
            // The shape swings at most 0.3 to either side, little enough for the box to go on
            // supporting the car.
            hull.Transform.LocalPosition = new Vector3(MathF.Sin(i * 0.2f) * 0.3f, 0, 0);
            Runtime.RunFrame(Time.FixedDeltaTime);
        }
        hull.Transform.LocalPosition = new Vector3(3f, 0, 0);
        Steps(1);
        Assert.Single(onCar.Hits);
        Assert.Single(onHull.Hits);
        // The ray starts 5 above the car's height and 3 to the side, where the hull now is. Had
        // the shape stayed behind, the ray would hit the ground instead.
        Assert.True(World.Raycast(car.Transform.Position + new Vector3(3f, 5f, 0), -Vector3.UnitY, 10f, PhysicsWorld.AllLayers, out var hit));
        Assert.Same(hull.GetComponent<Collider>(), hit.Collider);
    }

    [Fact]
    public void Kinematic_mover_driven_by_its_transform_pushes_a_resting_body()
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var crate = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, Motion.Dynamic);
        var onCrate = Record(crate);
        // The mover's near face is at x = -2.5 and the crate's at -0.5, so they start 2 apart and
        // cannot touch while the crate settles.
        var mover = Box("mover", new Vector3(-3, 0.6f, 0), new Vector3(1, 1.2f, 3), Motion.Kinematic);
        Seconds(3f); // long enough for the crate to fall asleep
        // The crate must be asleep first, so that the push below also proves that a moving
        // kinematic body wakes what it meets.
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
        Assert.DoesNotContain(onCrate.Hits, h => h.OtherEntity == mover);

        for (int i = 0; i < 150; i++)
        {
            // Each frame lasts exactly one fixed step, so the mover advances 3 units a second; 150
            // steps take it from x = -3 to 6.
            mover.Transform.Position += new Vector3(3f * Time.FixedDeltaTime, 0, 0);
            Runtime.RunFrame(Time.FixedDeltaTime);
        }

        // The mover went where the script put it; the crate was pushed ahead of it.
        Assert.Equal(-3f + 150 * 3f * Time.FixedDeltaTime, mover.Transform.Position.X, 3);
        // Both boxes are 1 wide, so their centres are 1 apart when touching; 0.9 leaves room for
        // slight overlap.
        Assert.True(crate.Transform.Position.X > mover.Transform.Position.X + 0.9f, $"crate at {crate.Transform.Position}");
        Assert.Single(onCrate.Hits, h => h.OtherEntity == mover);
    }

    [Fact]
    public void Pairs_without_a_dynamic_body_raise_nothing()
    {
        var wall = Box("wall", new Vector3(2, 0, 0), Vector3.One);
        var onWall = Record(wall);
        // Fifty moves of 0.05 carry the mover from x = 0 to 2.5, deep into the wall that spans 1.5
        // to 2.5, so the two do overlap and silence is not for lack of contact.
        var mover = Box("mover", new Vector3(0, 0, 0), Vector3.One, Motion.Kinematic);
        var onMover = Record(mover);
        var zone = Box("zone", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
        var onZone = Record(zone);
        var onPost = Record(Box("post", new Vector3(0, 0, 5), Vector3.One)); // static inside a static trigger

        for (int i = 0; i < 50; i++)
        {
            mover.Transform.Position += new Vector3(0.05f, 0, 0);
            Runtime.RunFrame(Time.FixedDeltaTime);
        }

        Assert.Empty(onWall.Hits);
        Assert.Empty(onMover.Hits);
        Assert.Empty(onZone.Triggers);
        Assert.Empty(onPost.Triggers);
    }

    [Fact]
    public void Layer_matrix_lets_a_pair_pass_through_and_is_read_every_step()
    {
        const int ghostLayer = 9;
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ghost = Box("ghost", new Vector3(-2, 1, 0), Vector3.One, Motion.Dynamic);
        ghost.Layer = ghostLayer;
        var solid = Box("solid", new Vector3(2, 1, 0), Vector3.One, Motion.Dynamic);
        var onGhost = Record(ghost);
        World.IgnoreLayerCollision(ghostLayer, Layers.Default);
        // Asked with the layers the other way round from the call above: the matrix is symmetric.
        Assert.True(World.GetIgnoreLayerCollision(Layers.Default, ghostLayer));

        Seconds(1.5f);

        Assert.Empty(onGhost.Hits);
        // The ground's underside is at y = -1, so a centre below -2 means the box has passed right
        // through.
        Assert.True(ghost.Transform.Position.Y < -2f, $"ghost at {ghost.Transform.Position}");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);

        // Switching the layer back makes the next box land.
        World.IgnoreLayerCollision(ghostLayer, Layers.Default, ignore: false);
        var second = Box("second", new Vector3(-2, 1, 3), Vector3.One, Motion.Dynamic);
        // The new box uses the layer that fell through before, so its landing shows that the
        // change reached the running world.
        second.Layer = ghostLayer;
        Seconds(1.5f);
        Assert.InRange(second.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Material_friction_applies_and_removing_it_restores_the_default()
    {
        var ground = Box("ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        // Both surfaces get the material with zero friction, so neither side brings in any grip.
        var ice = new PhysicMaterial(0f, 0f);
        ground.GetComponent<Collider>()!.Material = ice;
        var puck = Box("puck", new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), Motion.Dynamic);
        var puckCollider = puck.GetComponent<Collider>()!;
        puckCollider.Material = ice;
        var body = puck.GetComponent<RigidBody>()!;
        // Lets the puck settle before the push, so that landing does not disturb the measured
        // speed.
        Seconds(0.3f);
        body.Velocity = new Vector3(5, 0, 0);

        Seconds(1f);
        Assert.True(body.Velocity.X > 4.9f, $"on ice {body.Velocity}");

        // Clearing the material on live colliders must take effect in the contact already under
        // way: the puck slows from about 5 to near zero in 1.5 s.
        puckCollider.Material = null;
        ground.GetComponent<Collider>()!.Material = null;
        Seconds(1.5f);
        Assert.True(MathF.Abs(body.Velocity.X) < 0.05f, $"with friction {body.Velocity}");
    }

    /// <summary>
    /// Each height is the distance from the entity's origin to the shape's lowest point. A unit box
    /// gives 0.5; with its centre raised by 0.25 the bottom is 0.5 - 0.25 = 0.25 below the origin.
    /// The names must match the switch in the test exactly, because an unmatched one would add no
    /// collider.
    /// </summary>
    public static TheoryData<string, float> ShapeCases => new()
    {
        // collider, expected resting height of the entity above a ground top at y = 0
        { "box", 0.5f },
        { "sphere", 0.5f },
        { "sphere scaled 2", 1f },
        { "capsule upright", 1f },
        { "capsule along x", 0.5f },
        { "hull of a cube", 0.5f },
        { "box centred 0.25 up", 0.25f },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Every_shape_rests_on_the_ground_at_its_own_extent(string shape, float restHeight)
    {
        Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var e = new Entity(shape);
        e.Transform.Position = new Vector3(0, 2.5f, 0);
        switch (shape)
        {
            case "box": e.AddComponent<BoxCollider>(); break;
            case "sphere": e.AddComponent<SphereCollider>(); break;
            case "sphere scaled 2": e.AddComponent<SphereCollider>(); e.Transform.LocalScale = new Vector3(2f); break;
            case "capsule upright": e.AddComponent<CapsuleCollider>(); break;
            // The axis is set after the component has been added, so the shape has to follow
            // properties changed later. Lying down, the capsule rests on its radius of 0.5.
            case "capsule along x": e.AddComponent<CapsuleCollider>().Axis = CapsuleAxis.X; break;
            case "hull of a cube":
                var v = new List<Vector3>();
                // The three low bits of i choose the sign on x, y and z, giving the eight corners
                // of a unit cube: i = 5 is binary 101, so (0.5, -0.5, 0.5).
                for (int i = 0; i < 8; i++) v.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                e.AddComponent<MeshCollider>().Vertices = v.ToArray();
                break;
            case "box centred 0.25 up": e.AddComponent<BoxCollider>().Center = new Vector3(0, 0.25f, 0); break;
        }
        var body = e.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeRotation; // rest on the extent, not roll off it

        Seconds(2f);

        // The entity starts at 2.5, so a shape with the wrong extent, or one that falls through,
        // ends outside the 0.03 margin.
        Assert.InRange(MathF.Abs(e.Transform.Position.Y - restHeight), 0f, 0.03f);
    }
}
