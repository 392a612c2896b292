/*
 * Clones a coin burst from a switched-off template and checks its sound event, live particles,
 * haptic requests and self-destruction against elapsed time. The constructor routes haptic
 * requests into m_Haptics and game sounds into GameEvents, then builds the canvas and the
 * template. The tests call Burst, move time on with Frame or Run, and read both records. m_Haptics
 * is not cleared during a test, so pulse counts are running totals.
 */
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Screens;

/// <summary>The coin burst: its sound, its coins, a second of light haptics and its own end two seconds on.</summary>
public sealed class CoinBurstTests : GameFixture
{
    private readonly List<string> m_Haptics = new();
    private readonly VibrationController m_Vibration;
    private readonly Entity m_Prototype;

    public CoinBurstTests()
    {
        Runtime.Input.ScreenSize = new System.Numerics.Vector2(720, 1280);
        Runtime.Haptics.Requested += r => m_Haptics.Add(r.Text);
        Runtime.Audio.EventRecorded += e => { if (e.IsGameEvent) GameEvents.Record(e.Text); };
        AddAudio().SetState = true; // the settings drawer switches both on from the stored choice
        m_Vibration = new Entity("Vibration").AddComponent<VibrationController>();
        m_Vibration.SetState = true;
        var canvas = new Entity("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var holder = new Entity("Prototype", canvas.Transform);
        holder.AddComponent<RectTransform>();
        // Switched off before the template gets its components, so the template stays inactive in
        // the hierarchy and plays nothing during the Frame below.
        holder.SetActive(false);
        m_Prototype = new Entity("CoinBurst", holder.Transform);
        m_Prototype.AddComponent<RectTransform>();
        CoinBurst.Configure(m_Prototype.AddComponent<UiParticles>());
        m_Prototype.AddComponent<CoinParticlesScript>();
        Frame();
        GameEvents.Clear();
    }

    private Entity Burst()
    {
        // The parent's parent is the canvas; a clone left under the switched-off holder would stay
        // inactive in the hierarchy even after SetActive(true).
        var burst = Entity.Instantiate(m_Prototype, m_Prototype.Transform.Parent!.Parent);
        burst.SetActive(true);
        return burst;
    }

    private int Pulses => m_Haptics.Count(h => h.Contains("Light", StringComparison.Ordinal));

    [Fact]
    public void A_burst_plays_its_sound_and_coins_pulses_for_about_a_second_and_ends_after_two()
    {
        var burst = Burst();
        Frame();
        Assert.Contains("Sound:CoinsAnimation", GameEvents.Drain());
        var coins = burst.GetComponent<UiParticles>()!;
        Assert.True(coins.AliveCount > 0);
        Run(0.7f);
        Assert.Equal(0, Pulses);
        Run(1.1f);
        // One pulse every third frame for a second at 60 frames per second.
        Assert.InRange(Pulses, 18, 22);
        // 0.7 + 1.1 + 0.25 is 2.05 s, just past the burst's two seconds.
        Run(0.25f);
        Assert.False(EngineObject.IsAlive(burst));
    }

    [Fact]
    public void Two_bursts_each_run_their_own_pulses_and_one_destroyed_early_stops_at_once()
    {
        var first = Burst();
        Run(0.1f);
        var second = Burst();
        Run(1f);
        int both = Pulses;
        EngineObject.Destroy(first);
        // 0.3 s is 18 frames, so one burst adds about 6 pulses; with the first still pulsing it
        // would be about 12.
        Run(0.3f);
        int afterDestroy = Pulses - both;
        Assert.InRange(afterDestroy, 4, 7); // the second alone: one every third frame
        Assert.True(EngineObject.IsAlive(second));
        Assert.True(both > 10);
    }

    [Fact]
    public void With_haptics_switched_off_the_burst_still_sounds_and_shows_its_coins()
    {
        m_Vibration.SetState = false;
        var burst = Burst();
        Frame();
        Assert.Contains("Sound:CoinsAnimation", GameEvents.Drain());
        Assert.True(burst.GetComponent<UiParticles>()!.AliveCount > 0);
        // Long enough for the pulses to have come and gone, but short of the burst's end.
        Run(1.9f);
        Assert.Equal(0, Pulses);
    }
}
