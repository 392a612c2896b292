using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;
using Skidspot.Game.Objects;

namespace Skidspot.Game.Tests.Objects;

/// <summary>
/// The snow ground on its own: a field at the origin and a car box two units wide (so the road size is 1 and
/// the reach 0.85), moved by hand.
/// </summary>
public sealed class SnowGroundTests : GameFixture
{
    private readonly SnowGroundScript m_Ground;
    private readonly Entity m_Car;
    private readonly RigidBody m_Body;
    private readonly Mesh m_Rest;

    public SnowGroundTests()
    {
        var pile = new Entity("Pile");
        pile.AddComponent<SnowDriftScript>();
        pile.SetActive(false);

        var ground = new Entity("SnowGround");
        m_Ground = ground.AddComponent<SnowGroundScript>();
        m_Ground.m_Position = Vector3.Zero;
        m_Ground.m_Snow = pile;
        m_Ground.m_PoolSize = 8;
        var field = new Entity("Field");
        field.Transform.SetParent(ground.Transform, false);
        // Vertices every 0.85 from -3.4 to 3.4 on both axes: one lands exactly at the reach.
        var mesh = SnowFieldMesh.Build(new Vector2(6.8f, 6.8f), Vector2.Zero, 0.85f);
        m_Rest = SnowFieldMesh.Copy(mesh);
        field.AddComponent<MeshFilter>().Mesh = mesh;
        field.AddComponent<MeshRenderer>();

        m_Car = new Entity("Car");
        m_Body = m_Car.AddComponent<RigidBody>();
        m_Body.UseGravity = false;
        var body = new Entity("Body");
        body.Transform.SetParent(m_Car.Transform, false);
        body.AddComponent<MeshRenderer>().Mesh = Mesh.CreateBox(new Vector3(2f, 1f, 4f));
        Frame();
    }

    private Vector3[] Vertices => m_Ground.GetVertices;

    [Fact]
    public void A_car_at_rest_presses_what_is_within_reach_and_throws_up_nothing_yet()
    {
        m_Ground.SetTarget = m_Car;
        m_Car.Transform.Position = Vector3.Zero;
        Frame();
        // The last spawn positions were taken at the origin when the ground started: no pile is due.
        Assert.Equal(0, m_Ground.GetSpawnedCount);
        Assert.Equal(1f, m_Ground.GetRoadSize, 4);
        for (int i = 0; i < Vertices.Length; i++)
        {
            var rest = m_Rest.Vertices[i];
            bool within = rest.Length() < 0.85f;
            Assert.Equal(within ? SnowGroundScript.PressedHeight : 0f, Vertices[i].Y);
            Assert.Equal(rest.X, Vertices[i].X);
            Assert.Equal(rest.Z, Vertices[i].Z);
        }
        // The vertex at exactly the reach (0.85, 0, 0) stays; the centre went down.
        int centre = Array.FindIndex(m_Rest.Vertices, v => v == Vector3.Zero);
        int atReach = Array.FindIndex(m_Rest.Vertices, v => v == new Vector3(0.85f, 0f, 0f));
        Assert.Equal(SnowGroundScript.PressedHeight, Vertices[centre].Y);
        Assert.Equal(0f, Vertices[atReach].Y);
        // The mesh drawn carries the change.
        Assert.Equal(SnowGroundScript.PressedHeight, m_Ground.GetMesh!.Vertices[centre].Y);
        Assert.True(m_Ground.GetMesh.IsDynamic);
    }

    [Fact]
    public void Without_a_car_nothing_changes()
    {
        Run(0.5f);
        Assert.Equal(m_Rest.Vertices, Vertices);
        Assert.Equal(0, m_Ground.GetSpawnedCount);
    }

