using System.Collections;
using Skidspot.Engine.Core;
using Skidspot.Engine.Content;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Shop;

/// <summary>One ring of the reward roll: its own burst when a spin lands on it, and coins flying to the counter.</summary>
public sealed class RewardUserEffect : Component
{
    public const float FlySeconds = 0.5f;

    /// <summary>The coin burst to clone, as a stored template.</summary>
    public Template? m_CoinTemplate;

    /// <summary>
    /// The coin burst to clone when it is built with the screen rather than stored: a switched-off entity
    /// of the scene (used when no template is set). The clone is switched on.
    /// </summary>
    public Entity? m_CoinPrototype;

    /// <summary>
    /// Where the burst hangs (none: under the ring itself). A ring turns and is drawn below the rings
    /// inside it, so a screen hangs its bursts higher up and they start from the ring's centre all the same.
    /// </summary>
    public Transform? m_CoinParent;

    public UiParticles? m_ParticleEffect;
    public Entity? m_EndCointPosition;
    public int m_CoinsReward;

    public int GetReward => m_CoinsReward;

    public void CreateCoinsEffect()
    {
        m_ParticleEffect?.Play();
        StartTask(FlyCoins());
    }

    private IEnumerator FlyCoins()
    {
        var coins = SpawnCoins();
        if (coins is null) yield break;
        yield return Wait.Seconds(FlySeconds);
        if (m_EndCointPosition is not null && IsAlive(coins)) coins.Transform.Position = m_EndCointPosition.Transform.Position;
    }

    private Entity? SpawnCoins()
    {
        var parent = m_CoinParent ?? Transform;
        if (m_CoinTemplate is not null) return Place(m_CoinTemplate.Instantiate(parent));
        if (m_CoinPrototype is null) return null;
        var coins = Place(Entity.Instantiate(m_CoinPrototype, parent));
        coins.SetActive(true);
        return coins;
    }

    private Entity Place(Entity _coins)
    {
        if (m_CoinParent is not null) _coins.Transform.Position = Transform.Position;
        return _coins;
    }
}
