using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;

namespace Skidspot.Game.Tests;

/// <summary>A headless runtime with in-memory preferences, a movable device clock and a fixed seed.</summary>
public class GameFixture : IDisposable
{
    public GameFixture()
    {
        GameEvents.Clear();
        Runtime = new GameRuntime();
        Clock = new ScriptClock(new DateTime(2026, 3, 14, 15, 9, 26));
        Runtime.Prefs = PreferenceStore.InMemory();
        var device = new DeviceServices { Clock = Clock, LaunchBrowser = false, IsNetworkReachable = true, SystemLanguage = "English" };
        Runtime.Device = device;
        Runtime.Localization = new LocalizationService();
        Runtime.Random = new RandomSource(1234);
        Runtime.Resources = new ResourceStore(GameLauncher.ResourceRoot);
        GameLayers.Define();
    }

    public GameRuntime Runtime { get; }

    /// <summary>The persistent audio manager, made as the boot scene makes it.</summary>
    public Game.Audio.AudioManager AddAudio() =>
        Game.Audio.AudioManager.Exists ? Game.Audio.AudioManager.Instance : Game.Audio.AudioContent.AddAudioManager(new Entity("AudioManager"));

    /// <summary>Every manager that outlives scenes (audio, advertising), as a game scene expects them.</summary>
    public void AddPersistentManagers() => Game.Scenes.PersistentManagers.Ensure();
    public ScriptClock Clock { get; }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time at 60 frames per second.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Frame()
    {
        Runtime.Input.BeginFrame();
        Runtime.RunFrame(1f / 60f);
    }

    public virtual void Dispose() => Runtime.Dispose();
}
