using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;

namespace Skidspot.Game.Screens;

/// <summary>
/// The strip of the current ten-level block on the complete screen: a picture of the block's world
/// and one marker per level, done ones filled, the level in progress ringed; the markers pulse in an
/// endless wave while the screen is up.
/// </summary>
public sealed class LevelMapProgression : Component
{
    public const float WaveStagger = 0.15f;
    public const float PulseSeconds = 0.5f;
    public const float PulseScale = 1.1f;

    public Image? m_PreviewIcon;
    public ProgressionListItem[] m_Steps = Array.Empty<ProgressionListItem>();
    public Sprite[] m_StepIcon = Array.Empty<Sprite>();
    public Sequence m_AnimationSequence;

    protected override void OnStart()
    {
        int level = GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1);
        if (m_PreviewIcon is not null && m_StepIcon.Length > 0)
            m_PreviewIcon.Sprite = m_StepIcon[PreviewIndex(level, m_StepIcon.Length)];
        if (m_Steps.Length == 0) return;
        int current = CurrentMarker(level, m_Steps.Length);
        for (int i = 0; i < m_Steps.Length; i++)
        {
            if (i < current) m_Steps[i].SetCompleteState();
            else if (i == current) m_Steps[i].SetCurrentState();
        }
    }

    /// <summary>The preview sprite during level <paramref name="_level"/>: (level div 10) + 1, kept inside the sprites there are.</summary>
    public static int PreviewIndex(int _level, int _spriteCount) => Math.Clamp(_level / 10 + 1, 0, _spriteCount - 1);

    /// <summary>The marker of level <paramref name="_level"/>: the one whose index is the level's last digit (with ten markers).</summary>
    public static int CurrentMarker(int _level, int _markerCount) => ((_level % _markerCount) + _markerCount) % _markerCount;

    /// <summary>Starts the markers' endless pulsing wave (one pass: 1 s + 0.15 s per marker after the first).</summary>
    public void StepsAnimation()
    {
        // Opened twice, the old wave would fight the new one over the markers' scale.
        if (m_AnimationSequence.IsActive) m_AnimationSequence.Kill();
        // Nothing to pulse: an endless loop of nothing would only spin.
        if (m_Steps.Length == 0) return;
        m_AnimationSequence = Tweens.Sequence().SetTarget(this);
        for (int i = 0; i < m_Steps.Length; i++)
        {
            var marker = m_Steps[i].Transform;
            var pulse = Tweens.Sequence()
                .AppendInterval(WaveStagger * i)
                .Append(marker.ScaleTo(PulseScale, PulseSeconds))
                .Append(marker.ScaleTo(1f, PulseSeconds));
            m_AnimationSequence.Join(pulse);
        }
        m_AnimationSequence.SetLoops(-1, LoopType.Restart);
    }
}
