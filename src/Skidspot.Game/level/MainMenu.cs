using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;
using Skidspot.Game.Play;

namespace Skidspot.Game.Level;

/// <summary>The game scene's interface singleton: the start overlay, the in-place restart and the delayed end screens.</summary>
public sealed class MainMenu : Singleton<MainMenu>, IEndScreens, IRestarts
{
    /// <summary>Delay before the end of a won level is shown.</summary>
    public const float CompleteDelay = 2f;

    /// <summary>Delay before the end of a lost attempt is shown.</summary>
    public const float FailDelay = 1f;

    /// <summary>Raised by <see cref="Restart"/>: the player continues the sub-level in place.</summary>
    public event Action? Action_RestartLevel;

    public Entity? m_PreviewContainer;
    public Entity? m_SkipLevelButton;
    public Entity? m_TrajectoryPromt;
    public Label? m_Currentlevel;
    public RectTransform? m_FingerRect;
    public CompleteUIScript? m_CompleteUI;
    public LoseUIScript? m_LoseUI;
    public UiAnimation? m_AnimationScript;
    public Button? m_SkinsButton;
    public Image? m_AtencionIcon;

    /// <summary>What the next skin costs until the shop has stored a price.</summary>
    public const int DefaultSkinPrice = 300;

    /// <summary>One wobble of the attention mark, repeated while a skin is affordable.</summary>
    public const float AttentionWobbleSeconds = 2f;

    /// <summary>Placement of the rewarded video that skips the level.</summary>
    public const string SkipPlacement = "skip_Level";

    /// <summary>One sweep of the finger from side to side, in step with the hint trajectory.</summary>
    public const float FingerSweepSeconds = 3f;

    private int m_CurrentLevel;
    private Sequence m_EndSequence;
    [NonSerialized] private RewardedVideoRequest? m_SkipRequest;

