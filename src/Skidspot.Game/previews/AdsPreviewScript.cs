/*
 * Wires two preview buttons to the ads manager and shows the outcome of a rewarded video in a
 * status label. A click on the video button subscribes RewardPlayer just before the ad is shown,
 * and RewardPlayer unsubscribes itself when the result arrives. OnDisable drops a subscription
 * that is still waiting.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;

namespace Skidspot.Game.Previews;

/// <summary>The preview scene's buttons, following the rewarded-video contract every screen follows.</summary>
public sealed class AdsPreviewScript : Component
{
    public Button? m_VideoButton;
    public Button? m_InterstitialButton;
    public Label? m_Status;

    protected override void OnStart()
    {
        // Quick start-up for the preview; the game's own pace is the service's default.
        var simulation = GameRuntime.Current.Ads.Simulation;
        simulation.InitializationLatency = 0.2f;
        simulation.LoadLatency = 0.2f;
        m_VideoButton?.OnClick.AddListener(VideoButtonClick);
        m_InterstitialButton?.OnClick.AddListener(() => AdsManager.Instance.ShowInterstitialVideo());
        SetStatus("The service starts once a network is found");
    }

    protected override void OnDisable()
    {
        // Exists is asked first so that a disable after the manager has gone doesn't touch
        // Instance. Removing a handler that isn't subscribed does nothing, so no flag is needed.
        if (AdsManager.Exists) AdsManager.Instance.Action_RewardPlayer -= RewardPlayer;
    }

    private void VideoButtonClick()
    {
        if (!AdsManager.Instance.IsRewardVideoReady)
        {
            SetStatus("No video ready yet");
            return;
        }
        AdsManager.Instance.Action_RewardPlayer += RewardPlayer;
        AdsManager.Instance.ShowRewardedAd("preview");
    }

    private void RewardPlayer(bool _isRewarded)
    {
        AdsManager.Instance.Action_RewardPlayer -= RewardPlayer;
        SetStatus(_isRewarded ? "Reward earned" : "Closed without a reward");
    }

    private void SetStatus(string _text)
    {
        if (m_Status is not null) m_Status.Text = _text;
    }
}
