using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Scenes;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Tests.Level;

/// <summary>The real game scene, headless, with a finger that plays it the way a player does.</summary>
public class PlayFixture : GameFixture
{
    public PlayFixture()
    {
        Runtime.Input.ScreenSize = new Vector2(720, 1280);
        Runtime.Audio.EventRecorded += static e =>
        {
            if (e.IsGameEvent) GameEvents.Record(e.Text);
        };
        Runtime.Haptics.Requested += static r => GameEvents.Record(r.Text);
        SceneCatalog.RegisterAll(Runtime.Scenes);
    }

    public readonly List<string> Events = new();

    /// <summary>Loads the game scene at level <paramref name="_level"/> and runs its first frame.</summary>
    public LevelsController StartLevel(int _level)
    {
        Tweens.KillAll();
        Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, _level);
        // A level played from level 4 on would open on the daily gift; these runs play, so it is not due yet.
        if (!Runtime.Prefs.HasKey(Constants.Gift_LastDate))
            Runtime.Prefs.SetString(Constants.Gift_LastDate, Runtime.Device.FormatDate(Runtime.Device.Now.AddHours(12)));
        Runtime.Scenes.LoadNow(Constants.Scene_GameScene);
        Frame();
        Collect();
        Events.Clear();
        return LevelsController.Instance;
    }

    /// <summary>The names of the screens a player sees now, as the state dump lists them.</summary>
    public static List<string> Screens()
    {
        var names = new List<string>();
        ScreenMarker.VisibleScreens(names);
        return names;
    }

    /// <summary>Moves recorded events into <see cref="Events"/>.</summary>
    public void Collect() => Events.AddRange(GameEvents.Drain());

    public void RunCollect(float _seconds)
    {
        Run(_seconds);
        Collect();
    }

    /// <summary>Hold low on the screen, slide to the aim, hold, release; returns after the release frame.</summary>
    public void Launch(float _aim)
    {
        var screen = Runtime.Input.ScreenSize;
        var start = new Vector2(0.5f * screen.X, 0.3f * screen.Y);
        var at = new Vector2((0.5f + _aim / 3f) * screen.X, 0.3f * screen.Y);
        Hold(start, 0.3f);
        for (int i = 1; i <= 6; i++) Hold(Vector2.Lerp(start, at, i / 6f), 1f / 60f);
        Hold(at, 0.4f);
        Runtime.Input.SetPointer(at, false);
        Frame();
        Collect();
    }

    private void Hold(Vector2 _at, float _seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(_seconds * 60f));
        for (int i = 0; i < frames; i++)
        {
            Runtime.Input.SetPointer(_at, true);
            Frame();
        }
    }

    /// <summary>Runs until an attempt ends (or the time is up) and says how: true parked, false crashed, null neither.</summary>
    public bool? RunUntilLevelEnd(float _maxSeconds = 6f)
    {
        for (int i = 0; i < _maxSeconds * 60f; i++)
        {
            Frame();
            bool? outcome = null;
            foreach (var e in GameEvents.Drain())
            {
                Events.Add(e);
                if (e == "LevelEnd(true)") outcome = true;
                else if (e == "LevelEnd(false)") outcome = false;
            }
            if (outcome is not null) return outcome;
        }
        return null;
    }

    public T Find<T>(string _path) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.Scenes.ActiveScene.Roots)
        {
            root.GetComponentsInChildren(list, includeInactive: true);
        }
        foreach (var c in list)
            if (c is Component component && component.Entity.Transform.Path.EndsWith(_path, StringComparison.Ordinal))
                return c;
        throw new InvalidOperationException($"nothing at {_path}");
    }
}
