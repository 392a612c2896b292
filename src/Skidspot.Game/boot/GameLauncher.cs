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
        runtime.Prefs = OpenPrefs(options.PrefsPath);
        PlayerData.Heal(runtime.Prefs);

        var device = DeviceServices.FromSystem();
        // Windowed play keeps the real date however long the game stays open; headless runs and --clock
        // run the device clock on game time, so a scripted run repeats exactly.
        clock = options.ClockStart is { } at ? new ScriptClock(at)
            : options.Headless ? new ScriptClock(DateTime.Now)
            : ScriptClock.FollowingSystem();
        device.Clock = clock;
        if (options.Language is { } lang) device.SystemLanguage = lang;
        // Scripted and headless runs never open a real browser; they record the address instead.
        device.LaunchBrowser = !options.Headless && options.ScriptPath is null;
        if (options.Headless) device.IsNetworkReachable = true;
        if (options.Offline) device.IsNetworkReachable = false;
        Dev.DevToolsBuilder.Enabled = options.Dev;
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

    /// <summary>
    /// The player's store (or the one --prefs names), locked for this process. A path that cannot be a store,
    /// or a store another game holds, stops the start with a clear message; a disk or folder that refuses
    /// to be read or written gives a store in memory, and the game says that progress is not being saved.
    /// </summary>
    public static PreferenceStore OpenPrefs(string? prefsPath)
    {
        string flag = prefsPath is null ? "the preference file" : "--prefs";
        string path;
        try
        {
            path = prefsPath is { } given ? Path.GetFullPath(given) : PreferenceStore.DefaultPath(GameInfo.Title);
        }
        catch (Exception e) when (e is IOException or ArgumentException or NotSupportedException)
        {
            if (prefsPath is not null) throw new UsageException($"--prefs: \"{prefsPath}\" is not a usable path ({e.Message}).");
            return PreferenceStore.InMemoryInstead("", e as IOException ?? new IOException(e.Message, e));
        }
        try
        {
            return PreferenceStore.OpenOrInMemory(path, exclusive: true);
        }
        catch (PreferenceStoreRefusedException e)
        {
            throw new UsageException($"{flag}: {e.Message}");
        }
    }

    /// <summary>Loads the scene named by --scene, or the boot scene.</summary>
    public static void LoadFirstScene(GameRuntime runtime, LaunchOptions options)
    {
        var name = options.Scene ?? Constants.Scene_PreloadScene;
        if (!runtime.Scenes.IsRegistered(name))
            throw new UsageException($"--scene: no scene named \"{name}\" (known: {string.Join(", ", runtime.Scenes.RegisteredNames)}).");
        if (options.Level is { } level) runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, PlayerData.ClampLevel(level));
        if (options.TestLevel is { } test && runtime.Resources.Load<Template>(test) is null)
            throw new UsageException($"--test-level: no level template \"{test}\" in the resources.");
        // A mechanic's test sub-level is a test level by name (the name is checked against the list, never used as a path).
        Level.LevelsController.TestLevelTemplate = options.TestLevel
            ?? (options.Mechanic is { } mechanic ? Level.MechanicLevels.PathOf(mechanic) : null);
        runtime.Scenes.LoadNow(name);
    }
}
