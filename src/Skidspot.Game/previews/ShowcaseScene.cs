using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Input;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Previews;

/// <summary>
/// A development scene that shows every piece the renderer draws: lit boxes of the palette, a ramp,
/// a rippling writable mesh, a spark fountain, a trail on a circle, blob shadows, sun, fog and sky.
/// Its interface (<see cref="ShowcaseInterface"/>) sits under the "Interface" entity.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    // Palette shared with the window tests, which look for these colours where the boxes stand.
    public static readonly Color Red = Color.FromHex("#E8483C");
    public static readonly Color Blue = Color.FromHex("#3A7BE0");
    public static readonly Color Yellow = Color.FromHex("#F7C331");
    public static readonly Color Ground = Color.FromHex("#6FBF73");
    public static readonly Color Road = Color.FromHex("#5B6270");
    public static readonly Color Ramp = Color.FromHex("#F28C28");
    public static readonly Color Water = Color.FromHex("#49C6E5");
    public static readonly Color SkyTop = Environments.StudioSky;

    /// <summary>World centres of the red (left) and blue (right) boxes.</summary>
    public static readonly Vector3 RedBoxPosition = new(-2.6f, 0.9f, 3f);
    public static readonly Vector3 BlueBoxPosition = new(2.6f, 0.9f, 3f);

    public static readonly Vector3 CameraPosition = new(0f, 6.5f, -8f);
    public static readonly Vector3 CameraTarget = new(0f, 0.5f, 8f);
    public const float CameraFieldOfView = 55f;

    private static readonly SceneEnvironment Look = Environments.Studio with
    {
        Camera = Environments.Studio.Camera with { Position = CameraPosition, Target = CameraTarget, FieldOfView = CameraFieldOfView },
    };

    public static void Register(SceneManager _scenes) => _scenes.Register(Name, Build);

    public static void Build(Scene _scene)
    {
        Look.Build();

        var level = new Entity("Level");
        SceneParts.StaticBox(level, "Ground", new Vector3(0, -0.5f, 20), new Vector3(60, 1, 80), Ground);
        SceneParts.StaticBox(level, "Road", new Vector3(0, 0.01f, 20), new Vector3(6, 0.02f, 80), Road);
        for (int i = 0; i < 8; i++)
            SceneParts.StaticBox(level, "Stripe", new Vector3(0, 0.03f, -2 + i * 5), new Vector3(0.25f, 0.02f, 2f), Color.White);

        SceneParts.StaticBox(level, "RedBox", RedBoxPosition, new Vector3(1.8f, 1.8f, 1.8f), Red);
        SceneParts.StaticBox(level, "BlueBox", BlueBoxPosition, new Vector3(1.8f, 1.8f, 1.8f), Blue);
        SceneParts.StaticBox(level, "YellowBox", new Vector3(-2.4f, 0.6f, 17f), new Vector3(1.2f, 1.2f, 1.2f), Yellow);
        for (int i = 0; i < 6; i++)
        {
            SceneParts.StaticBox(level, "Post", new Vector3(-5f, 0.75f, 6 + i * 6), new Vector3(0.5f, 1.5f, 0.5f), Color.FromHex("#F4F1E8"));
            SceneParts.StaticBox(level, "Post", new Vector3(5f, 0.75f, 6 + i * 6), new Vector3(0.5f, 1.5f, 0.5f), Color.FromHex("#F4F1E8"));
        }

        // A static group that slides as a whole, the way a sub-level slides into place: it gets its own
        // batch after the first move instead of a rebuild every frame.
        var slider = new Entity("Slider", level.Transform);
        slider.Transform.LocalPosition = new Vector3(0f, 0f, 24f);
        SceneParts.StaticBox(slider, "SliderBase", new Vector3(0f, 0.3f, 0f), new Vector3(2.4f, 0.6f, 1.2f), Color.FromHex("#2EC4B6"));
        SceneParts.StaticBox(slider, "SliderTop", new Vector3(0f, 0.9f, 0f), new Vector3(1.2f, 0.6f, 0.8f), Color.FromHex("#FFFFFF"));
        var slide = slider.AddComponent<ShowcaseSlide>();
        slide.m_From = new Vector3(-2.2f, 0f, 24f);
        slide.m_To = new Vector3(2.2f, 0f, 24f);

        var wedge = new Entity("Ramp", level.Transform);
        wedge.Transform.LocalPosition = new Vector3(2.4f, 0.5f, 11f);
        wedge.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        var wedgeRenderer = wedge.AddComponent<MeshRenderer>();
        wedgeRenderer.Mesh = Mesh.CreateWedge(new Vector3(2f, 1f, 3f));
        wedgeRenderer.Material = new Material(Ramp);
        wedgeRenderer.Static = true;

        var pillar = new Entity("Pillar", level.Transform);
        pillar.Transform.LocalPosition = new Vector3(3.6f, 1f, 18f);
        var pillarRenderer = pillar.AddComponent<MeshRenderer>();
        pillarRenderer.Mesh = Mesh.CreateCylinder(0.6f, 2f, 10);
        pillarRenderer.Material = new Material(Color.FromHex("#B36AE2"));
        pillarRenderer.Static = true;

        var ball = new Entity("Ball");
        ball.Transform.Position = new Vector3(-3.4f, 0.7f, 10f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = Mesh.CreateSphere(0.7f, 10, 6);
        ballRenderer.Material = new Material(Color.FromHex("#FF7AA8"));
        ball.AddComponent<BlobShadow>().Size = new Vector2(0.9f, 0.9f);
        ball.AddComponent<ShowcasePointerFollower>();

        var pool = new Entity("Ripples");
        pool.Transform.Position = new Vector3(0f, 0.12f, 6f);
        var poolRenderer = pool.AddComponent<MeshRenderer>();
        var poolMesh = Mesh.CreatePlane(3.2f, 2.4f, 16, 12);
        poolMesh.MarkDynamic();
        poolRenderer.Mesh = poolMesh;
        poolRenderer.Material = new Material(Water);
        pool.AddComponent<ShowcaseRipples>();

        var fountain = new Entity("Sparks");
        fountain.Transform.Position = new Vector3(-1.6f, 0.1f, 8.5f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.MaxParticles = 300;
        sparks.EmissionRate = 60f;
        sparks.StartLifetime = new FloatRange(0.8f, 1.4f);
        sparks.StartSpeed = new FloatRange(4f, 6f);
        sparks.StartSize = new FloatRange(0.1f, 0.18f);
        sparks.StartColor = Color.FromHex("#FFE066");
        sparks.StartColorB = Color.FromHex("#FF8A3D");
        sparks.GravityModifier = 1f;
        sparks.ShapeAngle = 18f;
        sparks.ShapeRadius = 0.1f;
        sparks.SimulationSpace = SimulationSpace.World;
        sparks.SizeOverLifetime = LifeCurve.Linear(1f, 0.2f);
        sparks.ColorOverLifetime = new LifeGradient((0f, Color.White), (0.7f, Color.White), (1f, Color.White.WithAlpha(0f)));
        sparks.Bursts = [new ParticleBurst(0f, 40)];
        sparks.SetSeed(12345);

        var runner = new Entity("TrailRunner");
        runner.Transform.Position = new Vector3(-0.6f, 0.3f, 13f);
        var runnerRenderer = runner.AddComponent<MeshRenderer>();
        runnerRenderer.Mesh = Mesh.CreateBox(new Vector3(0.6f, 0.4f, 1f));
        runnerRenderer.Material = new Material(Color.FromHex("#FFFFFF"));
        runner.AddComponent<BlobShadow>().Size = new Vector2(0.5f, 0.8f);
        var trail = runner.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.Width = 0.7f;
        trail.MinVertexDistance = 0.15f;
        trail.Alignment = TrailAlignment.Flat;
        trail.WidthOverLifetime = LifeCurve.Linear(1f, 0.1f);
        trail.ColorOverLifetime = LifeGradient.Linear(Color.FromHex("#3DF5FF"), Color.FromHex("#7A5CFF").WithAlpha(0f));
        var orbit = runner.AddComponent<ShowcaseOrbit>();
        orbit.m_Center = new Vector3(-0.6f, 0.3f, 13f);
        orbit.m_Radius = 1.8f;

        // The interface: logo, header card with texts and a breathing radial fill, a scrolling garage strip
        // and a button that makes the ball hop.
        var ui = new Entity("Interface") { Layer = Layers.UI };
        ShowcaseInterface.Build(ui, ball.Transform);
    }
}

/// <summary>Ripples the showcase's water patch: a writable mesh rewritten every frame.</summary>
public sealed class ShowcaseRipples : Component
{
    private Mesh? m_Mesh;
    private Vector3[] m_Rest = [];
    private Vector3[] m_Work = [];

    protected override void OnStart()
    {
        m_Mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (m_Mesh is null) return;
        m_Rest = (Vector3[])m_Mesh.Vertices.Clone();
        m_Work = new Vector3[m_Rest.Length];
    }

    protected override void OnUpdate()
    {
        if (m_Mesh is null) return;
        float t = (float)Time.TimeSinceStart;
        for (int i = 0; i < m_Rest.Length; i++)
        {
            var p = m_Rest[i];
            float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
            // Calm at the rim so the patch keeps its outline.
            p.Y = 0.12f * MathUtil.Clamp01(1f - r / 1.5f) * MathF.Sin(r * 5f - t * 4f);
            m_Work[i] = p;
        }
        m_Mesh.SetVertices(m_Work);
        m_Mesh.RecalculateNormals();
        m_Mesh.RecalculateBounds();
    }
}

/// <summary>
/// While the first finger is down, rolls its entity to the ground point under it (input check). A touch that
/// began on the interface belongs to the interface: pressing the button or dragging the strip leaves it be.
/// </summary>
public sealed class ShowcasePointerFollower : Component
{
    private bool m_TouchOnInterface;

    protected override void OnUpdate()
    {
        if (UserInput.TouchCount == 0) return;
        var touch = UserInput.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) m_TouchOnInterface = UiRaycaster.IsPointerOverUi(touch.Position);
        if (m_TouchOnInterface || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
        var camera = Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(touch.Position);
        if (ray.Direction.Y > -1e-4f) return;
        float height = Transform.Position.Y;
        float along = (height - ray.Origin.Y) / ray.Direction.Y;
        Transform.Position = ray.GetPoint(along);
    }
}

/// <summary>Moves its entity back and forth between two local positions.</summary>
public sealed class ShowcaseSlide : Component
{
    public Vector3 m_From;
    public Vector3 m_To;
    public float m_Period = 3f;

    protected override void OnUpdate()
    {
        float t = 0.5f - 0.5f * MathF.Cos((float)(Time.TimeSinceStart % m_Period) * MathF.Tau / m_Period);
        Transform.LocalPosition = Vector3.Lerp(m_From, m_To, t);
    }
}

/// <summary>Drives its entity round a circle, facing along the way (the showcase's trail).</summary>
public sealed class ShowcaseOrbit : Component
{
    public Vector3 m_Center;
    public float m_Radius = 2f;
    public float m_DegreesPerSecond = 120f;

    protected override void OnUpdate()
    {
        float a = (float)(Time.TimeSinceStart * m_DegreesPerSecond % 360.0) * MathUtil.Deg2Rad;
        var offset = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * m_Radius;
        Transform.Position = m_Center + offset;
        // Moving along the circle: the tangent of (sin, cos) is (cos, -sin).
        Transform.Rotation = MathUtil.LookRotation(new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)));
    }
}
