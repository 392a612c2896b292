using Skidspot.Engine.Audio;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Haptics;
using Skidspot.Engine.Services;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Scenes;

namespace Skidspot.Game.Boot;

/// <summary>Builds a ready runtime for a host: services from the launch options, layers and scenes registered.</summary>
public static class GameLauncher
{
    /// <summary>The resource folder shipped beside the game's assemblies.</summary>
    public static string ResourceRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>Creates the runtime and its services; the first scene is loaded by <see cref="LoadFirstScene"/>.</summary>
    public static GameRuntime CreateRuntime(LaunchOptions options, out ScriptClock clock,
        IAudioBackend? audio = null, IHapticsBackend? haptics = null)
    {
        GameEvents.Clear();
        var runtime = new GameRuntime();
        runtime.Prefs = options.PrefsPath is { } path
            ? PreferenceStore.Open(Path.GetFullPath(path))
            : PreferenceStore.Open(PreferenceStore.DefaultPath(GameInfo.Title));

        var device = DeviceServices.FromSystem();
        clock = new ScriptClock(options.ClockStart ?? DateTime.Now);
        device.Clock = clock;
        if (options.Language is { } lang) device.SystemLanguage = lang;
        // Scripted and headless runs never open a real browser; they record the address instead.
        device.LaunchBrowser = !options.Headless && options.ScriptPath is null;
        if (options.Headless) device.IsNetworkReachable = true;
        if (options.Offline) device.IsNetworkReachable = false;
        Cameras.Dev.DevToolsBuilder.Enabled = options.Dev;
        runtime.Device = device;

        runtime.Localization = new LocalizationService();
        runtime.Random = options.Seed is { } seed ? new RandomSource(seed) : new RandomSource();
        runtime.Resources = new ResourceStore(ResourceRoot);
        runtime.Audio = new AudioSystem(audio);
        if (haptics is not null) runtime.Haptics.Backend = haptics;
        // What was heard and felt goes into the automation dump's events, in order with the rest.
        runtime.Audio.EventRecorded += static e =>
        {
            if (e.IsGameEvent) GameEvents.Record(e.Text);
        };
        runtime.Haptics.Requested += static r => GameEvents.Record(r.Text);
        GameLayers.Define();
        SceneCatalog.RegisterAll(runtime.Scenes);
        return runtime;
    }

    /// <summary>Loads the scene named by --scene, or the boot scene.</summary>
    public static void LoadFirstScene(GameRuntime runtime, LaunchOptions options)
    {
        var name = options.Scene ?? Constants.Scene_PreloadScene;
        if (!runtime.Scenes.IsRegistered(name))
            throw new UsageException($"--scene: no scene named \"{name}\" (known: {string.Join(", ", runtime.Scenes.RegisteredNames)}).");
        if (options.Level is { } level) runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, level);
        if (options.TestLevel is { } test && runtime.Resources.Load<Template>(test) is null)
            throw new UsageException($"--test-level: no level template \"{test}\" in the resources.");
        // A mechanic's test sub-level is a test level by name (the name is checked against the list, never used as a path).
        Level.LevelsController.TestLevelTemplate = options.TestLevel
            ?? (options.Mechanic is { } mechanic ? Level.MechanicLevels.PathOf(mechanic) : null);
        runtime.Scenes.LoadNow(name);
    }
}
