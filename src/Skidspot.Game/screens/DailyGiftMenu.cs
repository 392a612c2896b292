using System.Collections;
using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Parking;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Screens;

/// <summary>
/// The daily gift: a ladder of nine days, one gift per real-time day. At every game-scene load it
/// checks whether a gift is due; if so it fades in over the level and waits for Collect, otherwise it
/// is gone at once. Collecting pays the day (coins with a burst into the counter, or a skin), moves the
/// ladder on and makes the next gift due a day later; after the ninth day the ladder starts over.
/// </summary>
public sealed class DailyGiftMenu : Component
{
    /// <summary>The ladder's length; a stored index outside it starts the ladder over.</summary>
    public const int DaysCount = 9;

    /// <summary>No gift is offered below this stored level.</summary>
    public const int FirstGiftLevel = 4;

    public const float FadeInSeconds = 0.5f;
    public const float FadeOutSeconds = 0.25f;

    /// <summary>How long the panel stays after Collect: the coins land and the counter counts up first.</summary>
    public const float CloseDelay = 1.5f;

    /// <summary>Seconds after Collect when the burst is moved onto the counter, as every coin burst is.</summary>
    public const float CoinsFlyAfter = 0.5f;

    public static readonly TimeSpan GiftInterval = TimeSpan.FromDays(1);

    public Label? m_CoinsText;
    public Button? m_CollectButton;
    public DayListitem[] m_ListItems = [];
    public Image? m_CoinImage;
    public Entity? m_CoinsEffectTemplate;
    public UiParticles? m_Particles;
    public CanvasGroup? m_CG;
    public int m_CurrentGift;
    public DayListitem? m_CurrentItem;

    /// <summary>Shown whatever the stored schedule says (the preview scene); collecting still stores as usual.</summary>
    public bool m_IgnoreSchedule;

    [NonSerialized] private bool m_IsCollected;
    [NonSerialized] private Tweener m_ButtonPulse;

    /// <summary>Whether the panel found a gift due when the scene loaded.</summary>
    public bool IsDue { get; private set; }

    protected override void OnStart()
    {
        m_CurrentGift = LadderIndex(Prefs.GetInt(Constants.Gift_CurrentGift, 0));
        m_CollectButton?.OnClick.AddListener(CollectButtonClick);
        if (m_CoinsText is not null) m_CoinsText.Text = Format(Wallet);
        m_CG = GetComponent<CanvasGroup>();

        var device = GameRuntime.Current.Device;
        var now = device.Now;
        var stored = Prefs.GetString(Constants.Gift_LastDate, "");
        var due = DueMoment(now, stored, device);
        // The clock went back past the last collection: the wait now counts from this moment, and is kept.
        if (stored.Length > 0 && device.ParseDate(stored) is var parsed && parsed != DateTime.MinValue && parsed != due)
            Prefs.SetString(Constants.Gift_LastDate, device.FormatDate(due));

        IsDue = m_IgnoreSchedule || IsGiftDue(now, due, Prefs.GetInt(Constants.PlayerPref_CurrentLevel, 0));
        if (!IsDue)
        {
            SetDefaultState();
            Entity.SetActive(false);
            return;
        }

        GameEvents.Record("DailyGift:Show:" + Format(m_CurrentGift + 1));
        var skins = SkinsModel.Load(Constants.SkinsData);
        foreach (var item in m_ListItems) item.ShowReward(skins);
        SetItemsState();
        if (m_CG is null)
        {
            OnShown();
            return;
        }
        // Touches are held from the first frame: none may start the level under the panel as it fades in.
        m_CG.BlocksRaycasts = true;
        m_CG.Interactable = false;
        m_CG.FadeTo(1f, FadeInSeconds).SetTarget(this).OnComplete(OnShown);
    }

    /// <summary>A stored ladder index as a rung index: after the ninth gift (9) and for anything unreadable, the first.</summary>
    public static int LadderIndex(int _stored) => _stored < 0 || _stored >= DaysCount ? 0 : _stored;

    /// <summary>
    /// The moment the next gift is due, from the stored text. None stored, or text that cannot be read,
    /// means due now. A moment more than a day ahead cannot come from a collection before now (the
    /// device clock was set back past it), so the wait is capped at one day from now.
    /// </summary>
    public static DateTime DueMoment(DateTime _now, string _stored, DeviceServices _device)
    {
        if (string.IsNullOrEmpty(_stored)) return _now;
        var due = _device.ParseDate(_stored);
        if (due == DateTime.MinValue) return _now;
        if (due - _now > GiftInterval) return _now + GiftInterval;
        return due;
    }

