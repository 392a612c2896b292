using System.Collections;
using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scheduling;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Car;
using Skidspot.Game.Core;
using Skidspot.Game.Parking;
using Skidspot.Game.Shop;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// The chest room after every level whose number ends in 8: the player's car, three chests and, above
/// them, the best prize on offer, a trail. The first chest opens for free and always holds coins; each
/// further chest costs a rewarded video. The trail is in the second chest opened half of the time and
/// otherwise in the third, so opening all three always wins it. Leaving (Continue, or by itself three
/// seconds after the last chest) plays the closing clip and then ends the level as won, which opens
/// the complete screen two seconds later.
/// </summary>
public sealed class ChestUIScript : Component
{
    public const string OpenTrigger = "Open";
    public const string CloseTrigger = "Close";
    public const string OpenClipPath = "Animations/ChestOpen";
    public const string CloseClipPath = "Animations/ChestClose";

    public const int ChestCount = 3;

    /// <summary>Seconds from the room's opening until Continue shows.</summary>
    public const float CloseButtonDelay = 3.5f;

    /// <summary>Seconds the room stays after its last chest, so the prize can be seen.</summary>
    public const float LastChestCloseDelay = 3f;

    /// <summary>Seconds from a chest's opening until its coin label shows (the wallet is credited at once).</summary>
    public const float CoinLabelDelay = 1.5f;

    /// <summary>A coin chest pays ten times a draw from this range (<see cref="ChestTable"/>).</summary>
    public static int MinCoinTens => ChestTable.Current.m_CoinTensMin;
    public static int MaxCoinTens => ChestTable.Current.m_CoinTensMax;

    public const float PreviewPulseScale = 0.6f;
    public const float PreviewPulseSeconds = 1f;

    /// <summary>Degrees per second the car on show turns by.</summary>
    public const float CarTurnSpeed = -18f;

    public static readonly Engine.Mathematics.Color TrailLabelColor = Theme.TrailPink;

    /// <summary>Raised after every chest opening; each chest listens while it is enabled.</summary>
    public event Action? Action_ChestOpen;

    public Image? m_RewardPreview;
    public Label? m_CoinsText;
    public Image? m_CoinImage;
    public Entity? m_CoinsEffectTemplate;
    public Button? m_CloseButton;
    public ChestListItem[] m_Items = [];
    public Entity? m_SkinContainer;
    public Sprite? m_CoinSprite;
    public SkinData[] m_TrailsIds = [];
    public Animator? m_Animator;
    public int m_AttemptCount = ChestCount;
    public SkinsModel m_TrailsData = new();
    public SkinData? m_RewardTrail;
    public bool m_IsBestPrizeGetted;
    public Sequence m_TimerSequence;
    public bool m_IsCanRewardOpen = true;

    /// <summary>The two lines under the car: "the first one is free", then "watch a video for another".</summary>
    public Entity? m_FreeHint;
    public Entity? m_VideoHint;

    /// <summary>The stamp put on the best prize once it is won.</summary>
    public Entity? m_PrizeWonMark;

    [NonSerialized] private Action<Image, Label>? m_OnOpen;
    [NonSerialized] private Entity? m_SkinObject;
    [NonSerialized] private Tweener m_Pulse;
    [NonSerialized] private bool m_IsClosing;
    [NonSerialized] private bool m_IsClosed;

    private static readonly List<WheelScript> s_Wheels = new();

    /// <summary>Chests left to open.</summary>
    public int GetAttemptIndex => m_AttemptCount;

    /// <summary>No chest video is pending: a video chest may ask for one.</summary>
    public bool IsCanRewardOpen
    {
        get => m_IsCanRewardOpen;
        set => m_IsCanRewardOpen = value;
    }

    /// <summary>The car copy on show.</summary>
    public Entity? GetSkinObject => m_SkinObject;

    /// <summary>Coins credited in this visit (for scripts and tests).</summary>
    public int PaidCoins { get; private set; }

    /// <summary>The closing has begun: Continue was pressed, or the last chest opened.</summary>
    public bool IsClosing => m_IsClosing;

    protected override void OnEnable()
    {
        m_OnOpen ??= ChestOpen;
        foreach (var item in m_Items)
            if (item is not null) item.Action_Open += m_OnOpen;
    }

    protected override void OnDisable()
    {
        foreach (var item in m_Items)
            if (item is not null) item.Action_Open -= m_OnOpen;
        if (m_TimerSequence.IsActive) m_TimerSequence.Kill();
    }

