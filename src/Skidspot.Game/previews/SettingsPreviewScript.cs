using System.Collections;
using Skidspot.Engine.Core;
using Skidspot.Game.Ads;
using Skidspot.Game.Settings;

namespace Skidspot.Game.Previews;

/// <summary>Builds the settings drawer once the advertising service is up (or has had its chance), as the boot scene would have waited for it.</summary>
public sealed class SettingsPreviewScript : Component
{
    /// <summary>How long the preview waits for the service before building the drawer anyway.</summary>
    public const float WaitLimitSeconds = 10f;

    protected override void OnStart()
    {
        var simulation = GameRuntime.Current.Ads.Simulation;
        simulation.InitializationLatency = 0.2f;
        simulation.LoadLatency = 0.2f;
        StartTask(BuildWhenReady());
    }

    private IEnumerator BuildWhenReady()
    {
        float waited = 0f;
        while (!AdsManager.Instance.IsInitialize && waited < WaitLimitSeconds)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        SettingsMenu.Build(Transform);
    }
}
