using System.Collections;
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Content;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Screens;

/// <summary>One ring of the reward roll: its own burst when a spin lands on it, and coins flying to the counter.</summary>
public sealed class RewardUserEffect : Component
{
    public const float FlySeconds = 0.5f;

    public Template? m_CoinTemplate;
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
        if (m_CoinTemplate is null) yield break;
        var coins = m_CoinTemplate.Instantiate(Transform);
        yield return Wait.Seconds(FlySeconds);
        if (m_EndCointPosition is not null && IsAlive(coins)) coins.Transform.Position = m_EndCointPosition.Transform.Position;
    }
}