    protected override void OnStart()
    {
        m_Animator = GetComponent<Animator>() ?? m_Animator;
        ShowCar();
        StartPulse();

        // A game started straight in this scene has skipped the boot scene that writes the first lists.
        if (string.IsNullOrEmpty(Prefs.GetString(Constants.TrailsData, ""))) SkinsCatalogue.SetUpSkinsData();
        m_TrailsData = SkinsModel.Load(Constants.TrailsData);
        m_RewardTrail = GetRewardTrail();
        if (m_RewardPreview is not null && m_RewardTrail is not null) m_RewardPreview.Sprite = m_RewardTrail.m_SkinSprite;
        m_PrizeWonMark?.SetActive(false);
        m_VideoHint?.SetActive(false);

        if (m_CloseButton is not null)
        {
            m_CloseButton.Entity.SetActive(false);
            m_CloseButton.OnClick.AddListener(CloseButtonClick);
        }
        if (m_CoinsText is not null) m_CoinsText.Text = Format(Wallet);
        Entity.SetActive(false);
    }

    // The best prize's endless pulse. A continue after a crash stops every tween in the scene, so the
    // room checks it is still going when it opens.
    private void StartPulse()
    {
        if (m_RewardPreview is null || m_Pulse.IsActive) return;
        m_RewardPreview.Transform.LocalScale = Vector3.One;
        m_Pulse = m_RewardPreview.Transform.ScaleTo(PreviewPulseScale, PreviewPulseSeconds).SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    protected override void OnUpdate() => m_SkinObject?.Transform.Rotate(new Vector3(0f, CarTurnSpeed * Time.DeltaTime, 0f));

    /// <summary>The trail on offer, drawn from the stored record and the catalogue (see <see cref="ChooseTrail"/>).</summary>
    public SkinData? GetRewardTrail() =>
        ChooseTrail(m_TrailsData, m_TrailsIds, SkinsCatalogue.CurrentTrailId, GameRuntime.Current.Random);

    /// <summary>
    /// A locked trail, each equally likely; locked ids the catalogue does not list are passed over. With
    /// every trail owned, one of the owned ones other than the trail now worn (so winning it still
    /// changes the car), or the worn one when it is the only one. Null only for an empty catalogue.
    /// </summary>
    public static SkinData? ChooseTrail(SkinsModel _record, IReadOnlyList<SkinData> _catalogue, string _currentTrail, RandomSource _random)
    {
        var pick = Draw(_record, _catalogue, _random, _locked: true, _except: null)
            ?? Draw(_record, _catalogue, _random, _locked: false, _except: _currentTrail);
        if (pick is not null) return pick;
        var current = SkinData.Find(_catalogue, _currentTrail);
        if (current is not null && _record.Find(_currentTrail) is not null) return current;
        // The record lists nothing the catalogue has: any catalogue trail.
        return Draw(null, _catalogue, _random, _locked: false, _except: null);
    }

    // Every candidate draws a fresh uniform key; the smallest wins, which is a uniform choice.
    private static SkinData? Draw(SkinsModel? _record, IReadOnlyList<SkinData> _catalogue, RandomSource _random, bool _locked, string? _except)
    {
        SkinData? best = null;
        float bestKey = float.MaxValue;
        foreach (var trail in _catalogue)
        {
            if (trail is null || trail.m_SkinId == _except) continue;
            if (_record is not null)
            {
                var entry = _record.Find(trail.m_SkinId);
                if (entry is null || entry.IsOpen == _locked) continue;
            }
            float key = _random.Value;
            if (best is null || key < bestKey)
            {
                best = trail;
                bestKey = key;
            }
        }
        return best;
    }

    /// <summary>
    /// Whether the chest being opened, with <paramref name="_attemptsLeft"/> chests left before it
    /// opens, holds the trail: never the first; the second when the draw <paramref name="_draw"/> (0 or 1)
    /// is 1; the last one whenever the trail is still there; never once it is won.
    /// </summary>
    public static bool IsTrailPrize(int _attemptsLeft, bool _isBestPrizeGetted, int _draw)
    {
        if (_attemptsLeft >= ChestCount || _isBestPrizeGetted) return false;
        return _draw == 1 || _attemptsLeft <= 1;
    }

    /// <summary>Opens the room: the "Open" clip, and Continue 3.5 s later. Called right after the room's entity is shown.</summary>
    public void ShowAnimation()
    {
        GameEvents.Record("Chest:Show");
        // The room opens on the frame of the last park: the praise over that park goes with the road.
        if (TextTeapsController.Exists) TextTeapsController.Instance.ClearTexts();
        StartPulse();
        if (m_CoinsText is not null) m_CoinsText.Text = Format(Wallet);
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            // Nothing of the level beneath takes a touch while the room is up.
            group.BlocksRaycasts = true;
            group.Interactable = true;
        }
        if (!Fire(OpenTrigger) && group is not null) group.Alpha = 1f;
        if (m_TimerSequence.IsActive) m_TimerSequence.Kill();
        m_TimerSequence = Tweens.Sequence().AppendInterval(CloseButtonDelay).AppendCallback(ShowCloseButton).SetTarget(this);
    }

