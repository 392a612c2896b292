using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Automation;
using Skidspot.Game.Boot;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Parking;
using Skidspot.Game.Scenes;

namespace Skidspot.Tools.LevelCheck;

/// <summary>How an attempt ended.</summary>
public enum Outcome
{
    /// <summary>The car parked.</summary>
    Park,
    /// <summary>The car hit an obstacle, a border or a hazard.</summary>
    Crash,
    /// <summary>The car came to rest, or stopped getting anywhere, without parking or crashing.</summary>
    Stall,
    /// <summary>Something covered the road (an ad, a screen) and the attempt could not be played.</summary>
    Blocked,
}

/// <summary>
/// One attempt: its aim and release moment (index into the sub-level's moments), how it ended, how long
/// after the release, and how the car stood in its bay. <see cref="Ended"/> is false when the game never
/// ended the attempt and the checker gave up watching: a fault, whatever the outcome says.
/// <see cref="Path"/> is the car's way from the release to the end, on the road's plane (x, z) in the
/// sub-level's own coordinates (the arena's, in a boss level); null unless the checker was asked for paths.
/// </summary>
public readonly record struct AttemptResult(float Aim, Outcome Outcome, float Seconds, float OutsideBy, float YawError, Vector3? At, int Moment = 0, bool Ended = true, Vector2[]? Path = null)
{
    /// <summary>Most a parked car may stand outside the painted lines, in world units, for the park to count as clean.</summary>
    public const float CleanOutside = 0.3f;

    /// <summary>Most a parked car's heading may differ from the heading the spot settles it to, in degrees.</summary>
    public const float CleanYaw = 3f;

    public bool IsClean => Outcome == Outcome.Park && OutsideBy <= CleanOutside && YawError <= CleanYaw;
}

/// <summary>
/// One headless game that plays attempts exactly as a player does: hold at the middle of the screen,
/// slide to the aim, hold, release, and watch what happens. The scene is loaded anew for every attempt,
/// and the network is off, so no ad ever covers the road: an attempt's result depends only on its
/// level, sub-level, aim and hold, never on what was played before it.
/// </summary>
public sealed class LevelChecker : IDisposable
{
    /// <summary>Longest an attempt is watched after the release; the game itself ends a stalled attempt well before.</summary>
    public const float AttemptSeconds = 8f;

    /// <summary>Seconds the finger rests on the aim before it lifts; longer holds release later, when movers stand elsewhere.</summary>
    public const float DefaultHold = 0.4f;

    /// <summary>How long a park is watched for the car to come to rest before its place in the bay is measured.</summary>
    public const float SettleSeconds = 1.2f;

    /// <summary>A path keeps the car's place every this many frames (and always its first and last).</summary>
    public const int PathEveryFrames = 2;

    private const float FrameTime = 1f / 60f;
    private readonly GameRuntime m_Runtime;

    /// <summary>The car's path of the attempt under way (null: paths are not kept), and the root it is measured in.</summary>
    private List<Vector2>? m_Path;
    private Transform? m_PathRoot;
    private Entity? m_PathCar;
    private int m_PathFrame;

    /// <summary>Keep every attempt's path (<see cref="AttemptResult.Path"/>); off by default, when it costs nothing.</summary>
    public bool CapturePaths { get; set; }

    public LevelChecker()
    {
        GameEvents.Clear();
        m_Runtime = new GameRuntime();
        m_Runtime.Prefs = PreferenceStore.InMemory();
        // No network: the ad service never starts, so no interstitial covers an attempt.
        m_Runtime.Device = new DeviceServices { Clock = new ScriptClock(new DateTime(2026, 1, 1, 12, 0, 0)), LaunchBrowser = false, IsNetworkReachable = false, SystemLanguage = "English" };
        m_Runtime.Localization = new LocalizationService();
        m_Runtime.Random = new RandomSource(1);
        m_Runtime.Resources = new ResourceStore(GameLauncher.ResourceRoot);
        m_Runtime.Input.ScreenSize = new Vector2(720, 1280);
        GameLayers.Define();
        SceneCatalog.RegisterAll(m_Runtime.Scenes);
    }

