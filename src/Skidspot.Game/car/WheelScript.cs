using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Physics;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Car;

/// <summary>
/// A wheel of a car skin: snaps to the road once, and while it touches the ground plays the trail
/// effect's particles and lays a fresh skid trail; when it leaves the ground the trail is cut loose
/// and removed a little later.
/// </summary>
public sealed class WheelScript : Component
{
    /// <summary>Rest height of a wheel under its skin when no ground is found.</summary>
    public const float RestHeight = -0.35f;

    /// <summary>Height of the wheel's centre above the ground it snaps to.</summary>
    public const float GroundClearance = 0.25f;

    public const float SnapDistance = 10f;
    public const float ContactDistance = 0.6f;

    /// <summary>A detached trail stays this long after the wheel leaves the ground.</summary>
    public const float TrailLifetime = 2f;

    /// <summary>Ground contact is sampled every this many frames.</summary>
    public const int ContactInterval = 3;

    public int m_LayerMask = 1 << Core.GameLayers.Ground;
    public Template? m_DefaultEffect;
    public bool m_IsCalculateStep = true;
    [NonSerialized] private TrailRenderer? m_Trail;
    [NonSerialized] private ParticleSystem[] m_Particles = [];
    [NonSerialized] private Entity? m_TrailObject;
    private Vector3 m_DefaultPosition;
    private bool m_IsActivated;

    private static readonly List<ParticleSystem> s_Found = new();

    /// <summary>The trail effect this wheel uses; the car sets it right after cloning its skin.</summary>
    public Template? SetParticleEffect
    {
        set => m_DefaultEffect = value;
    }

    /// <summary>True while the wheel touches the ground and emits.</summary>
    public bool IsActivated => m_IsActivated;

    /// <summary>The trail being laid now (null while airborne or without a trail in the effect).</summary>
    public Entity? GetTrailObject => m_TrailObject;

    public ReadOnlySpan<ParticleSystem> GetParticles => m_Particles;

    protected override void OnStart()
    {
        var local = Transform.LocalPosition;
        m_DefaultPosition = new Vector3(local.X, RestHeight, local.Z);
        CreateParticles();
        if (m_IsCalculateStep) SnapToGround();
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount % ContactInterval != 0) return;
        bool grounded = GameRuntime.Current.Physics.Raycast(Transform.Position, -Transform.Up, ContactDistance, m_LayerMask, out _);
        if (grounded == m_IsActivated) return;
        m_IsActivated = grounded;
        if (grounded)
        {
            foreach (var p in m_Particles) p.Play();
            StartTrail();
        }
        else
        {
            foreach (var p in m_Particles) p.Stop();
            EndTrail();
        }
    }

    /// <summary>Puts the wheel just above the ground under it, or at its rest height when there is none within reach.</summary>
    public void SnapToGround()
    {
        var position = Transform.Position;
        if (GameRuntime.Current.Physics.Raycast(position, -Transform.Up, SnapDistance, m_LayerMask, out var hit))
            Transform.Position = new Vector3(position.X, hit.Point.Y + GroundClearance, position.Z);
        else
            Transform.LocalPosition = m_DefaultPosition;
    }

    private void CreateParticles()
    {
        if (m_DefaultEffect is null) return;
        m_Trail = m_DefaultEffect.Prototype.GetComponentInChildren<TrailRenderer>(includeInactive: true);
        var clone = m_DefaultEffect.Instantiate(Transform);
        s_Found.Clear();
        clone.GetComponentsInChildren(s_Found, includeInactive: true);
        m_Particles = s_Found.ToArray();
        s_Found.Clear();
        // Wheels keep only the particles of their own clone; trails are laid afresh at each landing.
        foreach (var p in m_Particles) p.Stop(clear: true);
        if (m_Trail is not null)
        {
            var cloneTrail = clone.GetComponentInChildren<TrailRenderer>(includeInactive: true);
            if (cloneTrail is not null) DestroyImmediate(cloneTrail.Entity == clone ? cloneTrail : cloneTrail.Entity);
        }
    }

    private void StartTrail()
    {
        if (m_Trail is null) return;
        m_TrailObject = Entity.Instantiate(m_Trail.Entity, Transform);
        m_TrailObject.Transform.LocalPosition = m_Trail.Transform.LocalPosition;
    }

    private void EndTrail()
    {
        if (m_Trail is null || m_TrailObject is null) return;
        if (!m_TrailObject.IsDestroyed)
        {
            m_TrailObject.Transform.SetParent(null, keepWorldPose: true);
            var trail = m_TrailObject.GetComponent<TrailRenderer>();
            if (trail is not null) trail.Emitting = false;
            Destroy(m_TrailObject, TrailLifetime);
        }
        m_TrailObject = null;
    }
}