    [Fact]
    public void A_straight_drive_presses_a_furrow_and_throws_up_lumps_on_both_sides()
    {
        m_Ground.SetTarget = m_Car;
        var velocity = new Vector3(0f, 0f, 3f);
        for (float z = -3f; z <= 3f; z += 0.05f)
        {
            m_Car.Transform.Position = new Vector3(0f, 0f, z);
            m_Body.Velocity = velocity;
            Frame();
        }
        for (int i = 0; i < Vertices.Length; i++)
        {
            float x = MathF.Abs(m_Rest.Vertices[i].X);
            // On the path (x = 0) everything is pressed; two columns out (1.7) nothing is.
            if (x < 0.01f) Assert.Equal(SnowGroundScript.PressedHeight, Vertices[i].Y);
            if (x > 1.5f) Assert.Equal(0f, Vertices[i].Y);
        }
        Assert.True(m_Ground.GetSpawnedCount >= 8, $"{m_Ground.GetSpawnedCount} lumps");
        int left = 0, right = 0;
        for (int i = 0; i < m_Ground.GetActivePiles; i++)
        {
            var pile = m_Ground.GetPile(i);
            Assert.True(pile.ActiveSelf);
            var at = pile.Transform.Position;
            // Velocity along +z crossed with up points to -x: the "right" row lies at -x.
            Assert.Equal(1f, MathF.Abs(at.X), 2);
            if (at.X < 0f) right++;
            else left++;
            float scale = pile.Transform.LocalScale.X;
            Assert.InRange(scale, SnowDriftScript.MinScale, SnowDriftScript.MaxScale);
        }
        Assert.True(left > 0 && right > 0, $"left {left}, right {right}");
        Assert.Equal(-1f, m_Ground.GetRightLastSpawnPosition.X, 2);
        Assert.Equal(1f, m_Ground.GetLeftLastSpawnPosition.X, 2);
    }

    [Fact]
    public void A_car_in_the_air_presses_within_reach_but_throws_up_nothing()
    {
        m_Ground.SetTarget = m_Car;
        for (float z = -3f; z <= 3f; z += 0.05f)
        {
            m_Car.Transform.Position = new Vector3(0f, 0.6f + m_Ground.m_AirHeight, z);
            m_Body.Velocity = new Vector3(0f, 0f, 3f);
            Frame();
        }
        Assert.Equal(0, m_Ground.GetSpawnedCount);
        Assert.Equal(m_Rest.Vertices, Vertices);

        // Low enough to reach the snow (0.5 up, under the reach of 0.85) but still counted as flying.
        m_Ground.m_AirHeight = 0.4f;
        m_Car.Transform.Position = new Vector3(0f, 0.5f, 0f);
        m_Body.Velocity = Vector3.Zero;
        Frame();
        int centre = Array.FindIndex(m_Rest.Vertices, v => v == Vector3.Zero);
        Assert.Equal(SnowGroundScript.PressedHeight, Vertices[centre].Y);
        Assert.Equal(0, m_Ground.GetSpawnedCount);
    }

    [Fact]
    public void A_field_under_a_moved_parent_follows_the_car_in_world_space()
    {
        var parent = new Entity("Part");
        parent.Transform.Position = new Vector3(5f, 0f, 60f);
        m_Ground.Transform.SetParent(parent.Transform, false);
        m_Ground.SetTarget = m_Car;
        m_Car.Transform.Position = new Vector3(5f, 0f, 60f);
        Frame();
        int centre = Array.FindIndex(m_Rest.Vertices, v => v == Vector3.Zero);
        Assert.Equal(SnowGroundScript.PressedHeight, Vertices[centre].Y);
        // Only the centre and (by rounding in the move) at most its four neighbours at the reach go down.
        for (int i = 0; i < Vertices.Length; i++)
            if (Vertices[i].Y == SnowGroundScript.PressedHeight) Assert.True(m_Rest.Vertices[i].Length() < 0.851f);
    }

    [Fact]
    public void The_pool_reuses_the_oldest_lump_once_all_are_out()
    {
        m_Ground.SetTarget = m_Car;
        for (float z = -3f; z <= 3f; z += 0.05f)
        {
            m_Car.Transform.Position = new Vector3(0f, 0f, z);
            m_Body.Velocity = new Vector3(0f, 0f, 3f);
            Frame();
        }
        Assert.True(m_Ground.GetSpawnedCount > 8);
        Assert.Equal(8, m_Ground.GetActivePiles);
        // The ground's children: the field and the eight pooled lumps, no more.
        Assert.Equal(9, m_Ground.Transform.ChildCount);
    }
}
