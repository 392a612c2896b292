/*
 * Runs the end-of-level flow as a chain of tween sequences, where each step's completion callback
 * starts the next. ShowAnimation draws the prize and OnOpened enables input; Collect (through a
 * rewarded video) and No Thanks then both lead to AnimateProgressBar. AfterProgress picks
 * NewSkinHandOver or BonusOffer, and NextButtonClick reloads the scene. The steps share
 * m_Progress, m_RewardCoins and m_CoinsMultiplier. OnStart must have loaded the stored progress
 * before the bar advances, and coins and progress are saved before their animations play.
 */
using System.Collections;
using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Parking;

namespace Skidspot.Game.Screens;

/// <summary>
/// The screen after a won level. It offers a coin prize that a rewarded video multiplies, pays it with a
/// coin burst into the counter, then grows the new-car progress bar and, at 100 %, hands over to the
/// new-skin screen; otherwise it offers 20 % more for a second video and goes on with Next. After every
/// tenth level it opens the level map instead. Every way out reloads the scene, which plays the level
/// already stored as next.
/// </summary>
public sealed class CompleteUIScript : Component
{
    public const string VictoryPlacement = "victory_x";
    public const string BonusPlacement = "bonus_percent";

    /// <summary>
    /// A share of the whole bar, not of the current progress: 0.50 becomes 0.70, not 0.60.
    /// </summary>
    public const float BonusPercentStep = 0.2f;
    /// <summary>
    /// Each prize screen adds a random step between these two bounds, so an empty bar needs about
    /// seven to ten steps when no bonus video is watched.
    /// </summary>
    public const float MinProgressStep = 0.10f;
    public const float MaxProgressStep = 0.15f;

    /// <summary>Where the percent read-out waits above the screen, and where it slides to.</summary>
    public const float PercentHiddenY = 350f;
    public const float PercentShownY = -150f;

    /// <summary>
    /// The widget references may be null. Each use checks for that, and several sequences put in an
    /// interval of the same length so that later steps keep their timing.
    /// </summary>
    public Button? m_NextLevelButton;
    public Button? m_CollectButton;
    public Button? m_RewardPercentButton;
    public Button? m_NoThxButton;
    public Entity? m_CoinsEffectTemplate;
    public Label? m_CoinsText;
    public Label? m_PercentText;
    public Label? m_PrizeText;
    public Label? m_MultiplierText;
    public Image? m_CoinImage;
    /// <summary>
    /// Faded to 0 with raycasts off once a choice is made, then brought back by OnBonusOffered.
    /// </summary>
    public CanvasGroup? m_ButtonsCG;
    public CanvasGroup? m_PrizeCG;
    public CanvasGroup? m_LevelStepsProgress;
    public Image? m_SkinProgressBar;
    public NewSkinUI? m_NewSkinScript;
    public RectTransform? m_PercentContainer;
    public RectTransform? m_LevelMapContainer;
    public LevelMapProgression? m_MapProgress;
    public CanvasGroup? m_ScreenGroup;
    /// <summary>
    /// Fill of the new-car bar from 0 to 1, a working copy of PlayerPref_SkinProgress. Whoever
    /// changes it must write the pref too, as the next scene reads only that.
    /// </summary>
    public float m_Progress;
    /// <summary>
    /// The prize before multiplying. ShowAnimation sets it with m_CoinsMultiplier, and both payout
    /// paths read it later, so it must not change while the screen is open.
    /// </summary>
    public int m_RewardCoins;
    public int m_CoinsMultiplier;
    /// <summary>
    /// One slot is drawn at random, so repeating a value raises its odds: with an even draw, 2
    /// comes up three times in five, 5 and 7 once each.
    /// </summary>
    public int[] m_MultipliersArray = { 2, 2, 2, 5, 7 };
    /// <summary>
    /// The delay before No Thanks appears. It is kept in a field so that AdBonusCoins can stop it
    /// once the choice has been made.
    /// </summary>
    public Sequence m_TimerSequence;

    /// <summary>
    /// Both requests are created on first use and reused afterwards. They are cancelled when their
    /// result arrives and again in OnDisable.
    /// </summary>
    [NonSerialized] private RewardedVideoRequest? m_VictoryRequest;
    [NonSerialized] private RewardedVideoRequest? m_BonusRequest;
    [NonSerialized] private Action? m_ShowNoThanks;

    /// <summary>Coins credited by this screen so far (for scripts and tests).</summary>
    public int PaidCoins { get; private set; }