    public int GetCurrentLevel => m_CurrentLevel;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        GameController.SetEndScreens(this);
        PlayRound.SetRestarts(this);
    }

    protected override void OnStart()
    {
        // Play starts under a held finger: the overlay and the skip button go.
        if (InputController.Exists)
        {
            InputController.Instance.Action_HoldToStart += HoldToStart;
            InputController.Instance.Action_TouchDown += HideSkipButton;
        }
        Time.TargetFrameRate = 60;
        m_CurrentLevel = GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1);
        if (m_Currentlevel is not null)
            m_Currentlevel.Text = GameRuntime.Current.Localization.Get("level",
                m_CurrentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The ad manager paces interstitials itself; a level start is only the moment to ask.
        if (AdsManager.Exists) AdsManager.Instance.ShowInterstitialVideo();
        m_SkipLevelButton?.GetComponent<Button>()?.OnClick.AddListener(SkipLevelButtonClick);
        m_SkinsButton?.OnClick.AddListener(SkinsButtonClick);
        SweepFinger();
        CheckAffordableSkin();
    }

    /// <summary>Whether the attention mark is shown: the wallet holds at least the next skin's price.</summary>
    public bool IsSkinAffordable { get; private set; }

    private void CheckAffordableSkin()
    {
        int price = GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_SkinPrice, DefaultSkinPrice);
        int coins = GameCurrencyController.Exists
            ? GameCurrencyController.Instance.GetCurrency
            : GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_Diamands, 0);
        IsSkinAffordable = coins >= price;
        if (m_AtencionIcon is null) return;
        if (!IsSkinAffordable)
        {
            m_AtencionIcon.Entity.SetActive(false);
            return;
        }
        // A wobble in the screen plane that fades out, then starts over.
        m_AtencionIcon.Transform.ShakeRotation(AttentionWobbleSeconds, new System.Numerics.Vector3(0f, 0f, 10f), 10, 90f, true)
            .SetEase(Ease.OutFlash).SetLoops(-1, LoopType.Restart);
    }

    private void SkinsButtonClick()
    {
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        Tweens.KillAll();
        GameRuntime.Current.Scenes.Load(Constants.Scene_SkinsScene);
    }

    // A menu torn down while its video plays (a scene change) must not be called back afterwards.
    protected override void OnDisable() => m_SkipRequest?.Cancel();

    protected override void OnDestroy()
    {
        if (!InputController.Exists) return;
        InputController.Instance.Action_HoldToStart -= HoldToStart;
        InputController.Instance.Action_TouchDown -= HideSkipButton;
    }

    private void HoldToStart()
    {
        SetSkipButtonState = false;
        DisablePreviewMenu();
    }

    private void HideSkipButton() => SetSkipButtonState = false;

    /// <summary>Whether a skip video is showing and its reward is awaited.</summary>
    public bool IsWaitingSkipReward => m_SkipRequest?.IsWaiting ?? false;

    private static AudioManager? Audio => AudioManager.Exists ? AudioManager.Instance : null;

    private void SkipLevelButtonClick()
    {
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        m_SkipRequest ??= new RewardedVideoRequest(RewardSkipLevel);
        m_SkipRequest.Show(SkipPlacement);
    }

    // The skipped level counts as passed, with no reward, no chest room and no end screen.
    private void RewardSkipLevel(bool _isRewarded)
    {
        if (!_isRewarded) return;
        Tweens.KillAll();
        var prefs = GameRuntime.Current.Prefs;
        PlayerData.AdvanceStoredLevel(prefs);
        GameEvents.Record("SkipLevel");
        GameRuntime.Current.Scenes.ReloadActive();
    }

    // The sweep spans half the interface's width; in reference units it stays on screen at any window size.
    private void SweepFinger()
    {
        if (m_FingerRect is null) return;
        var canvas = m_FingerRect.GetComponentInParent<Canvas>();
        int width = (int)(canvas?.Size.X ?? 720f);
        var position = m_FingerRect.AnchoredPosition;
        m_FingerRect.AnchoredPosition = new System.Numerics.Vector2(width / 4, position.Y);
        m_FingerRect.AnchorPosXTo(-(width / 4), FingerSweepSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Shows or hides the skip-level button.</summary>
    public bool SetSkipButtonState
    {
        set => m_SkipLevelButton?.SetActive(value);
    }

    /// <summary>Closes the start overlay once; the play music starts with it.</summary>
    public void DisablePreviewMenu()
    {
        if (m_PreviewContainer is null || !m_PreviewContainer.ActiveSelf) return;
        AudioManager.Instance.PlayBackgroundMusic(1);
        m_PreviewContainer.SetActive(false);
        m_TrajectoryPromt?.SetActive(false);
    }

    /// <summary>The continue after a crash: every object of the sub-level puts itself back, and the next touch must be held again.</summary>
    public void Restart()
    {
        Tweens.KillAll();
        GameEvents.Record("RestartLevel");
        Action_RestartLevel?.Invoke();
        SetSkipButtonState = true;
        GameController.Instance.CurrentGameState = GameState.Default;
    }

    /// <summary>Whether the last attempt was won, once an end screen has been asked for.</summary>
    public bool? LastEndRequest { get; private set; }

    /// <summary>
    /// Ends the attempt on screen after its delay: the level-complete screen for a win, the fail screen
    /// for a loss, each with the car's own celebration or crash scene.
    /// </summary>
    public void OpenEndGameMenu(bool _isComplete)
    {
        LastEndRequest = _isComplete;
        GameEvents.Record(_isComplete ? "EndMenu(true)" : "EndMenu(false)");
        if (m_EndSequence.IsActive) m_EndSequence.Kill();
        m_EndSequence = Tweens.Sequence()
            .AppendInterval(_isComplete ? CompleteDelay : FailDelay)
            .AppendCallback(_isComplete ? m_OnComplete ??= OpenComplete : m_OnFail ??= OpenFail)
            .SetTarget(this);
    }

    private Action? m_OnComplete;
    private Action? m_OnFail;

    private void OpenComplete()
    {
        // A scene built without the complete screen simply goes on to the next level.
        if (m_CompleteUI is null)
        {
            ReloadGameScene();
            return;
        }
        m_CompleteUI.ShowAnimation();
        m_AnimationScript?.PlayAnimation(true);
    }

    private void OpenFail()
    {
        // A scene built without the fail screen still lets the player try again.
        if (m_LoseUI is null)
        {
            ReloadGameScene();
            return;
        }
        m_LoseUI.ShowAnimation();
        m_AnimationScript?.PlayAnimation(false);
    }

    private static void ReloadGameScene()
    {
        Tweens.KillAll();
        GameRuntime.Current.Scenes.Load(Constants.Scene_GameScene);
    }
}