    /// <summary>A gift is due from its moment on, once the player has reached <see cref="FirstGiftLevel"/>.</summary>
    public static bool IsGiftDue(DateTime _now, DateTime _due, int _storedLevel) =>
        (_due - _now).TotalSeconds <= 0 && _storedLevel >= FirstGiftLevel;

    private void OnShown()
    {
        if (m_CG is not null)
        {
            m_CG.BlocksRaycasts = true;
            m_CG.Interactable = true;
        }
        m_Particles?.Play();
        PulseCollectButton();
    }

    private void PulseCollectButton()
    {
        if (m_CollectButton is null) return;
        m_ButtonPulse = m_CollectButton.Transform.ScaleTo(1.06f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    /// <summary>Marks the rungs before today as collected, today's as current, the rest as to come.</summary>
    public void SetItemsState()
    {
        m_CurrentItem = m_CurrentGift < m_ListItems.Length ? m_ListItems[m_CurrentGift] : null;
        for (int i = 0; i < m_ListItems.Length; i++)
            m_ListItems[i].SetState(i == m_CurrentGift, i < m_CurrentGift);
    }

    /// <summary>Collect: stores the ladder's next step and the next gift's moment, pays today's gift and closes.</summary>
    public void CollectButtonClick()
    {
        // One gift per opening, however fast the taps come.
        if (m_IsCollected || !IsDue) return;
        m_IsCollected = true;
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.MenuTap);
        if (m_CG is not null)
        {
            m_CG.BlocksRaycasts = false;
            m_CG.Interactable = false;
        }
        if (m_CollectButton is not null)
        {
            if (m_ButtonPulse.IsActive) m_ButtonPulse.Kill();
            m_CollectButton.Transform.ScaleTo(1f, 0.15f).SetTarget(this);
        }

        var device = GameRuntime.Current.Device;
        Prefs.SetInt(Constants.Gift_CurrentGift, m_CurrentGift + 1);
        Prefs.SetString(Constants.Gift_LastDate, device.FormatDate(DeviceServices.AddClamped(device.Now, GiftInterval)));

        int coins = 0;
        if (m_CurrentItem is not null)
        {
            bool coinDay = m_CurrentItem.GetType == DaiLyGiftType.Coin;
            string? skin = m_CurrentItem.GetSkinId;
            coins = m_CurrentItem.RewardPlayer();
            m_CurrentItem.StampCollected();
            GameEvents.Record(coinDay ? "DailyGift:Collect:Coins:" + Format(coins) : "DailyGift:Collect:" + skin);
            if (coinDay) StartTask(CoinAnimation(coins));
        }

        var close = Tweens.Sequence().SetTarget(this).AppendInterval(CloseDelay);
        if (m_CG is not null) close.Append(m_CG.FadeTo(0f, FadeOutSeconds));
        close.OnComplete(Close);
    }

    private void Close()
    {
        SetDefaultState();
        Entity.SetActive(false);
    }

    private static void SetDefaultState()
    {
        if (GameController.Exists) GameController.Instance.CurrentGameState = GameState.Default;
    }

    /// <summary>The coins burst out of today's card with the floating "+" text, then fly into the counter as it counts up.</summary>
    private IEnumerator CoinAnimation(int _coins)
    {
        Entity? burst = null;
        if (m_CoinsEffectTemplate is not null && m_CurrentItem is not null)
        {
            burst = Entity.Instantiate(m_CoinsEffectTemplate, Transform);
            burst.Transform.Position = m_CurrentItem.Transform.Position;
            burst.SetActive(true);
        }
        if (TextTeapsController.Exists) TextTeapsController.Instance.CenterBonusCoinsCenter(_coins);
        yield return Wait.Seconds(CoinsFlyAfter);
        if (burst is not null && IsAlive(burst) && m_CoinImage is not null) burst.Transform.Position = m_CoinImage.Transform.Position;
        m_CoinsText?.ScrambleTo(Format(Wallet), 0.5f, richText: false).SetTarget(this);
    }

    private static string Format(int _value) => _value.ToString(CultureInfo.InvariantCulture);

    private static int Wallet => GameCurrencyController.Exists
        ? GameCurrencyController.Instance.GetCurrency
        : Prefs.GetInt(Constants.PlayerPref_Diamands, 0);
}