    protected override void OnStart()
    {
        if (m_PercentContainer is not null) m_PercentContainer.AnchoredPosition = new System.Numerics.Vector2(0f, PercentHiddenY);
        // Replaces anything assigned to the field with the group on this entity, so ShowAnimation
        // has nothing to fade in if it runs before OnStart.
        m_ScreenGroup = GetComponent<CanvasGroup>();
        SetButtonsListener();
        if (m_CoinsText is not null) m_CoinsText.Text = Format(Wallet);
        m_Progress = GameRuntime.Current.Prefs.GetFloat(Constants.PlayerPref_SkinProgress, 0f);
        if (m_SkinProgressBar is not null) m_SkinProgressBar.FillAmount = m_Progress;
        if (m_PercentText is not null) m_PercentText.Text = Format(WholePercent(m_Progress));
    }

    // A video that ends after the screen has gone reaches nobody here.
    protected override void OnDisable()
    {
        m_VictoryRequest?.Cancel();
        m_BonusRequest?.Cancel();
    }

    private void SetButtonsListener()
    {
        m_NextLevelButton?.OnClick.AddListener(NextButtonClick);
        m_CollectButton?.OnClick.AddListener(CollectButtonClick);
        m_RewardPercentButton?.OnClick.AddListener(RewardAdButtonClick);
        m_NoThxButton?.OnClick.AddListener(NoThxButtonClick);
    }

    /// <summary>The progress as the read-out shows it: whole percent, never rounded up to 100.</summary>
    public static int WholePercent(float _progress) => (int)(_progress * 100f + 1e-4f);