    /// <summary>The names of the level list that have a template, each once, in list order.</summary>
    public IEnumerable<string> AuthoredLevels()
    {
        var seen = new HashSet<string>();
        foreach (var name in Constants.LevelsArray)
            if (seen.Add(name) && m_Runtime.Resources.Load<Template>(LevelsController.LevelsFolder + name) is not null)
                yield return name;
    }

    /// <summary>Number of sub-levels (cars, in a boss arena) of a template; 0 when it has none or does not exist.</summary>
    public int PartsOf(string _name)
    {
        Load(_name);
        return LevelsController.Instance.GetLevelScript is null ? 0 : LevelsController.Instance.GetPartsCount;
    }

    /// <summary>
    /// The slowest repeating motion of a sub-level (of the whole arena in a boss level), in seconds; 0 when
    /// nothing in it moves. Releases spread over one such cycle meet the movers in every phase.
    /// </summary>
    public float CycleOf(string _name, int _subLevel)
    {
        Load(_name);
        var levels = LevelsController.Instance;
        var script = levels.GetLevelScript;
        if (script is null) return 0f;
        var root = SubLevelRoot(_subLevel);
        if (root is null) return 0f;
        // Obstacles on a beat, bays on a moving deck or a turning disc, a row of switching bays.
        var movers = new List<Game.Play.IRepeatingMotion>();
        root.GetComponentsInChildren(movers, includeInactive: true);
        float cycle = 0f;
        foreach (var m in movers) cycle = MathF.Max(cycle, m.GetCycleSeconds);
        // Gusts come and go too: the release moments cover one gust cycle.
        var winds = new List<Game.Objects.Surfaces.WindBand>();
        root.GetComponentsInChildren(winds, includeInactive: true);
        foreach (var w in winds) cycle = MathF.Max(cycle, w.m_Period);
        return cycle;
    }

    /// <summary>
    /// The place a sub-level shows, as the live scene has it: the theme of the sub-level or, failing that, of
    /// the level's root ("Port", "Desert (night)", the place of a look of its own such as "open sea"); a level
    /// naming none is the countryside, or winter where snow covers the ground.
    /// </summary>
    public string ThemeOf(string _name, int _subLevel)
    {
        Load(_name);
        var level = LevelsController.Instance.GetLevel;
        var root = SubLevelRoot(_subLevel);
        if (level is null || root is null) return "";
        var theme = root.GetComponent<Game.Level.Themes.ThemeScript>() ?? level.GetComponent<Game.Level.Themes.ThemeScript>();
        if (theme is not null) return theme.Describe();
        return level.GetComponentInChildren<Game.Objects.SnowGroundScript>(includeInactive: true) is not null ? "Winter" : "Countryside";
    }

    /// <summary>The band of a sub-level, as its template keeps it (null: not banded).</summary>
    public Vector2? BandOf(string _name, int _subLevel)
    {
        Load(_name);
        return LevelsController.Instance.GetLevelScript?.GetBand(_subLevel);
    }

    public bool IsBoss(string _name)
    {
        Load(_name);
        return LevelsController.Instance.GetLevelScript?.GetLevelType == LevelType.Boss;
    }

    /// <summary>
    /// Plays one attempt. In a boss arena the earlier cars are parked first at <paramref name="_earlier"/>
    /// (their aims, in order); an earlier car that does not park makes the attempt <see cref="Outcome.Blocked"/>.
    /// </summary>
    public AttemptResult Attempt(string _name, int _subLevel, float _aim, float _hold, IReadOnlyList<float> _earlier)
    {
        Load(_name);
        var levels = LevelsController.Instance;
        m_PathRoot = SubLevelRoot(_subLevel)?.Transform;
        if (levels.GetLevelScript?.GetLevelType == LevelType.Boss)
        {
            for (int k = 0; k < _subLevel; k++)
                if (Play(_earlier[k], _hold).Outcome != Outcome.Park) return new AttemptResult(_aim, Outcome.Blocked, 0f, 0f, 0f, null);
        }
        else
        {
            levels.PlayFrom(_subLevel);
        }
        return Play(_aim, _hold);
    }

