using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Shop;

/// <summary>
/// The pop-up that presents a won skin's icon in front of a slowly turning light; closing it reloads
/// the scene, so the garage shows the new car as owned and chosen. The reward roll sets the icon,
/// scales the pop-up from zero and switches it on.
/// </summary>
public sealed class SkinPreview : Component
{
    public const float SpinSeconds = 10f;

    public Button? m_CloseButton;
    public Image? m_EffectImage;
    public Image? m_PreviewImage;
    [NonSerialized] public Tweener m_RotateSequence;

    public Sprite? SetSkinIcon
    {
        set
        {
            if (m_PreviewImage is not null) m_PreviewImage.Sprite = value;
        }
    }

    protected override void OnStart()
    {
        m_CloseButton?.OnClick.AddListener(CloseButtonClick);
        if (m_EffectImage is not null)
        {
            m_RotateSequence = m_EffectImage.Transform.RotateBy(new Vector3(0f, 0f, 360f), SpinSeconds)
                .SetEase(Ease.Linear)
                .SetLoops(-1, LoopType.Incremental)
                .SetTarget(this);
        }
    }

    public void CloseButtonClick()
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.MenuTap);
        Tweens.KillAll();
        GameRuntime.Current.Scenes.ReloadActive();
    }

    protected override void OnDestroy()
    {
        if (m_RotateSequence.IsActive) m_RotateSequence.Kill();
    }
}
