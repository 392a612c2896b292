using Skidspot.Engine.Core;

namespace Skidspot.Game.Objects;

/// <summary>
/// For a sub-level that brings its own ground because it needs depth under the road (a cliff's drop, a
/// deep ditch): while this entity is active the game scene's entity named <see cref="m_GroundName"/> (a
/// root, or a child of a root: "Grass" is the surroundings' grass, "Surroundings" the grass with its trees
/// and hedges) is hidden, and it is shown again when this entity goes. A scene without it is left as it is.
/// Several may hold the same ground (a level whose sub-levels each bring their own, the ones still waiting
/// switched off at the start): it comes back only when the last of them goes.
/// </summary>
public sealed class OwnGroundScript : Component
{
    public string m_GroundName = "Grass";

    private Entity? m_Hidden;

    // How many enabled scripts hold each hidden ground.
    private static readonly Dictionary<Entity, int> s_Holders = new();

    protected override void OnEnable() => Hide();

    protected override void OnStart() => Hide();

    protected override void OnDisable()
    {
        var hidden = m_Hidden;
        m_Hidden = null;
        if (hidden is null) return;
        int left = s_Holders.TryGetValue(hidden, out int n) ? n - 1 : 0;
        if (left > 0)
        {
            s_Holders[hidden] = left;
            return;
        }
        s_Holders.Remove(hidden);
        if (IsAlive(hidden)) hidden.SetActive(true);
    }

    private void Hide()
    {
        if (m_Hidden is not null) return;
        foreach (var root in Entity.Scene.Roots)
        {
            var ground = root.Name == m_GroundName ? root.Transform : root.Transform.Find(m_GroundName);
            if (ground is null) continue;
            m_Hidden = ground.Entity;
            // A ground that is showing has no holders left, whatever was counted before.
            int held = m_Hidden.ActiveSelf ? 0 : s_Holders.GetValueOrDefault(m_Hidden);
            s_Holders[m_Hidden] = held + 1;
            m_Hidden.SetActive(false);
            return;
        }
    }
}
