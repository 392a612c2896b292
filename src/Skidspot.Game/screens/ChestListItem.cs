using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;

namespace Skidspot.Game.Screens;

/// <summary>
/// One chest of the chest room. It opens for free while no chest has been opened, and after that only
/// for a rewarded video. Opening tells the room at once (which decides the prize), then the chest
/// shakes, throws its lid off and shrinks away to show what it held.
/// </summary>
public sealed class ChestListItem : Component
{
    public const string FirstVideoPlacement = "chests";
    public const string NextVideoPlacement = "chests_next";

    /// <summary>How long the chest shakes before its lid flies off.</summary>
    public const float ShakeSeconds = 1.5f;
    public const float ShrinkSeconds = 0.5f;

    /// <summary>The lid's throw, in chest units: straight up, spinning.</summary>
    public static readonly Vector3 LidImpulse = new(0f, 10f, 0f);
    public static readonly Vector3 LidSpin = new(-30f, 35f, 20f);

    /// <summary>Raised when the chest opens, with its prize icon and its coin label.</summary>
    public event Action<Image, Label>? Action_Open;

    public Button? m_OpenButton;
    public Button? m_RewardOpenButton;
    public Image? m_RewardIcon;
    public ChestUIScript? m_Controller;
    public RectTransform? m_Chest;
    public ChestLid? m_ChestTopRB;
    public Label? m_CoinsText;
    public bool m_IsChestOpened;

    /// <summary>The open box behind the prize (its glowing inside) and in front of it (its front wall): shown as the chest opens.</summary>
    public Entity? m_OpenBack;
    public Entity? m_OpenFront;

    [NonSerialized] private RewardedVideoRequest? m_Request;
    [NonSerialized] private Action? m_OnChestOpen;
    [NonSerialized] private bool m_Subscribed;

    /// <summary>A video for this chest was asked for and its result has not come yet.</summary>
    public bool IsWaitingForVideo => m_Request?.IsWaiting ?? false;

    public bool IsChestOpened => m_IsChestOpened;

    protected override void OnEnable() => Subscribe();

    protected override void OnStart()
    {
        Subscribe();
        m_RewardIcon?.Entity.SetActive(false);
        m_OpenButton?.OnClick.AddListener(OpenButtonClick);
        m_RewardOpenButton?.OnClick.AddListener(RewardOpenButtonClick);
    }

    protected override void OnDisable()
    {
        if (m_Subscribed && m_Controller is not null) m_Controller.Action_ChestOpen -= m_OnChestOpen;
        m_Subscribed = false;
        // Gone with a video still playing: its result reaches nobody here.
        m_Request?.Cancel();
    }

    // Enabled before the room's controller was set (the builder wires it after), the start tries again.
    private void Subscribe()
    {
        if (m_Subscribed || m_Controller is null) return;
        m_OnChestOpen ??= SetRewardState;
        m_Controller.Action_ChestOpen += m_OnChestOpen;
        m_Subscribed = true;
    }

    private static void Play(SoundType _sound)
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(_sound);
    }

    /// <summary>The free opening.</summary>
    public void OpenButtonClick()
    {
        if (m_IsChestOpened) return;
        Play(SoundType.MenuTap);
        m_IsChestOpened = true;
        m_OpenButton?.Entity.SetActive(false);
        ChestAnimation();
    }

    /// <summary>The opening for a rewarded video: one chest video at a time, and only when one is ready.</summary>
    public void RewardOpenButtonClick()
    {
        if (m_Controller is null || m_IsChestOpened) return;
        // Another chest's video is on: ignored without a sound.
        if (!m_Controller.IsCanRewardOpen) return;
        Play(SoundType.MenuTap);
        int attempts = m_Controller.GetAttemptIndex;
        if (!AdsManager.Exists || !AdsManager.Instance.IsRewardVideoReady) return;
        m_Controller.IsCanRewardOpen = false;
        m_Request ??= new RewardedVideoRequest(RewardPlayer);
        if (!m_Request.Show(attempts == 2 ? FirstVideoPlacement : NextVideoPlacement)) m_Controller.IsCanRewardOpen = true;
    }

    /// <summary>The video's result: watched, the chest opens; closed early, it stays shut with its video button.</summary>
    public void RewardPlayer(bool _isRewarded)
    {
        m_Request?.Cancel();
        if (m_Controller is not null) m_Controller.IsCanRewardOpen = true;
        if (!_isRewarded || m_IsChestOpened) return;
        m_IsChestOpened = true;
        m_RewardOpenButton?.Entity.SetActive(false);
        ChestAnimation();
    }

    /// <summary>After any chest opened: a chest still shut now wants a video.</summary>
    public void SetRewardState()
    {
        if (m_IsChestOpened) return;
        m_OpenButton?.Entity.SetActive(false);
        m_RewardOpenButton?.Entity.SetActive(true);
    }

    private void ChestAnimation()
    {
        if (m_RewardIcon is not null && m_CoinsText is not null) Action_Open?.Invoke(m_RewardIcon, m_CoinsText);
        // The open box waits behind the shut one, which hides it until it shrinks away.
        m_OpenBack?.SetActive(true);
        m_OpenFront?.SetActive(true);
        if (m_Chest is null) return;

        var chest = m_Chest.Transform;
        Tweens.Sequence()
            .Append(chest.ShakeRotation(ShakeSeconds, new Vector3(0f, 0f, 10f), 10, 10f, true))
            .Join(chest.ShakePosition(ShakeSeconds, new Vector3(5f, 5f, 0f), 5, 5f, false, true))
            .AppendCallback(ThrowLid)
            .Append(chest.ScaleTo(0f, ShrinkSeconds))
            .SetTarget(this);
    }

    private void ThrowLid()
    {
        if (m_ChestTopRB is null) return;
        // Off the chest and onto the room, so the chest's shrinking does not take the flying lid with
        // it and the lid flies over the other chests.
        m_ChestTopRB.Transform.SetParent(m_Controller is null ? Transform : m_Controller.Transform, keepWorldPose: true);
        m_ChestTopRB.AddImpulse(LidImpulse);
        m_ChestTopRB.AngularVelocity = LidSpin;
    }
}
