using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Tweening;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Parking;
using Skidspot.Game.Screens;
using Skidspot.Game.Play;

namespace Skidspot.Game.Level;

/// <summary>
/// Plays the stored level: clones its template, places one car per sub-level and the progress markers,
/// moves on after each park (a standard level slides the next stretch of road into place, a boss arena
/// reveals the next car), completes or fails the level, and re-creates the car on a continue.
/// </summary>
public sealed class LevelsController : Singleton<LevelsController>, StateDump.ISource, IPlayRound
{
    /// <summary>Distance between two sub-levels of a standard level, along +z.</summary>
    public const float SubLevelPitch = 60f;

    /// <summary>Pause after a park before the next sub-level slides in.</summary>
    public const float SwitchDelay = 1.5f;

    /// <summary>Duration of the slide.</summary>
    public const float SwitchDuration = 1f;

    public const string LevelsFolder = "Levels/";

    /// <summary>
    /// Development (--test-level): a template path played in place of the stored level, every time the
    /// scene loads, such as a theme's or a mechanic's test sub-level. Null in a player's game.
    /// </summary>
    public static string? TestLevelTemplate { get; set; }

    // The template actually played: the level's own, or the stand-in for one not in the content.
    private string? m_LevelTemplateName;

    public Template? m_PlayerTemplate;
    public Entity? m_StepsContainer;
    /// <summary>One progress marker: an inactive prototype entity with a <see cref="ProgressStepScript"/>, cloned per sub-level.</summary>
    public Entity? m_StepTemplate;
    public IPlayCamera? m_CA;
    /// <summary>The chest room shown after levels ending in 8; without one they end like any other.</summary>
    public ChestUIScript? m_Chests;

    private string[] m_LevelsName = [];
    private LevelPart[] m_CurrentLevels = [];
    private LevelScript? m_LevelScript;
    private PlayerController?[] m_Players = [];
    private Entity? m_Level;
    private Template? m_LevelResource;
    private ProgressStepScript?[] m_Steps = [];
    private int m_SubLevelIndex;
    private int m_CurrentLevel;
    private int m_PartsCount;
    private bool m_Subscribed;
    // An attempt ends once: a car that has parked and then brushes a parked neighbour or a kerb while it
    // brakes must not turn the win into a crash.
    private bool m_AttemptOver;
    // The attempt ends without a crash (a stall), so the crash sound stays silent.
    private bool m_QuietFail;

    public Entity? GetCurrentPlayer => CurrentCar?.Entity;
    public int GetSubLevelIndex => m_SubLevelIndex;
    public int GetPartsCount => m_PartsCount;
    public LevelScript? GetLevelScript => m_LevelScript;
    public Entity? GetLevel => m_Level;
    public ProgressStepScript?[] GetSteps => m_Steps;

    private PlayerController? CurrentCar =>
        m_SubLevelIndex < m_Players.Length && IsAlive(m_Players[m_SubLevelIndex]) ? m_Players[m_SubLevelIndex] : null;