    private static string Format(int _value) => _value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the same balance that Credit writes: the controller when there is one, otherwise the
    /// pref.
    /// </summary>
    private static int Wallet => GameCurrencyController.Exists
        ? GameCurrencyController.Instance.GetCurrency
        : GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_Diamands, 0);

    private static AudioManager? Audio => AudioManager.Exists ? AudioManager.Instance : null;

    /// <summary>Opens the screen: the coin award, or the level map after every tenth level.</summary>
    public void ShowAnimation()
    {
        if (m_CoinsText is not null) m_CoinsText.Text = Format(Wallet);
        Audio?.PlaySoundEffect(SoundType.CarMotorEndLevel);
        Audio?.PlayBackgroundMusic(0);
        m_MapProgress?.StepsAnimation();

        int level = GameRuntime.Current.Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 1);
        // The stored level is already the next one, so 11 (10 % 10 = 0) means level 10 was just
        // won and opens the map, while 12 goes on to the prize. Level 1 matches as well, and that
        // is also what a missing pref reads as.
        if ((level - 1) % 10 == 0)
        {
            ShowLevelMap();
            return;
        }

        var random = GameRuntime.Current.Random;
        var prize = LevelPrizeTable.Current;
        // The table holds tens of coins, so the prize is a multiple of ten: a draw of 5 gives 50,
        // and a multiplier of 5 makes it 250 if the video is watched.
        m_RewardCoins = 10 * random.RangeInclusive(prize.m_CoinTensMin, prize.m_CoinTensMax);
        m_CoinsMultiplier = m_MultipliersArray[random.Range(0, m_MultipliersArray.Length)];
        if (m_MultiplierText is not null) m_MultiplierText.Text = "X" + Format(m_CoinsMultiplier);
        GameEvents.Record("CompleteUI:Show:" + Format(m_RewardCoins) + "x" + Format(m_CoinsMultiplier));

        m_CollectButton?.Entity.SetActive(true);
        if (m_PrizeCG is not null) m_PrizeCG.Alpha = 1f;

        // Made while the screen opens, so that the frame its buttons come in on allocates nothing.
        m_ShowNoThanks ??= ShowNoThanks;
        // With all widgets present the parts take 1 + 0.5 + 0.5 + 0.25 s, so OnOpened runs after
        // 2.25 s. Input is enabled only there.
        var sequence = Tweens.Sequence().SetTarget(this);
        if (m_ScreenGroup is not null) sequence.Append(m_ScreenGroup.FadeTo(1f, 1f).SetEase(Ease.InFlash));
        else sequence.AppendInterval(1f);
        if (m_PrizeText is not null) sequence.Append(m_PrizeText.ScrambleTo("+" + Format(m_RewardCoins), 0.5f, richText: true));
        else sequence.AppendInterval(0.5f);
        sequence.AppendInterval(0.5f);
        if (m_ButtonsCG is not null) sequence.Append(m_ButtonsCG.FadeTo(1f, 0.25f));
        if (m_PrizeCG is not null) sequence.Join(m_PrizeCG.FadeTo(1f, 0.25f));
        sequence.OnComplete(OnOpened);
    }

    private void OnOpened()
    {
        SetBlocking(m_ButtonsCG, true);
        SetBlocking(m_ScreenGroup, true);
        CollectButtonAnimation();
        // No Thanks is held back for two more seconds, so Collect is at first the only choice
        // offered.
        m_TimerSequence = Tweens.Sequence().AppendInterval(2f).AppendCallback(m_ShowNoThanks ??= ShowNoThanks).SetTarget(this);
    }

    private void ShowNoThanks() => m_NoThxButton?.Entity.SetActive(true);

    private static void SetBlocking(CanvasGroup? _group, bool _on)
    {
        if (_group is null) return;
        _group.BlocksRaycasts = _on;
        _group.Interactable = _on;
    }

    private void ShowLevelMap()
    {
        GameEvents.Record("CompleteUI:LevelMap");
        if (m_LevelMapContainer is null) return;
        m_LevelMapContainer.Entity.SetActive(true);
        var group = m_LevelMapContainer.Entity.GetComponent<CanvasGroup>();
        // Without a group there is nothing to fade, so the map animation starts at once; otherwise
        // it waits for the 0.25 s fade, and only then does the map take input.
        if (group is null)
        {
            m_LevelMapContainer.Entity.GetComponent<LevelMap>()?.AnimateOpenLevel();
            return;
        }
        group.FadeTo(1f, 0.25f).SetTarget(this).OnComplete(() =>
        {
            SetBlocking(group, true);
            m_LevelMapContainer.Entity.GetComponent<LevelMap>()?.AnimateOpenLevel();
        });
    }

    /// <summary>The Collect button's endless pulse: a little larger and a little lighter, back and forth.</summary>
    private void CollectButtonAnimation()
    {
        if (m_CollectButton is null) return;
        var sequence = Tweens.Sequence().SetTarget(this)
            .Append(m_CollectButton.Transform.ScaleTo(1.1f, 0.5f).SetEase(Ease.Linear));
        if (m_CollectButton.TargetGraphic is { } image) sequence.Join(image.FadeTo(0.9f, 0.5f).SetEase(Ease.Linear));
        // Loops without end and no handle is kept. Within this class, Tweens.KillAll in
        // NextButtonClick is what stops it.
        sequence.SetLoops(-1, LoopType.Yoyo);
    }

    private void CollectButtonClick()
    {
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        // With no video ready the tap only makes its sound, and the choice stays open for another
        // try or for No Thanks.
        if (!AdsManager.Exists || !AdsManager.Instance.IsRewardVideoReady) return;
        // Switched off before the fade, so a second tap during those 0.25 s cannot start the
        // payout path again.
        if (m_ButtonsCG is not null) m_ButtonsCG.BlocksRaycasts = false;
        FadeOutChoice(OnCollectFaded);
    }

    private void OnCollectFaded()
    {
        ActivateNextLevelButton();
        m_VictoryRequest ??= new RewardedVideoRequest(AdBonusCoins);
        // The video stopped being ready while the buttons faded: as if closed without a reward,
        // so the screen goes on instead of waiting for a video that never comes.
        if (!m_VictoryRequest.Show(VictoryPlacement)) AdBonusCoins(false);
    }

    private void FadeOutChoice(Action _done)
    {
        var sequence = Tweens.Sequence().SetTarget(this);
        if (m_ButtonsCG is not null) sequence.Append(m_ButtonsCG.FadeTo(0f, 0.25f));
        if (m_PrizeCG is not null) sequence.Join(m_PrizeCG.FadeTo(0f, 0.25f));
        if (m_ButtonsCG is null && m_PrizeCG is null) sequence.AppendInterval(0.25f);
        sequence.OnComplete(_done);
    }

    /// <summary>The result of the "victory_x" video: the multiplied prize, or nothing if closed early; the progress runs either way.</summary>
    public void AdBonusCoins(bool _isRewarded)
    {
        // Otherwise the timer could switch No Thanks back on after the choice was already settled.
        if (m_TimerSequence.IsActive) m_TimerSequence.Kill();
        m_VictoryRequest?.Cancel();
        if (_isRewarded)
        {
            int coins = m_RewardCoins * m_CoinsMultiplier;
            // Credited before the animation starts: CoinAnimation reads the wallet half a second
            // later and counts up to the new total, and leaving early costs no coins.
            Credit(coins);
            StartTask(CoinAnimation(coins));
        }
        GameEvents.Record(_isRewarded ? "CompleteUI:Collect" : "CompleteUI:CollectClosed");
        AnimateProgressBar();
    }

    private void NoThxButtonClick()
    {
        // Pays the plain prize without the multiplier, and at once, so the payout does not depend
        // on the fade or the coin animation finishing.
        Credit(m_RewardCoins);
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        if (m_ButtonsCG is not null) m_ButtonsCG.BlocksRaycasts = false;
        GameEvents.Record("CompleteUI:NoThanks");
        StartTask(CoinAnimation(m_RewardCoins));
        FadeOutChoice(OnNoThanksFaded);
    }

    private void OnNoThanksFaded()
    {
        m_CollectButton?.Entity.SetActive(false);
        m_NoThxButton?.Entity.SetActive(false);
        AnimateProgressBar();
    }

    private void Credit(int _coins)
    {
        PaidCoins += _coins;
        if (GameCurrencyController.Exists)
        {
            // The controller is handed the amount to add, not the new total. The pref branch has
            // to do the sum itself: 120 stored plus 50 writes 170.
            GameCurrencyController.Instance.AddCurrency = _coins;
            return;
        }
        var prefs = GameRuntime.Current.Prefs;
        prefs.SetInt(Constants.PlayerPref_Diamands, prefs.GetInt(Constants.PlayerPref_Diamands, 0) + _coins);
    }

    /// <summary>The coin burst with the floating "+" text; half a second later the coins fly into the counter as it counts up.</summary>
    private IEnumerator CoinAnimation(int _coins)
    {
        Entity? burst = null;
        if (m_CoinsEffectTemplate is not null)
        {
            burst = Entity.Instantiate(m_CoinsEffectTemplate, Transform);
            burst.SetActive(true);
        }
        if (TextTeapsController.Exists) TextTeapsController.Instance.BotBonusCoins(_coins);
        yield return Wait.Seconds(0.5f);
        // The burst may have been destroyed during the wait, so it is checked again before being
        // moved to the counter's coin.
        if (burst is not null && IsAlive(burst) && m_CoinImage is not null) burst.Transform.Position = m_CoinImage.Transform.Position;
        m_CoinsText?.ScrambleTo(Format(Wallet), 0.5f, richText: false).SetTarget(this);
    }

    private void AnimateProgressBar()
    {
        // The clamp makes a full bar exactly 1, which the >= 1f tests rely on. For example 0.93 +
        // 0.12 = 1.05 becomes 1, and the extra 0.05 is dropped.
        m_Progress = Math.Clamp(m_Progress + GameRuntime.Current.Random.Range(MinProgressStep, MaxProgressStep), 0f, 1f);
        // Stored before anything moves: leaving during the animation loses nothing.
        GameRuntime.Current.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, m_Progress);
        GameEvents.Record("CompleteUI:Progress:" + Format(WholePercent(m_Progress)));

        // Slide 0.5 s, pause 0.25 s, growth 1.5 s: AfterProgress decides what comes next after
        // 2.25 s.
        var sequence = Tweens.Sequence().SetTarget(this);
        if (m_PercentContainer is not null) sequence.Append(m_PercentContainer.AnchorPosYTo(PercentShownY, 0.5f));
        else sequence.AppendInterval(0.5f);
        sequence.AppendInterval(0.25f);
        AppendGrowth(sequence);
        if (m_LevelStepsProgress is not null) sequence.Join(m_LevelStepsProgress.FadeTo(1f, 1.5f));
        sequence.OnComplete(AfterProgress);
    }

    // The read-out and the bar grow together to the stored progress, over 1.5 s.
    private void AppendGrowth(Sequence _sequence)
    {
        // The first widget present is appended and a second one joins it, so both run side by
        // side. With neither, an interval keeps the 1.5 s, and callers can count on the same
        // length in each case.
        bool joined = false;
        if (m_PercentText is not null)
        {
            _sequence.Append(m_PercentText.ScrambleTo(Format(WholePercent(m_Progress)), 1.5f, richText: true));
            joined = true;
        }
        if (m_SkinProgressBar is not null)
        {
            var fill = m_SkinProgressBar.FillTo(m_Progress, 1.5f);
            if (joined) _sequence.Join(fill); else _sequence.Append(fill);
            joined = true;
        }
        if (!joined) _sequence.AppendInterval(1.5f);
    }

    private void AfterProgress()
    {
        if (m_Progress >= 1f) NewSkinHandOver();
        else BonusOffer();
    }

    private void NewSkinHandOver()
    {
        GameEvents.Record("CompleteUI:NewSkin");
        m_Progress = 0f;
        // Cleared only at the hand-over. If the screen is left after a full bar was stored but
        // before this runs, the pref keeps 1, and the next progress step clamps to 1 again and
        // leads back here.
        GameRuntime.Current.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, 0f);
        if (m_NewSkinScript is not null)
        {
            // The new-skin entity is activated before its method is called, and this screen goes
            // last; deactivating it also cancels open video requests through OnDisable.
            m_NewSkinScript.Entity.SetActive(true);
            m_NewSkinScript.RewardWithRandomSkin();
        }
        Entity.SetActive(false);
    }

    private void BonusOffer()
    {
        if (m_RewardPercentButton is null)
        {
            OnBonusOffered();
            return;
        }
        var t = m_RewardPercentButton.Transform;
        var group = m_RewardPercentButton.Entity.GetComponent<CanvasGroup>();
        var sequence = Tweens.Sequence().SetTarget(this);
        if (group is not null) sequence.Append(group.FadeTo(1f, 0.35f));
        sequence.Join(t.ScaleTo(1.25f, 0.35f))
            .Join(t.ShakeRotation(0.35f, new System.Numerics.Vector3(0f, 0f, 50f), 50, 50f, true))
            .Append(t.ScaleTo(1f, 0.1f))
            .OnComplete(OnBonusOffered);
        // Runs as soon as the sequence is set up, so the button takes taps while it is still
        // fading in and shaking.
        if (group is not null) SetBlocking(group, true);
    }

    private void OnBonusOffered()
    {
        ActivateNextLevelButton();
        m_ButtonsCG?.FadeTo(1f, 0.25f).SetTarget(this);
        // Undoes the raycast block set when Collect or No Thanks was tapped; without it the group
        // would be visible again but dead to touch.
        SetBlocking(m_ButtonsCG, true);
    }

    private void RewardAdButtonClick()
    {
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        if (!AdsManager.Exists || !AdsManager.Instance.IsRewardVideoReady) return;
        m_BonusRequest ??= new RewardedVideoRequest(AdBonusPercentPlayer);
        m_BonusRequest.Show(BonusPlacement);
    }

    /// <summary>The result of the "bonus_percent" video: 20 % more progress, or the offer stays if closed early.</summary>
    public void AdBonusPercentPlayer(bool _isRewarded)
    {
        m_BonusRequest?.Cancel();
        if (!_isRewarded)
        {
            ActivateNextLevelButton();
            return;
        }
        // Hidden once the reward is earned, so the bonus counts once per screen. After a video
        // closed early the button stays and can be tapped again.
        m_RewardPercentButton?.Entity.SetActive(false);
        m_Progress = Math.Clamp(m_Progress + BonusPercentStep, 0f, 1f);
        GameRuntime.Current.Prefs.SetFloat(Constants.PlayerPref_SkinProgress, m_Progress);
        GameEvents.Record("CompleteUI:Bonus:" + Format(WholePercent(m_Progress)));
        var sequence = Tweens.Sequence().SetTarget(this);
        AppendGrowth(sequence);
        sequence.OnComplete(AfterBonus);
    }

    private void AfterBonus()
    {
        // Same test as AfterProgress, but below 1 it goes to Next instead of making a second
        // offer.
        if (m_Progress >= 1f) NewSkinHandOver();
        else ActivateNextLevelButton();
    }

    private void NextButtonClick()
    {
        Audio?.PlaySoundEffect(SoundType.MenuTap);
        GameEvents.Record("CompleteUI:Next");
        // Stops all running tweens, not just this screen's, before the scene they act on is
        // reloaded. The endless Collect pulse ends here too.
        Tweens.KillAll();
        GameRuntime.Current.Scenes.ReloadActive();
    }

    /// <summary>Fades the screen out, then goes on as Next does.</summary>
    public void HideAnimation()
    {
        // Input goes off before the 0.15 s fade, so a tap on Next cannot trigger a reload of its
        // own while the fade is heading for the same call.
        SetBlocking(m_ScreenGroup, false);
        if (m_ScreenGroup is null)
        {
            NextButtonClick();
            return;
        }
        m_ScreenGroup.FadeTo(0f, 0.15f).SetEase(Ease.InFlash).SetTarget(this).OnComplete(NextButtonClick);
    }

    public void ActivateNextLevelButton()
    {
        // Next replaces the two choice buttons. Several paths call this, some of them twice on one
        // screen, which is harmless because it only sets fixed active states.
        m_CollectButton?.Entity.SetActive(false);
        m_NoThxButton?.Entity.SetActive(false);
        m_NextLevelButton?.Entity.SetActive(true);
    }
}