    private void ShowCloseButton()
    {
        if (m_IsClosing) return;
        m_CloseButton?.Entity.SetActive(true);
    }

    /// <summary>The end of the "Open" clip: the animator rests until the closing.</summary>
    public void DisableAnimator()
    {
        if (m_Animator is not null) m_Animator.Enabled = false;
    }

    /// <summary>The end of the "Close" clip: the room goes and the level ends as won.</summary>
    public void CloseAnimationEvent()
    {
        if (m_IsClosed) return;
        m_IsClosed = true;
        var group = GetComponent<CanvasGroup>();
        if (group is not null)
        {
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
            group.Interactable = false;
        }
        GameEvents.Record("Chest:Closed");
        if (GameController.Exists) GameController.Instance.GameEnd(true);
        Entity.SetActive(false);
    }

    /// <summary>
    /// Leaves the room: at once while chests are left, 3 s after the last one. Once only, so a press on
    /// Continue during that wait cannot end the level twice.
    /// </summary>
    public void CloseButtonClick()
    {
        if (m_IsClosing) return;
        m_IsClosing = true;
        Play(SoundType.MenuTap);
        GameEvents.Record("Chest:Close");
        if (m_CloseButton is not null) m_CloseButton.Interactable = false;
        float wait = m_AttemptCount != 0 ? 0f : LastChestCloseDelay;
        Tweens.Sequence().AppendInterval(wait).AppendCallback(PlayClose).SetTarget(this);
    }

    private void PlayClose()
    {
        if (m_Animator is not null) m_Animator.Enabled = true;
        // Without its clip the room still ends the level rather than stand there for ever.
        if (!Fire(CloseTrigger)) CloseAnimationEvent();
    }

    private bool Fire(string _trigger)
    {
        if (m_Animator is null) return false;
        foreach (var t in m_Animator.Triggers)
        {
            if (t.Name != _trigger || t.Clip is null) continue;
            m_Animator.Enabled = true;
            m_Animator.SetTrigger(_trigger);
            return true;
        }
        return false;
    }

    // One time in the table's odds the draw is 1: with odds of 2, a fair coin.
    private static int TrailDraw(Engine.Services.RandomSource _random)
    {
        int oneIn = Math.Max(1, ChestTable.Current.m_SecondChestTrailOneIn);
        return _random.Range(0, oneIn) == oneIn - 1 ? 1 : 0;
    }

    /// <summary>Every chest's opening: decides the prize and grants it.</summary>
    public void ChestOpen(Image _RewardIcon, Label _coinText)
    {
        int index = IndexOf(_RewardIcon) + 1;
        var random = GameRuntime.Current.Random;
        int attempts = m_AttemptCount;
        bool trail = attempts < ChestCount && IsTrailPrize(attempts, m_IsBestPrizeGetted, TrailDraw(random)) && m_RewardTrail is not null;

        m_AttemptCount--;
        _RewardIcon.Entity.SetActive(true);
        if (trail) GiveTrail(index, _RewardIcon, _coinText);
        else GiveCoins(index, _RewardIcon, _coinText, 10 * random.RangeInclusive(MinCoinTens, MaxCoinTens));

        if (m_AttemptCount <= 0) CloseButtonClick();
        m_FreeHint?.SetActive(false);
        m_VideoHint?.SetActive(m_AttemptCount > 0 && !m_IsClosing);
        Action_ChestOpen?.Invoke();
    }

    private int IndexOf(Image _icon)
    {
        for (int i = 0; i < m_Items.Length; i++)
            if (m_Items[i] is not null && ReferenceEquals(m_Items[i].m_RewardIcon, _icon)) return i;
        return -1;
    }

