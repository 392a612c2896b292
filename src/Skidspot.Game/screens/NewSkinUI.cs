using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Screens;

/// <summary>
/// The new-skin screen, opened when the skin progress bar fills: a random rare skin turning on a
/// sunburst, offered for a rewarded video (Got it); 3.5 s after it opens the player may also give it
/// up (Lose it), which starts the progress again from 0. Every way out reloads the game scene.
/// </summary>
public sealed class NewSkinUI : Component
{
    public const string Placement = "new_skin";

    /// <summary>Seconds after the flash has cleared until Lose it shows (3.5 s after opening in all).</summary>
    public const float LoseItDelay = 3f;

    public const float PulseAngle = 8f;
    public const float PulseScale = 1.25f;

    public Button? m_GotItButton;
    public Button? m_LoseItButton;
    public RectTransform? m_SkinParentRect;
    public RectTransform? m_SunRect;
    public RectTransform? m_MainContainer;
    public string[] m_RareSkinsId = [];
    public Image? m_Flash;
    public ParticleSystem? m_Effect;
    public Label? m_GotItText;
    public SkinsModel m_SkinsData = new();
    public string m_RewardSkinId = "";

    [NonSerialized] private RewardedVideoRequest? m_Request;
    [NonSerialized] private Entity? m_SkinObject;

    /// <summary>The car copy now on the turntable.</summary>
    public Entity? GetSkinObject => m_SkinObject;

    /// <summary>A rewarded video was asked for and its result has not come yet.</summary>
    public bool IsWaitingForVideo => m_Request?.IsWaiting ?? false;

    protected override void OnStart()
    {
        m_GotItButton?.OnClick.AddListener(GotItButtonClick);
        m_LoseItButton?.OnClick.AddListener(LoseItButton);
        Entity.SetActive(false);
        SkinRewardShow.Started(this);
    }

    // A screen torn down while its video plays must not be called back afterwards.
    protected override void OnDisable() => m_Request?.Cancel();

    protected override void OnUpdate() => SkinRewardShow.Turn(m_SunRect, m_SkinParentRect);

    /// <summary>Picks a rare skin and presents it; the caller shows this screen's entity first.</summary>
    public void RewardWithRandomSkin()
    {
        // Opened again without a reload: the old flash, pulse and delays go first.
        Tweens.Kill(this);
        m_SkinsData = SkinsModel.Load(Constants.SkinsData);
        var pick = SkinRewardShow.Pick(m_SkinsData, m_RareSkinsId, GameRuntime.Current.Random);
        if (pick is null)
        {
            // Nothing this screen could offer: give the bar a fresh start rather than reopen empty.
            GameEvents.Record("NewSkin:Empty");
            LoseItButton();
            return;
        }
        m_RewardSkinId = pick.SkinId;
        GameEvents.Record("NewSkin:Show:" + m_RewardSkinId);

        m_SkinObject = SkinRewardShow.ReplaceCar(m_SkinObject, m_RewardSkinId, m_SkinParentRect);
        SkinRewardShow.SetMainShown(m_MainContainer, m_GotItButton, false);
        m_LoseItButton?.Entity.SetActive(false);
        StartPulse();
        SkinRewardShow.Open(m_Flash, this, ShowMain, OnFlashDone);
    }

    private void ShowMain() => SkinRewardShow.SetMainShown(m_MainContainer, m_GotItButton, true);

    private void OnFlashDone()
    {
        SkinRewardShow.PlayBurst(m_Effect);
        Tweens.DelayedCall(LoseItDelay, ShowLoseIt).SetTarget(this);
    }

    private void ShowLoseIt() => m_LoseItButton?.Entity.SetActive(true);

    private void StartPulse()
    {
        if (m_GotItButton is null || m_GotItText is null) return;
        var button = m_GotItButton.Transform;
        var label = m_GotItText.Transform;
        Tweens.Sequence()
            .Append(button.RotateBy(new Vector3(0f, 0f, -PulseAngle), 0.5f))
            .Join(label.ScaleTo(PulseScale, 0.5f))
            .Append(button.RotateBy(new Vector3(0f, 0f, 2f * PulseAngle), 1f))
            .Join(label.ScaleTo(1f, 0.5f))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this);
    }

    /// <summary>Got it: the tap, then a rewarded video when one is ready (nothing more when none is).</summary>
    public void GotItButtonClick()
    {
        SkinRewardShow.Play(SoundType.MenuTap);
        m_Request ??= new RewardedVideoRequest(RewardPlayer);
        m_Request.Show(Placement);
    }

    /// <summary>The video's result: the skin for a reward, the same as Lose it for a video closed early.</summary>
    public void RewardPlayer(bool _isRewarded)
    {
        m_Request?.Cancel();
        if (!_isRewarded)
        {
            LoseItButton();
            return;
        }
        Tweens.KillAll();
        m_SkinsData = SkinRewardShow.Grant(m_RewardSkinId);
        GameEvents.Record("NewSkin:Got:" + m_RewardSkinId);
        SkinRewardShow.Leave();
    }

    /// <summary>Lose it: the skin stays locked and the progress starts again from 0.</summary>
    public void LoseItButton()
    {
        Prefs.SetFloat(Constants.PlayerPref_SkinProgress, 0f);
        GameEvents.Record("NewSkin:Lose");
        SkinRewardShow.Leave();
    }
}