    /// <summary>
    /// The entity whose coordinates a sub-level is drawn and measured in: its own root in a standard level,
    /// the arena in a boss level. Valid after the level is loaded (<see cref="Load"/>).
    /// </summary>
    private Entity? SubLevelRoot(int _subLevel)
    {
        var levels = LevelsController.Instance;
        var script = levels.GetLevelScript;
        if (script is null) return null;
        return script.GetLevelType == LevelType.Boss || _subLevel >= script.GetLevelParts.Length
            ? levels.GetLevel
            : script.GetLevelParts[_subLevel].Entity;
    }

    /// <summary>
    /// Loads <paramref name="_name"/> as an attempt would and returns the root of sub-level <paramref name="_subLevel"/>
    /// (the arena, in a boss level), standing as it does when the level appears; null when there is none.
    /// For drawing the level: the entity lives until the next call.
    /// </summary>
    public Entity? LoadSubLevel(string _name, int _subLevel)
    {
        Load(_name);
        return SubLevelRoot(_subLevel);
    }

    private void Load(string _name)
    {
        Tweens.KillAll();
        // A resource path ("Mechanics/Ice") plays that template in place of a level of the list.
        bool path = _name.Contains('/');
        LevelsController.TestLevelTemplate = path ? _name : null;
        m_Runtime.Prefs.SetInt(Constants.PlayerPref_CurrentLevel, path ? 1 : Array.IndexOf(Constants.LevelsArray, _name) + 1);
        // The daily gift would cover the level from level 4 on; the checker only plays.
        m_Runtime.Prefs.SetString(Constants.Gift_LastDate, m_Runtime.Device.FormatDate(m_Runtime.Device.Now.AddDays(1)));
        m_Runtime.Scenes.LoadNow(Constants.Scene_GameScene);
        Frame();
        GameEvents.Clear();
    }

    private AttemptResult Play(float _aim, float _hold)
    {
        GameEvents.Clear();
        var screen = m_Runtime.Input.ScreenSize;
        // The aim is (x - 0.5) × 3 across the screen; the finger stays low on the screen, away from the buttons.
        var at = new Vector2((0.5f + _aim / 3f) * screen.X, 0.3f * screen.Y);
        var start = new Vector2(0.5f * screen.X, 0.3f * screen.Y);
        bool blocked = Press(start, 0.3f);
        // Slide there over a few frames, then hold so the prediction settles on the aim.
        for (int i = 1; i <= 6; i++) blocked |= Press(Vector2.Lerp(start, at, i / 6f), FrameTime);
        blocked |= Press(at, _hold);
        m_Runtime.Input.SetPointer(at, false);
        if (blocked) return new AttemptResult(_aim, Outcome.Blocked, 0f, 0f, 0f, null);

        BeginPath();
        bool launched = false, stalled = false;
        float sinceRelease = 0f;
        for (float t = 0f; t < AttemptSeconds; t += FrameTime)
        {
            Frame();
            KeepPathPoint();
            if (launched) sinceRelease += FrameTime;
            foreach (var e in GameEvents.Drain())
            {
                switch (e)
                {
                    case "Launch": launched = true; break;
                    case "Stall": stalled = true; break;
                    case "Interstitial": return new AttemptResult(_aim, Outcome.Blocked, sinceRelease, 0f, 0f, null);
                    case "LevelEnd(true)": return Parked(_aim, sinceRelease);
                    case "LevelEnd(false)":
                        var car = LevelsController.Instance.GetCurrentPlayer?.Transform.LocalPosition;
                        return new AttemptResult(_aim, stalled ? Outcome.Stall : Outcome.Crash, sinceRelease, 0f, 0f, car, Path: EndPath());
                }
            }
        }
        // Nothing ended the attempt: the car stands (or creeps) on the road for good.
        var still = LevelsController.Instance.GetCurrentPlayer?.Transform.LocalPosition;
        return new AttemptResult(_aim, launched ? Outcome.Stall : Outcome.Blocked, sinceRelease, 0f, 0f, still, Ended: false, Path: EndPath());
    }

