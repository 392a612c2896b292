using System.Numerics;
using Skidspot.Engine.Ads;
using Skidspot.Engine.Core;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;

namespace Skidspot.Game.Tests.Ads;

/// <summary>
/// A headless game with its audio and advertising managers, as the boot scene makes them, stepped with an
/// exact frame time so the game clock reads exact values (100.0, 130.5, ...).
/// </summary>
public class AdsFixture : GameFixture
{
    public const float Step = 1f / 16f;

    public AdsFixture()
    {
        Runtime.Input.ScreenSize = new Vector2(540, 960);
        Runtime.Scenes.Register("Empty", _ => { });
        Runtime.Scenes.LoadNow("Empty");
        Audio = AddAudio();
        Tick();
        Audio.SetState = true;
        Manager = new Entity("AdsManager").AddComponent<AdsManager>();
    }

    public AudioManager Audio { get; }
    public AdsManager Manager { get; }
    public AdService Sdk => Runtime.Ads;
    public double Now => Runtime.Clock.Elapsed;

    /// <summary>What the reward event delivered, in order.</summary>
    public List<bool> Outcomes { get; } = new();

    public float MasterDb
    {
        get
        {
            Assert.True(Audio.m_MasterMixer!.GetFloat(AudioManager.MasterVolumeParameter, out float db));
            return db;
        }
    }

    public HouseAdOverlay? Overlay => (Sdk.Presenter as HouseAdPresenter)?.GetOverlay is { } o && EngineObject.IsAlive(o) ? o : null;

    public void Tick()
    {
        Runtime.Input.BeginFrame();
        Runtime.RunFrame(Step);
    }

    /// <summary>Runs frames until the game clock reads <paramref name="time"/>.</summary>
    public void RunTo(double time)
    {
        while (Now < time - 1e-4f) Tick();
    }

    public void RunFor(float seconds) => RunTo(Now + seconds);

    /// <summary>Runs until the service is up and both full-screen ads are loaded.</summary>
    public void RunUntilReady(float limit = 60f)
    {
        while (!(Manager.IsInitialize && Manager.IsRewardVideoReady && Sdk.IsInterstitialReady(Manager.InterstitialAdUnitId)))
        {
            Assert.True(Now < limit, $"no ads ready by {limit} s");
            Tick();
        }
    }

    /// <summary>Follows the calling contract of every screen: check, subscribe, show; the handler unsubscribes first.</summary>
    public void ShowRewarded(string placement)
    {
        Manager.Action_RewardPlayer += OnReward;
        Manager.ShowRewardedAd(placement);
    }

    private void OnReward(bool _isRewarded)
    {
        Manager.Action_RewardPlayer -= OnReward;
        Outcomes.Add(_isRewarded);
    }

    public List<string> AdEvents()
    {
        var list = new List<string>();
        foreach (var e in GameEvents.Drain())
            if (e.StartsWith("Ad", StringComparison.Ordinal) || e == "Interstitial") list.Add(e);
        return list;
    }
}
