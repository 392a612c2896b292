using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects;

/// <summary>
/// For a sub-level that brings its own ground because it needs depth under the road (a cliff's drop, a
/// deep ditch): while this entity is active the game scene's entity named <see cref="m_GroundName"/> (a
/// root, or a child of a root: "Grass" is the surroundings' grass, "Surroundings" the grass with its trees
/// and hedges) is hidden, and it is shown again when this entity goes. A scene without it is left as it is.
/// </summary>
public sealed class OwnGroundScript : Component
{
    public string m_GroundName = "Grass";

    private Entity? m_Hidden;

    protected override void OnEnable() => Hide();

    protected override void OnStart() => Hide();

    protected override void OnDisable()
    {
        if (m_Hidden is not null && IsAlive(m_Hidden)) m_Hidden.SetActive(true);
        m_Hidden = null;
    }

    private void Hide()
    {
        if (m_Hidden is not null) return;
        foreach (var root in Entity.Scene.Roots)
        {
            var ground = root.Name == m_GroundName ? root.Transform : root.Transform.Find(m_GroundName);
            if (ground is null) continue;
            m_Hidden = ground.Entity;
            m_Hidden.SetActive(false);
            return;
        }
    }
}
