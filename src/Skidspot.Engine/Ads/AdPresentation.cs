namespace Skidspot.Engine.Ads;

/// <summary>
/// One full-screen ad on screen. Whoever draws it ends it once: the countdown ran out
/// (<see cref="CountdownEnded"/>) or the viewer closed it (<see cref="CloseEarly"/>). Later calls do nothing.
/// </summary>
public sealed class AdPresentation
{
    private readonly AdService _service;

    internal AdPresentation(AdService service, AdFormat format, string adUnitId, string? placement, float duration, AdEnding ending)
    {
        _service = service;
        Format = format;
        AdUnitId = adUnitId;
        Placement = placement;
        Duration = duration;
        Ending = ending;
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }

    /// <summary>The placement name a rewarded video was shown under; null for interstitials.</summary>
    public string? Placement { get; }

    /// <summary>Seconds the countdown runs.</summary>
    public float Duration { get; }

    /// <summary>How the ad ends when its countdown runs out (<see cref="AdEnding.Reward"/> or <see cref="AdEnding.Close"/>).</summary>
    public AdEnding Ending { get; }

    public bool IsFinished { get; private set; }

    /// <summary>True once the viewer has earned the reward (rewarded videos watched to the end).</summary>
    public bool RewardEarned { get; private set; }

    /// <summary>The countdown ran out: a rewarded video earns its reward unless it was set to end closed.</summary>
    public void CountdownEnded() => Finish(Format == AdFormat.Rewarded && Ending == AdEnding.Reward);

    /// <summary>The viewer closed the ad before its end: nothing is earned.</summary>
    public void CloseEarly() => Finish(false);

    /// <summary>The viewer pressed the ad itself.</summary>
    public void Click()
    {
        if (!IsFinished) _service.OnPresentationClicked(this);
    }

    private void Finish(bool earned)
    {
        if (IsFinished) return;
        IsFinished = true;
        RewardEarned = earned;
        _service.OnPresentationFinished(this);
    }
}
