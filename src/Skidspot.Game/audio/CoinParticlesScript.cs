using System.Collections;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Audio;

/// <summary>
/// The coin burst a reward screen creates when it credits coins: the coin sound, the coins themselves,
/// a second of light taps in the hand while they land, and gone after two seconds. The screen moves the
/// burst onto its coin counter half a second in, and the coins fly there.
/// </summary>
public sealed class CoinParticlesScript : Component
{
    public const float LifeSeconds = 2f;
    public const float HapticsDelaySeconds = 0.75f;
    public const float HapticsSeconds = 1f;

    private UiParticles? m_Particles;

    /// <summary>Light haptic pulses given so far.</summary>
    public int PulseCount { get; private set; }

    protected override void OnStart()
    {
        m_Particles = GetComponent<UiParticles>();
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.CoinsAnimation);
        m_Particles?.Play();
        StartTask(Haptics());
        Destroy(Entity, LifeSeconds);
    }

    protected override void OnDestroy() => StopAllTasks();

    // One light pulse every third frame for about a second, starting as the coins arrive.
    private IEnumerator Haptics()
    {
        yield return Wait.Seconds(HapticsDelaySeconds);
        float t = 0f;
        do
        {
            if (VibrationController.Exists) VibrationController.Instance.LightVibration();
            PulseCount++;
            yield return Wait.Seconds(3f * Time.DeltaTime);
            t += 3f * Time.DeltaTime;
        }
        while (t < HapticsSeconds);
        yield return null;
    }
}
