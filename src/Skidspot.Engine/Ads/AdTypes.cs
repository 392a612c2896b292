namespace Skidspot.Engine.Ads;

/// <summary>What the service reports at initialisation about the consent dialog for this player.</summary>
public enum ConsentDialogState
{
    /// <summary>The service could not tell.</summary>
    Undetermined = 0,
    /// <summary>Consent rules apply: the player must be asked.</summary>
    Applies = 1,
    /// <summary>Consent rules do not apply to this player.</summary>
    DoesNotApply = 2,
}

/// <summary>The two full-screen formats.</summary>
public enum AdFormat
{
    Rewarded,
    Interstitial,
}

/// <summary>Where the banner sits on the screen.</summary>
public enum BannerPosition
{
    BottomCenter,
    TopCenter,
}

/// <summary>How a simulated full-screen ad ends when its viewer is left alone.</summary>
public enum AdEnding
{
    /// <summary>Watched to the end: a rewarded video earns its reward, then closes.</summary>
    Reward,
    /// <summary>Closed without earning anything.</summary>
    Close,
    /// <summary>The ad cannot be displayed: the service reports a display failure instead.</summary>
    FailShow,
}

/// <summary>Error codes the service passes with failed loads and displays.</summary>
public enum AdErrorCode
{
    /// <summary>No ad was available to fill the request.</summary>
    NoFill = 204,
    /// <summary>The device has no network.</summary>
    NoNetwork = -1009,
    /// <summary>The load failed on the way (a timeout, a bad response).</summary>
    LoadFailed = -1,
    /// <summary>The request came before the service had initialised.</summary>
    NotInitialized = -5601,
    /// <summary>Show was asked for an ad unit with nothing loaded.</summary>
    NotReady = -24,
    /// <summary>Another full-screen ad is already on screen.</summary>
    AlreadyShowing = -23,
    /// <summary>The ad was loaded but could not be displayed.</summary>
    DisplayFailed = -4205,
}

/// <summary>What the service hands its initialised handler.</summary>
public sealed record AdServiceConfiguration(ConsentDialogState ConsentDialogState);
