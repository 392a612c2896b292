using System.Numerics;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects.Surfaces;

/// <summary>
/// An area of the ground that changes how the car slides while its centre is over it: the drag and the
/// sideways pull of the drift are scaled. The prediction samples the same areas, so the dots bend and
/// stretch over ice and sand exactly as the car will. The area is the entity's own rectangle,
/// <see cref="m_Size"/> (scaled with the entity) centred on it and turned with its yaw; the decal that
/// shows it is authored as children (the surface parts under "Rigs/Surfaces/").
/// </summary>
public sealed class SurfaceZone : Component
{
    public SurfaceKind m_Kind;

    /// <summary>Width (along the entity's x) and depth (along its z) of the area, before the entity's scale.</summary>
    public Vector2 m_Size = new(8f, 8f);

    /// <summary>Drag multiplier over the area; a negative value takes the kind's own.</summary>
    public float m_DragScale = -1f;

    /// <summary>Pull multiplier over the area; a negative value takes the kind's own.</summary>
    public float m_PullScale = -1f;

    // The rectangle in world terms, taken again whenever the level may have moved.
    private GroundRect m_Rect;

    public SurfaceKind GetKind => m_Kind;
    public float GetDragScale => m_DragScale >= 0f ? m_DragScale : DefaultDrag(m_Kind);
    public float GetPullScale => m_PullScale >= 0f ? m_PullScale : DefaultPull(m_Kind);

    public static float DefaultDrag(SurfaceKind _kind) => _kind switch
    {
        SurfaceKind.Ice => 0.4f,
        SurfaceKind.DeepSnow => 2.4f,
        _ => 1.8f,
    };

    public static float DefaultPull(SurfaceKind _kind) => _kind switch
    {
        SurfaceKind.Ice => 0.6f,
        SurfaceKind.DeepSnow => 1f,
        _ => 1.15f,
    };

    protected override void OnEnable()
    {
        Measure();
        DriveField.Add(this);
    }

    protected override void OnDisable() => DriveField.Remove(this);

    /// <summary>Takes the area's place in the world again (the level slides between sub-levels).</summary>
    public void Measure() => m_Rect = GroundRect.Of(Transform, m_Size);

    /// <summary>Whether a point of the road's plane (world x, z) lies over the area.</summary>
    public bool Contains(float _x, float _z) => m_Rect.Contains(_x, _z);
}
