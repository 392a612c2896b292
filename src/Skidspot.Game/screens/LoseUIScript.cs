using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Play;

namespace Skidspot.Game.Screens;

/// <summary>
/// The screen after a crash. It fades in over the wrecked level with the failure sounds, offers to
/// continue the same sub-level after a rewarded video, and after a five-second countdown also offers
/// to start the level over.
/// </summary>
public sealed class LoseUIScript : Component
{
    public const string ContinuePlacement = "continue";
    public const float FadeSeconds = 0.5f;
    public const float CountdownSeconds = 5f;

    // Whole seconds as text, made once, so the countdown writes no new strings while it runs.
    private static readonly string[] SecondsText = { "0", "1", "2", "3", "4", "5" };

    public Button? m_ContinueButton;
    public Button? m_RestartButton;
    public Image? m_ContinueTimerImage;
    public CanvasGroup? m_CG;
    public Tweener m_Timer;

    /// <summary>The big seconds in the middle of the countdown ring.</summary>
    public Label? m_CountdownLabel;

    /// <summary>"Time's up" in the ring once the countdown has run out, in place of the seconds.</summary>
    public Entity? m_TimeUp;

    /// <summary>The line under Continue: what the video does, and after the countdown that it still can.</summary>
    public Label? m_ContinueHint;

    [NonSerialized] private RewardedVideoRequest? m_ContinueRequest;

    // Made when the screen opens, so the countdown starting after the fade-in allocates nothing.
    [NonSerialized] private Action? m_CountedDown;
    private int m_ShownSeconds = -1;

    /// <summary>Whether the countdown is running now.</summary>
    public bool IsCountingDown => m_Timer.IsPlaying;

    protected override void OnStart()
    {
        m_CG = GetComponent<CanvasGroup>();
        m_RestartButton?.Entity.SetActive(false);
        m_ContinueButton?.OnClick.AddListener(ContinueButtonClick);
        m_RestartButton?.OnClick.AddListener(RestartButtonClick);
    }

    // A screen torn down while its video plays must not be called back afterwards.
    protected override void OnDisable() => m_ContinueRequest?.Cancel();

    protected override void OnUpdate()
    {
        if (m_CountdownLabel is null || m_ContinueTimerImage is null) return;
        int seconds = (int)MathF.Ceiling(m_ContinueTimerImage.FillAmount * CountdownSeconds - 1e-3f);
        seconds = Math.Clamp(seconds, 0, SecondsText.Length - 1);
        if (seconds == m_ShownSeconds) return;
        m_ShownSeconds = seconds;
        m_CountdownLabel.Text = SecondsText[seconds];
    }

    /// <summary>Opens the screen: failure sounds, the fade-in, then the countdown.</summary>
    public void ShowAnimation()
    {
        if (m_ContinueTimerImage is not null) m_ContinueTimerImage.FillAmount = 1f;
        ShowTimeUp(false);
        GameEvents.Record("LoseUI:Show");
        m_CountedDown ??= OnCountedDown;
        var audio = Audio;
        audio?.PlayBackgroundMusic(0);
        audio?.PlaySoundEffect(SoundType.CarBurn);
        audio?.PlaySoundEffect(SoundType.PoliceLoop);
        if (m_CG is null) return;
        m_CG.FadeTo(1f, FadeSeconds).SetEase(Ease.InFlash).SetTarget(this).OnComplete(OnShown);
    }

    private void OnShown()
    {
        if (m_CG is not null)
        {
            m_CG.BlocksRaycasts = true;
            m_CG.Interactable = true;
        }
        ContinueTimer();
    }

    private void ContinueTimer()
    {
        if (m_ContinueTimerImage is null) return;
        m_Timer = m_ContinueTimerImage.FillTo(0f, CountdownSeconds).SetEase(Ease.Linear).SetTarget(this)
            .OnComplete(m_CountedDown ??= OnCountedDown);
    }

    // The countdown only adds the way out; continuing stays possible after it.
    private void OnCountedDown()
    {
        m_RestartButton?.Entity.SetActive(true);
        ShowTimeUp(true);
    }

    // After the countdown the ring says time is up and the hint that a video still continues, so the
    // Restart button that appears is a choice, not the only way left.
    private void ShowTimeUp(bool _up)
    {
        m_TimeUp?.SetActive(_up);
        m_CountdownLabel?.Entity.SetActive(!_up);
        if (m_ContinueHint is not null)
            m_ContinueHint.Text = GameRuntime.Current.Localization.Get(_up ? "lose_still_continue" : "lose_continue_hint");
    }

    private void ContinueButtonClick()
    {
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        m_ContinueRequest ??= new RewardedVideoRequest(RewardContinue);
        m_ContinueRequest.Show(ContinuePlacement);
    }

    private void RewardContinue(bool _isRewarded)
    {
        // Closed early: the screen, its countdown and the Continue button stay as they are.
        if (!_isRewarded || m_CG is null) return;
        m_CG.FadeTo(0f, FadeSeconds).SetEase(Ease.InFlash).SetTarget(this).OnComplete(OnContinued);
    }

    private void OnContinued()
    {
        if (m_Timer.IsActive) m_Timer.Kill();
        if (m_CG is not null)
        {
            m_CG.BlocksRaycasts = false;
            m_CG.Interactable = false;
        }
        GameEvents.Record("LoseUI:Continue");
        PlayRound.Restarts!.Restart();
        StopFailureSounds();
        Audio?.PlayBackgroundMusic(1);
    }

    private static AudioManager? Audio => AudioManager.Exists ? AudioManager.Instance : null;

    private static void StopFailureSounds()
    {
        Audio?.StopSoundEffect(SoundType.CarBurn);
        Audio?.StopSoundEffect(SoundType.PoliceLoop);
    }

    private void RestartButtonClick()
    {
        Tweens.KillAll();
        StopFailureSounds();
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        GameEvents.Record("LoseUI:Restart");
        GameRuntime.Current.Scenes.ReloadActive();
    }
}
