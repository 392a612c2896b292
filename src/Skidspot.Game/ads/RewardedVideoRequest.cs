namespace Skidspot.Game.Ads;

/// <summary>
/// One screen's use of the rewarded-video contract: test readiness, subscribe the result handler, show
/// the video with a placement; the handler is unsubscribed first when the result comes, or when the
/// screen goes away with a video still pending. Never subscribed twice.
/// </summary>
public sealed class RewardedVideoRequest
{
    private readonly Action<bool> m_Handler;
    private readonly Action<bool> m_OnResult;
    private bool m_IsWaiting;

    public RewardedVideoRequest(Action<bool> _handler)
    {
        m_Handler = _handler;
        m_OnResult = OnResult;
    }

    /// <summary>A video was shown and its result has not come yet.</summary>
    public bool IsWaiting => m_IsWaiting;

    /// <summary>Shows a rewarded video when one is ready; false (and nothing shown) otherwise.</summary>
    public bool Show(string _placement)
    {
        var ads = AdsManager.Exists ? AdsManager.Instance : null;
        if (ads is null || !ads.IsRewardVideoReady) return false;
        Cancel();
        ads.Action_RewardPlayer += m_OnResult;
        m_IsWaiting = true;
        ads.ShowRewardedAd(_placement);
        return true;
    }

    /// <summary>Stops listening for the pending result, if any.</summary>
    public void Cancel()
    {
        if (!m_IsWaiting) return;
        m_IsWaiting = false;
        if (AdsManager.Exists) AdsManager.Instance.Action_RewardPlayer -= m_OnResult;
    }

    private void OnResult(bool _isRewarded)
    {
        Cancel();
        m_Handler(_isRewarded);
    }
}
