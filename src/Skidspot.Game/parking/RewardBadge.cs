using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;

namespace Skidspot.Game.Parking;

/// <summary>
/// The reward badge popped over a parking spot: a small 3D group with one alpha for all its meshes,
/// faded as a whole like an interface group.
/// </summary>
public sealed class RewardBadge : Component
{
    private readonly List<MeshRenderer> m_Renderers = new();
    private float[] m_BaseAlpha = [];
    private float m_Alpha = 1f;

    public static readonly Func<object, float> GetAlphaOf = static o => ((RewardBadge)o).Alpha;
    public static readonly Action<object, float> SetAlphaOf = static (o, v) => ((RewardBadge)o).Alpha = v;

    protected override void OnCreate()
    {
        GetComponentsInChildren(m_Renderers, includeInactive: true);
        m_BaseAlpha = new float[m_Renderers.Count];
        for (int i = 0; i < m_Renderers.Count; i++)
        {
            // Each badge fades its own copy: materials built from templates may be shared.
            var material = m_Renderers[i].Material.Clone();
            material.Transparent = true;
            m_Renderers[i].Material = material;
            m_BaseAlpha[i] = material.Color.A;
        }
        Alpha = m_Alpha;
    }

    public float Alpha
    {
        get => m_Alpha;
        set
        {
            m_Alpha = Math.Clamp(value, 0f, 1f);
            for (int i = 0; i < m_Renderers.Count; i++)
            {
                var material = m_Renderers[i].Material;
                material.Color = material.Color.WithAlpha(m_BaseAlpha[i] * m_Alpha);
            }
        }
    }
}