    private bool IsBoss => m_LevelScript?.GetLevelType == LevelType.Boss;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        StateDump.Play = this;
        PlayRound.SetLevel(this);
    }

    protected override void OnEnable() => Subscribe();

    protected override void OnStart()
    {
        Subscribe();
        m_LevelsName = Constants.LevelsArray;
        int level = Math.Max(1, GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1));
        m_CurrentLevel = level - 1;
        m_LevelResource = LoadLevel(m_CurrentLevel);
        if (m_LevelResource is null) return;
        BuildMap();
        BuildSteps();
    }

    /// <summary>
    /// The template of level index <paramref name="_index"/> (0 for level 1). A level whose template is
    /// not in the game's content plays one of the levels that are, in turn, so the player is never left
    /// on an empty road.
    /// </summary>
    private Template? LoadLevel(int _index)
    {
        if (TestLevelTemplate is { } test && Resources.Load<Template>(test) is { } testLevel)
        {
            m_LevelTemplateName = test;
            return testLevel;
        }
        string name = m_LevelsName[_index % m_LevelsName.Length];
        m_LevelTemplateName = name;
        var level = Resources.Load<Template>(LevelsFolder + name);
        if (level is not null) return level;
        var present = GameRuntime.Current.Resources.List<Template>(LevelsFolder.TrimEnd('/'));
        if (present.Count == 0) return null;
        var ordered = new List<string>();
        foreach (var candidate in m_LevelsName)
            if (!ordered.Contains(candidate) && Contains(present, candidate)) ordered.Add(candidate);
        if (ordered.Count == 0) return null;
        string stand = ordered[_index % ordered.Count];
        GameEvents.Record("LevelMissing:" + name + ">" + stand);
        m_LevelTemplateName = stand;
        return Resources.Load<Template>(LevelsFolder + stand);
    }

    private static bool Contains(IReadOnlyList<string> _paths, string _name)
    {
        foreach (var p in _paths)
            if (p == _name || p.EndsWith("/" + _name, StringComparison.Ordinal)) return true;
        return false;
    }

    protected override void OnDisable()
    {
        if (m_Subscribed)
        {
            m_Subscribed = false;
            if (MainMenu.Exists) MainMenu.Instance.Action_RestartLevel -= Restart;
        }
        Resources.UnloadUnused();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(StateDump.Play, this)) StateDump.Play = null;
    }

    private void Subscribe()
    {
        if (m_Subscribed || !MainMenu.Exists) return;
        m_Subscribed = true;
        MainMenu.Instance.Action_RestartLevel += Restart;
    }

    private void BuildMap()
    {
        m_Level = m_LevelResource!.Instantiate(Transform);
        m_LevelScript = m_Level.GetComponent<LevelScript>();
        if (m_LevelScript is null) return;
        m_PartsCount = m_LevelScript.GetLevelSize;
        m_CurrentLevels = m_LevelScript.GetLevelParts;
        m_Players = new PlayerController?[m_PartsCount];
        if (m_PlayerTemplate is null) return;

        if (IsBoss)
        {
            for (int i = 0; i < m_PartsCount; i++)
            {
                var car = NewCar(m_Level.Transform);
                m_Players[i] = car.GetComponent<PlayerController>();
                if (i != m_SubLevelIndex) car.SetActive(false);
            }
            return;
        }

        for (int j = 0; j < m_PartsCount; j++)
        {
            var part = m_CurrentLevels[j];
            var car = NewCar(part.Transform);
            var player = car.GetComponent<PlayerController>();
            m_Players[j] = player;
            part.AssignPlayer(car);
            if (j != m_SubLevelIndex)
            {
                if (player is not null)
                {
                    player.Enabled = false;
                    player.SetPlayerState = false;
                }
                part.SetEffectsState = false;
            }
            if (j < m_SubLevelIndex) part.Entity.SetActive(false);
        }
    }

    /// <summary>
    /// A car at the start of a sub-level (or arena): over the root's origin, facing +z, its body at the
    /// prediction's height, which is where the car's collider clears the road.
    /// </summary>
    private Entity NewCar(Transform _parent)
    {
        Entity car;
        using (GameRuntime.Current.BeginBuild())
        {
            car = m_PlayerTemplate!.Instantiate(_parent);
            car.Transform.LocalPosition = new Vector3(0f, TrajectoryMath.PointHeight, 0f);
        }
        // The car tells of a stall; the controller ends the attempt.
        var player = car.GetComponent<PlayerController>();
        if (player is not null) player.Action_Stall += LevelStall;
        return car;
    }

    private void BuildSteps()
    {
        m_Steps = new ProgressStepScript?[m_PartsCount];
        if (m_StepTemplate is null || m_StepsContainer is null) return;
        for (int i = 0; i < m_PartsCount; i++)
        {
            var step = Entity.Instantiate(m_StepTemplate, m_StepsContainer.Transform);
            step.SetActive(true);
            m_Steps[i] = step.GetComponent<ProgressStepScript>();
        }
        if (m_PartsCount > 0) m_Steps[0]?.InProgress();
    }

    /// <summary>
    /// Starts the level at sub-level <paramref name="_subLevel"/> as if the earlier ones had been won: they
    /// are hidden and the level stands slid into place. For the level checker and development tools;
    /// call it before play begins.
    /// </summary>
    public void PlayFrom(int _subLevel)
    {
        if (IsBoss || _subLevel <= m_SubLevelIndex || _subLevel >= m_PartsCount) return;
        while (m_SubLevelIndex < _subLevel)
        {
            var car = CurrentCar;
            if (car is not null)
            {
                car.Enabled = false;
                car.SetPlayerState = false;
            }
            CurrentPart?.SetEffectsState = false;
            CurrentPart?.Entity.SetActive(false);
            StepAt(m_SubLevelIndex)?.Complete();
            m_SubLevelIndex++;
            StepAt(m_SubLevelIndex)?.InProgress();
        }
        Transform.Position = SlideTarget() - new Vector3(0f, 0f, SubLevelPitch * (_subLevel - 1));
        var current = CurrentCar;
        if (current is not null)
        {
            current.Enabled = true;
            current.SetPlayerState = true;
        }
        CurrentPart?.SetEffectsState = true;
    }

    /// <summary>The end of an attempt: a park (true) moves on or completes the level, a crash (false) fails it.</summary>
    public void LevelEnd(bool _isComplete)
    {
        if (m_AttemptOver) return;
        m_AttemptOver = true;
        GameEvents.Record(_isComplete ? "LevelEnd(true)" : "LevelEnd(false)");
        if (!_isComplete)
        {
            Fail();
            return;
        }

        AudioManager.Instance.PlaySoundEffect(SoundType.Park);
        if (m_SubLevelIndex >= m_PartsCount - 1)
        {
            if (IsBoss) m_LevelScript!.PlayBossAnimation();
            CompleteLevel();
            return;
        }

        if (IsBoss)
        {
            var parked = CurrentCar;
            if (parked is not null)
            {
                parked.Enabled = false;
                parked.SetPlayerState = false;
            }
            PartComplete();
            CurrentCar?.Entity.SetActive(true);
            return;
        }

        Tweens.Sequence()
            .AppendInterval(SwitchDelay)
            .AppendCallback(BeginSlide)
            .Append(Transform.MoveTo(SlideTarget(), SwitchDuration))
            .SetTarget(this)
            .OnComplete(EndSlide);
    }

    private Vector3 SlideTarget()
    {
        var p = Transform.Position;
        return new Vector3(p.X, 0f, p.Z - SubLevelPitch);
    }

    private void BeginSlide()
    {
        CurrentPart?.SetEffectsState = false;
        AudioManager.Instance.PlaySoundEffect(SoundType.SwitchLevel);
    }

    private void EndSlide()
    {
        CurrentPart?.Entity.SetActive(false);
        PartComplete();
        var car = CurrentCar;
        if (car is not null)
        {
            car.Enabled = true;
            car.SetPlayerState = true;
        }
        CurrentPart?.SetEffectsState = true;
    }

    private LevelPart? CurrentPart => m_SubLevelIndex < m_CurrentLevels.Length ? m_CurrentLevels[m_SubLevelIndex] : null;

    private void PartComplete()
    {
        StepAt(m_SubLevelIndex)?.Complete();
        m_SubLevelIndex++;
        StepAt(m_SubLevelIndex)?.InProgress();
        m_AttemptOver = false;
        InputController.Instance.ResetInput();
        m_CA?.ResetValues();
        MainMenu.Instance.SetSkipButtonState = true;
        GameController.Instance.CurrentGameState = GameState.Game;
    }

    private ProgressStepScript? StepAt(int _index) => _index >= 0 && _index < m_Steps.Length ? m_Steps[_index] : null;

    private void CompleteLevel()
    {
        StepAt(m_SubLevelIndex)?.Complete();
        var prefs = GameRuntime.Current.Prefs;
        PlayerData.AdvanceStoredLevel(prefs);
        // A level ending in 8 leads to the chest room, which ends the level itself when it closes.
        if ((m_CurrentLevel + 1) % 10 == 8 && m_Chests is not null)
        {
            m_Chests.Entity.SetActive(true);
            m_Chests.ShowAnimation();
            return;
        }
        GameController.Instance.GameEnd(true);
    }

    /// <summary>
    /// The car came to rest without parking or crashing: the attempt is a miss like a crash, with a
    /// text of its own and no crash sound, since nothing was hit.
    /// </summary>
    public void LevelStall()
    {
        if (m_AttemptOver) return;
        GameEvents.Record("Stall");
        if (TextTeapsController.Exists) TextTeapsController.Instance.TooShortText();
        m_QuietFail = true;
        LevelEnd(false);
    }

    private void Fail()
    {
        m_CA?.ResetValues();
        if (!m_QuietFail) AudioManager.Instance.PlaySoundEffect(SoundType.Crash);
        m_QuietFail = false;
        GameController.Instance.GameEnd(false);
    }

    /// <summary>The continue after a crash: only the current car is made anew.</summary>
    private void Restart()
    {
        if (m_PlayerTemplate is null || m_Level is null || m_SubLevelIndex >= m_Players.Length) return;
        var old = m_Players[m_SubLevelIndex];
        if (IsAlive(old)) Destroy(old!.Entity);

        Entity car;
        if (IsBoss)
        {
            car = NewCar(m_Level.Transform);
        }
        else
        {
            var part = CurrentPart!;
            car = NewCar(part.Transform);
            part.AssignPlayer(car);
        }
        m_Players[m_SubLevelIndex] = car.GetComponent<PlayerController>();
        m_AttemptOver = false;
        InputController.Instance.ResetInput();
    }

    // The automation dump's view of play.
    string? StateDump.ISource.Template => m_LevelResource is null ? null : m_LevelTemplateName;
    string? StateDump.ISource.LevelType => m_LevelScript?.GetLevelType.ToString();
    int? StateDump.ISource.SubLevel => m_LevelScript is null ? null : m_SubLevelIndex;
    int? StateDump.ISource.Parts => m_LevelScript is null ? null : m_PartsCount;

    bool StateDump.ISource.TryGetCar(out StateDump.CarState _car)
    {
        var car = CurrentCar;
        if (car is null || !car.Entity.ActiveInHierarchy)
        {
            _car = default;
            return false;
        }
        _car = car.GetDumpState;
        return true;
    }

    // Every parking spot of the level, as the painted bay a script compares a car against.
    void StateDump.ISource.GetSpots(List<StateDump.SpotState> _spots)
    {
        if (m_Level is null) return;
        var found = new List<Parking.ParckingScript>();
        m_Level.GetComponentsInChildren(found, includeInactive: true);
        string root = m_Level.Transform.Path + "/";
        foreach (var spot in found)
        {
            var t = spot.Transform;
            string path = t.Path;
            string name = path.StartsWith(root, StringComparison.Ordinal) ? path[root.Length..] : path;
            _spots.Add(new StateDump.SpotState(name, t.Position, MathUtil.Wrap360(t.EulerAngles.Y), spot.GetBaySize, spot.HasCar));
        }
    }

    // The dots now on screen: the car shows them only while aiming, and stops at the path's end marker.
    void StateDump.ISource.GetTrajectory(List<Vector3> _points) => CurrentCar?.GetDrawnPoints(_points);
}