    // ---- The car's path, kept only when asked for. ----

    private void BeginPath()
    {
        m_Path = CapturePaths ? new List<Vector2>(AttemptPathCapacity) : null;
        m_PathFrame = 0;
        // The car released, followed to the end: in an arena the next car takes over play as soon as one parks.
        m_PathCar = LevelsController.Instance.GetCurrentPlayer;
        if (m_Path is not null && CarOnPlane() is { } p) m_Path.Add(p);
    }

    private const int AttemptPathCapacity = (int)(AttemptSeconds * 60f) / PathEveryFrames + 2;

    private void KeepPathPoint()
    {
        if (m_Path is null || ++m_PathFrame % PathEveryFrames != 0) return;
        if (CarOnPlane() is { } p) m_Path.Add(p);
    }

    /// <summary>The path with the car's last place added (when it is not the last kept already); null when not kept.</summary>
    private Vector2[]? EndPath()
    {
        if (m_Path is null) return null;
        if (CarOnPlane() is { } p && (m_Path.Count == 0 || m_Path[^1] != p)) m_Path.Add(p);
        var path = m_Path.ToArray();
        m_Path = null;
        return path;
    }

    /// <summary>
    /// The car in play on the road's plane, in the sub-level's coordinates. Measured from its world place, since
    /// a parked car is moved under the spot's parent and the level slides between sub-levels.
    /// </summary>
    private Vector2? CarOnPlane()
    {
        var car = m_PathCar;
        if (car is null || car.IsDestroyed || m_PathRoot is null) return null;
        var local = m_PathRoot.InverseTransformPoint(car.Transform.Position);
        return new Vector2(local.X, local.Z);
    }

    /// <summary>Lets the parked car come to rest, then measures it against the bay it parked in.</summary>
    private AttemptResult Parked(float _aim, float _seconds)
    {
        // The car that was released: in a boss arena the next one is already current once this one parks.
        var car = m_PathCar;
        for (float t = 0f; t < SettleSeconds; t += FrameTime)
        {
            Frame();
            KeepPathPoint();
        }
        GameEvents.Clear();
        var path = EndPath();
        var spot = SpotOf(car);
        if (car is null || spot is null) return new AttemptResult(_aim, Outcome.Park, _seconds, 0f, 0f, null, Path: path);
        float yawError = MathF.Abs(Engine.Mathematics.MathUtil.DeltaAngle(car.Transform.EulerAngles.Y, spot.GetCarAngle.Y));
        return new AttemptResult(_aim, Outcome.Park, _seconds, spot.GetCarOutsideBy, yawError, car.Transform.LocalPosition, Path: path);
    }

    private ParckingScript? SpotOf(Entity? _car)
    {
        if (_car is null) return null;
        var level = LevelsController.Instance.GetLevel;
        if (level is null) return null;
        var spots = new List<ParckingScript>();
        level.GetComponentsInChildren(spots, includeInactive: true);
        foreach (var spot in spots)
            if (spot.GetParkedCar is { } parked && ReferenceEquals(parked.Entity, _car)) return spot;
        return null;
    }

    /// <summary>Holds the finger at <paramref name="_at"/>; true when a screen covered the road meanwhile.</summary>
    private bool Press(Vector2 _at, float _seconds)
    {
        bool blocked = false;
        for (float t = 0f; t < _seconds - 1e-4f; t += FrameTime)
        {
            m_Runtime.Input.SetPointer(_at, true);
            Frame();
            foreach (var e in GameEvents.Peek())
                if (e == "Interstitial") blocked = true;
        }
        return blocked;
    }

    private void Frame()
    {
        m_Runtime.Input.BeginFrame();
        m_Runtime.RunFrame(FrameTime);
    }

    public void Dispose()
    {
        LevelsController.TestLevelTemplate = null;
        m_Runtime.Dispose();
    }
}