    private void GiveCoins(int _index, Image _icon, Label _label, int _coins)
    {
        GameEvents.Record("Chest:Open:" + Format(_index) + ":" + Format(_coins));
        Tweens.Sequence().AppendInterval(CoinLabelDelay).AppendCallback(() =>
        {
            _label.Text = "+" + Format(_coins);
            PopIn(_label);
            if (m_CoinSprite is not null) _icon.Sprite = m_CoinSprite;
        }).SetTarget(this);

        PaidCoins += _coins;
        if (GameCurrencyController.Exists) GameCurrencyController.Instance.AddCurrency = _coins;
        else Prefs.SetInt(Constants.PlayerPref_Diamands, Prefs.GetInt(Constants.PlayerPref_Diamands, 0) + _coins);
        StartTask(CoinAnimation(_icon.Transform.Position));
    }

    private void GiveTrail(int _index, Image _icon, Label _label)
    {
        var trail = m_RewardTrail!;
        m_IsBestPrizeGetted = true;
        GameEvents.Record("Chest:Open:" + Format(_index) + ":" + trail.m_SkinId);
        _icon.Sprite = trail.m_SkinSprite;
        // Worn from the next level on. The record is changed as stored now, so an unlock made elsewhere
        // since the room opened stays; an owned trail leaves it as it was.
        SkinsCatalogue.ChooseTrail(trail.m_SkinId);
        SkinsModel.Unlock(Constants.TrailsData, trail.m_SkinId);
        m_TrailsData = SkinsModel.Load(Constants.TrailsData);
        Play(SoundType.NewSkin);
        m_PrizeWonMark?.SetActive(true);
        // The trail card leans out of the box; where the button was, the chest says what it gave.
        _icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 7f);
        _icon.Transform.LocalScale = new Vector3(0.9f);
        string caption = GameRuntime.Current.Localization.Get("chest_new_trail");
        Tweens.Sequence().AppendInterval(CoinLabelDelay).AppendCallback(() =>
        {
            _label.Text = caption;
            _label.Color = TrailLabelColor;
            PopIn(_label);
        }).SetTarget(this);
    }

    private void PopIn(Label _label)
    {
        _label.Entity.SetActive(true);
        _label.Transform.LocalScale = new Vector3(0.4f);
        _label.Transform.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(this);
    }

    /// <summary>The coin burst from the chest; half a second later the coins fly into the counter as it counts up.</summary>
    private IEnumerator CoinAnimation(Vector3 _from)
    {
        Entity? burst = null;
        if (m_CoinsEffectTemplate is not null)
        {
            burst = Entity.Instantiate(m_CoinsEffectTemplate, Transform);
            burst.Transform.Position = _from;
            burst.SetActive(true);
        }
        yield return Wait.Seconds(0.5f);
        if (burst is not null && IsAlive(burst) && m_CoinImage is not null) burst.Transform.Position = m_CoinImage.Transform.Position;
        m_CoinsText?.ScrambleTo(Format(Wallet), 0.5f, richText: false).SetTarget(this);
    }

    /// <summary>A copy of the player's car on the stand, on the "UI" layer for the room's camera, wheels still.</summary>
    private void ShowCar()
    {
        if (m_SkinContainer is null) return;
        var skin = (SkinsController.Exists ? SkinsController.Instance.GetCurrentSkin : null)
            ?? Resources.Load<Template>("Skins/" + SkinsCatalogue.CurrentSkinId)
            ?? Resources.Load<Template>("Skins/Skin_1");
        if (skin is null) return;
        m_SkinObject = skin.Instantiate(m_SkinContainer.Transform);
        SetLayer(m_SkinObject.Transform, Layers.UI);
        s_Wheels.Clear();
        m_SkinObject.GetComponentsInChildren(s_Wheels, includeInactive: true);
        foreach (var wheel in s_Wheels) wheel.Enabled = false;
        s_Wheels.Clear();
    }

    private static void SetLayer(Transform _t, int _layer)
    {
        _t.Entity.Layer = _layer;
        for (int i = 0; i < _t.ChildCount; i++) SetLayer(_t.GetChild(i), _layer);
    }

    private static int Wallet => GameCurrencyController.Exists
        ? GameCurrencyController.Instance.GetCurrency
        : Prefs.GetInt(Constants.PlayerPref_Diamands, 0);

    private static string Format(int _value) => _value.ToString(CultureInfo.InvariantCulture);

    private static void Play(SoundType _sound)
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(_sound);
    }
}
