using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Services;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Core;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>
/// The lucky wheel: three rings played in order, each showing its chance as a filled arc. A spin turns
/// the active ring; if the pointer above it ends on the arc, the ring pays (coins on the first two, a
/// locked car numbered 10 or above on the third), its chance drops back to the default and play moves
/// inwards. A miss grows the missed ring's chance and sends play back to the first ring; a visit allows
/// two misses. The chances are kept between visits.
/// </summary>
public sealed class RewardRollMenu : Component
{
    public const int RingCount = 3;
    public const string DropChanceKey = "DropChance_";
    public const int MinTurns = 150;
    public const int MaxTurns = 349;
    public const float DegreesPerTurn = 10f;
    public const float SpinSeconds = 3f;
    public const float ArrowDrop = 50f;
    public const float ArrowDownSeconds = 0.1f;
    public const float ArrowUpSeconds = 0.25f;
    public const float FadeSeconds = 0.25f;
    public const float InactiveAlpha = 0.5f;
    public const float ChanceSeconds = 0.5f;
    public const float HitPauseSeconds = 1f;
    public const float CurrencySeconds = 2f;
    public const float ArrowColorSeconds = 0.5f;
    public const float PopupSeconds = 0.15f;
    public const float OpenSeconds = 0.25f;
    public const float MaxChance = 99f;
    public const int LowestSkinNumber = 10;
    public const int AttemptsPerVisit = 2;

    private static readonly string[] SpinEvents = { "Roll:Spin:0", "Roll:Spin:1", "Roll:Spin:2" };
    private static readonly string[] HitEvents = { "Roll:Hit:0", "Roll:Hit:1", "Roll:Hit:2" };
    private static readonly string[] MissEvents = { "Roll:Miss:0", "Roll:Miss:1", "Roll:Miss:2" };
    private static readonly string[] ChanceKeys = { DropChanceKey + "0", DropChanceKey + "1", DropChanceKey + "2" };

    public RewardUserEffect?[] m_RewardEffects = new RewardUserEffect?[RingCount];
    public float[] m_DropChance = new float[RingCount];
    public Image?[] m_RingImages = new Image?[RingCount];
    public Label?[] m_ChanceTexts = new Label?[RingCount];
    public CanvasGroup?[] m_TopContainers = new CanvasGroup?[RingCount];
    public Button? m_RollButton;
    public Button? m_NoThxButton;
    public RectTransform? m_ArrowRect;
    public SkinPreview? m_SkinPreview;
    public SkinData[] m_SkinsData = [];
    public Label? m_CurrencyText;

    /// <summary>Each ring's prize under its chance: a coin or the car, and the amount or "NEW CAR".</summary>
    public Image?[] m_PrizeIcons = new Image?[RingCount];
    public Label?[] m_PrizeTexts = new Label?[RingCount];

    /// <summary>The prize of the active ring in the wheel's hub.</summary>
    public Image? m_HubIcon;

    /// <summary>One lamp per miss allowed in a visit, lit while that miss is still to come.</summary>
    public Image?[] m_AttemptIcons = new Image?[AttemptsPerVisit];

    /// <summary>The caption of the way out, which says "Close" once nothing is left to spin.</summary>
    public Label? m_NoThxText;

    /// <summary>The "misses left" caption; it says why the spin button rests once none are left.</summary>
    public Label? m_TriesText;

    public float[] m_DefaultPercents = { 10f, 10f, 10f };
    public float[] m_MinBonus = { 25f, 10f, 2f };
    public float[] m_MaxBonus = { 50f, 25f, 6f };
    public int m_RollIndex;
    public int m_AttemptCount = AttemptsPerVisit;
    [NonSerialized] public SkinsModel m_SkinsModel = new();
    [NonSerialized] public Image? m_ArrowImage;

    [NonSerialized] private bool m_Busy;
    [NonSerialized] private bool m_Started;
    [NonSerialized] private float m_ArrowY;
    [NonSerialized] private int m_ActiveRing;
    [NonSerialized] private Tweener m_Pulse;
    [NonSerialized] private Action? m_OnSpinComplete;
    [NonSerialized] private Action? m_OnMissComplete;
    [NonSerialized] private Action? m_OnHitComplete;
    private readonly List<SkinModel> m_Candidates = new();

    /// <summary>The turn count r of the last spin (the ring turned by 10 × r degrees).</summary>
    public int LastTurns { get; private set; }

    /// <summary>The bonus drawn for the last miss, before the clamp to 99.</summary>
    public float LastBonus { get; private set; }

    /// <summary>The skin won by the last hit on the third ring, or null (none yet, or none left to win).</summary>
    public string? LastSkin { get; private set; }

    /// <summary>True from a press of the spin button until the result's animation has finished.</summary>
    public bool IsBusy => m_Busy;

    /// <summary>A spin is possible now: nothing running, a miss left and a ring left.</summary>
    public bool CanSpin => m_Started && !m_Busy && m_AttemptCount > 0 && m_RollIndex < RingCount;

    /// <summary>Half the arc, in degrees, of a chance given as a fraction (0 to 1).</summary>
    public static float CalculateAngle(float _chance) => _chance * 360f * 0.5f;

    /// <summary>
    /// The pointer is on the arc: the ring's angle <paramref name="_angle"/> (degrees, 0 to 360) lies
    /// strictly between 0 and the arc's full width for a chance of <paramref name="_chance"/> percent.
    /// </summary>
    public static bool IsHit(float _angle, float _chance) => _angle > 0f && _angle < 2f * CalculateAngle(_chance / 100f);

    /// <summary>A skin's number, the part of its id after the last "_"; -1 when there is none.</summary>
    public static int SkinNumber(string? _id)
    {
        if (string.IsNullOrEmpty(_id)) return -1;
        int cut = _id.LastIndexOf('_');
        return int.TryParse(_id.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }

    /// <summary>A ring's turn about the screen normal as drawn, in degrees from 0 up to 360.</summary>
    public static float RingAngle(Transform _ring)
    {
        var q = _ring.LocalRotation;
        float degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        return degrees >= 360f ? 0f : degrees;
    }

    /// <summary>How a chance reads on its label: rounded half to even, then "%".</summary>
    public static string ChanceText(float _chance) =>
        ((int)MathF.Round(_chance, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Shows the panel over the garage with a short fade; its work begins when it starts.</summary>
    public void Open()
    {
        if (Entity.ActiveSelf) return;
        Play(SoundType.MenuTap);
        Entity.SetActive(true);
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        group.Alpha = 0f;
        group.FadeTo(1f, OpenSeconds).SetTarget(this);
    }

    protected override void OnStart()
    {
        m_OnSpinComplete = SpinComplete;
        m_OnMissComplete = MissComplete;
        m_OnHitComplete = HitComplete;
        m_ArrowImage ??= m_ArrowRect?.GetComponent<Image>();
        if (m_ArrowRect is not null) m_ArrowY = m_ArrowRect.AnchoredPosition.Y;
        if (m_ArrowImage is not null) m_ArrowImage.Color = RingColor(0);
        LoadData();
        m_RollButton?.OnClick.AddListener(RollButtonClick);
        m_NoThxButton?.OnClick.AddListener(NoThxButtonClick);
        if (m_CurrencyText is not null) m_CurrencyText.Text = ShopPalette.Format(Wallet);
        m_Started = true;
        SetActiveUI();
        SetChances();
        m_SkinsModel = SkinsModel.Load(Constants.SkinsData);
        ShowPrizes();
        ShowAttempts();
        SetRollInteractable(CanSpin);
    }

    public void LoadData()
    {
        for (int i = 0; i < RingCount; i++)
        {
            float stored = Prefs.GetFloat(ChanceKeys[i], m_DefaultPercents[i]);
            // A damaged value must not leave a ring that can never be hit or always is.
            m_DropChance[i] = float.IsFinite(stored) ? Math.Clamp(stored, 0f, MaxChance) : m_DefaultPercents[i];
        }
    }

    public void SaveData()
    {
        for (int i = 0; i < RingCount; i++) Prefs.SetFloat(ChanceKeys[i], m_DropChance[i]);
    }

    public void SetActiveUI()
    {
        for (int i = 0; i < RingCount; i++)
        {
            float alpha = i == m_RollIndex ? 1f : InactiveAlpha;
            m_RingImages[i]?.FadeTo(alpha, FadeSeconds).SetTarget(this);
            m_TopContainers[i]?.FadeTo(alpha, FadeSeconds).SetTarget(this);
        }
        ShowHub();
    }

    public void SetChances()
    {
        for (int i = 0; i < RingCount; i++)
        {
            float c = m_DropChance[i];
            if (m_ChanceTexts[i] is { } label) label.Text = ChanceText(c);
            if (m_RingImages[i] is not { } ring) continue;
            ring.FillAmount = c / 100f;
            // Centre the arc under the pointer: the fill runs clockwise from the top, so turn it back by half.
            ring.Transform.LocalEulerAngles = new Vector3(0f, 0f, CalculateAngle(c / 100f));
        }
    }

    public void RollButtonClick()
    {
        // The button is switched off whenever no spin is possible; a press that slips past it (a script,
        // a stale frame) must not start a second spin.
        if (!CanSpin) return;
        int i = m_RollIndex;
        var ring = m_RingImages[i];
        if (ring is null) return;
        Play(SoundType.MenuTap);
        m_Busy = true;
        m_ActiveRing = i;
        SetRollInteractable(false);
        LastTurns = GameRuntime.Current.Random.RangeInclusive(MinTurns, MaxTurns);
        GameEvents.Record(SpinEvents[i]);
        var spin = Tweens.Sequence()
            .Append(ring.Transform.RotateBy(new Vector3(0f, 0f, DegreesPerTurn * LastTurns), SpinSeconds).SetEase(Ease.OutCubic));
        if (m_ArrowRect is not null) spin.Append(m_ArrowRect.AnchorPosYTo(m_ArrowY - ArrowDrop, ArrowDownSeconds));
        spin.OnComplete(m_OnSpinComplete!).SetTarget(this);
    }

    private void SpinComplete()
    {
        m_ArrowRect?.AnchorPosYTo(m_ArrowY, ArrowUpSeconds).SetTarget(this);
        int i = m_ActiveRing;
        float z = RingAngle(m_RingImages[i]!.Transform);
        if (IsHit(z, m_DropChance[i])) RemovePercentAnimation(i);
        else AddPrecentAnimation(i);
    }

    /// <summary>A miss on ring <paramref name="_ring"/>: its chance grows by a random bonus and play goes back to the first ring.</summary>
    public void AddPrecentAnimation(int _ring)
    {
        GameEvents.Record(MissEvents[_ring]);
        float bonus = GameRuntime.Current.Random.Range(m_MinBonus[_ring], m_MaxBonus[_ring]);
        LastBonus = bonus;
        float old = m_DropChance[_ring];
        float chance = Math.Clamp(old + bonus, 0f, MaxChance);
        m_DropChance[_ring] = chance;
        // The result is kept the moment it is known: leaving during the animation must not lose it.
        m_RollIndex = 0;
        m_AttemptCount--;
        SaveData();
        ShowAttempts();

        var ring = m_RingImages[_ring]!;
        // Turned by the growth actually applied, half of it each way, so the arc stays centred where it was
        // even when the clamp cuts the bonus short.
        var grow = Tweens.Sequence()
            .Append(ring.FillTo(chance / 100f, ChanceSeconds))
            .Join(ring.Transform.RotateBy(new Vector3(0f, 0f, CalculateAngle((chance - old) / 100f)), ChanceSeconds));
        if (m_ChanceTexts[_ring] is { } label) grow.Join(label.ScrambleTo(ChanceText(chance), ChanceSeconds, richText: false));
        grow.OnComplete(m_OnMissComplete!).SetTarget(this);
    }

    private void MissComplete()
    {
        m_Busy = false;
        SetActiveUI();
        m_ArrowImage?.ColorTo(RingColor(m_RollIndex), ArrowColorSeconds).SetTarget(this);
        SetRollInteractable(CanSpin);
    }

    /// <summary>A hit on ring <paramref name="_ring"/>: its prize, its chance back to the default, and play moves to the next ring.</summary>
    public void RemovePercentAnimation(int _ring)
    {
        GameEvents.Record(HitEvents[_ring]);
        var effect = m_RewardEffects[_ring];
        effect?.CreateCoinsEffect();
        bool skin = _ring == RingCount - 1 && RewardSkin();
        // The first two rings pay their coins; the last pays them only when no car is left to win.
        if (!skin && effect is not null && effect.GetReward > 0) AddCoins(effect.GetReward);
        m_CurrencyText?.ScrambleTo(ShopPalette.Format(Wallet), CurrencySeconds, richText: false).SetTarget(this);

        float old = m_DropChance[_ring];
        float reset = m_DefaultPercents[_ring];
        m_DropChance[_ring] = reset;
        m_RollIndex = _ring + 1;
        SaveData();

        var ring = m_RingImages[_ring]!;
        var shrink = Tweens.Sequence()
            .AppendInterval(HitPauseSeconds)
            .Append(ring.FillTo(reset / 100f, ChanceSeconds))
            .Join(ring.Transform.RotateBy(new Vector3(0f, 0f, (old - reset) * -180f / 100f), ChanceSeconds));
        if (m_ChanceTexts[_ring] is { } label) shrink.Join(label.ScrambleTo(ChanceText(reset), ChanceSeconds, richText: false));
        shrink.OnComplete(m_OnHitComplete!).SetTarget(this);
    }

    private void HitComplete()
    {
        m_Busy = false;
        if (m_RollIndex >= RingCount)
        {
            // The wheel is done for this visit.
            ShowDone();
            return;
        }
        SetRollInteractable(true);
        m_ArrowImage?.ColorTo(RingColor(m_RollIndex), ArrowColorSeconds).SetTarget(this);
        SetActiveUI();
    }

    /// <summary>
    /// Grants a random locked skin numbered 10 or above, chooses it and shows it in the pop-up. False,
    /// with nothing shown or saved, when every such skin is owned already.
    /// </summary>
    public bool RewardSkin()
    {
        // Candidates come from the list as stored now, so a car unlocked since the panel opened is not
        // granted a second time.
        m_SkinsModel = SkinsModel.Load(Constants.SkinsData);
        m_Candidates.Clear();
        foreach (var entry in m_SkinsModel.SkinsList)
            if (entry is not null && !entry.IsOpen && SkinNumber(entry.SkinId) >= LowestSkinNumber) m_Candidates.Add(entry);
        LastSkin = null;
        if (m_Candidates.Count == 0)
        {
            GameEvents.Record("Roll:NoSkin");
            return false;
        }
        var won = m_Candidates[GameRuntime.Current.Random.Range(0, m_Candidates.Count)];
        m_Candidates.Clear();
        won.IsOpen = true;
        SkinsModel.Unlock(Constants.SkinsData, won.SkinId);
        SkinsCatalogue.ChooseSkin(won.SkinId);
        LastSkin = won.SkinId;
        Play(SoundType.NewSkin);
        GameEvents.Record("Roll:Skin:" + won.SkinId);

        if (m_SkinPreview is not null)
        {
            m_SkinPreview.SetSkinIcon = SkinData.Find(m_SkinsData, won.SkinId)?.GetSkinSprite;
            var popup = m_SkinPreview.Transform;
            popup.LocalScale = Vector3.Zero;
            m_SkinPreview.Entity.SetActive(true);
            popup.ScaleTo(1f, PopupSeconds).SetEase(Ease.InFlash);
        }
        m_NoThxButton?.Entity.SetActive(false);
        return true;
    }

    public void NoThxButtonClick()
    {
        Play(SoundType.MenuTap);
        Tweens.KillAll();
        GameRuntime.Current.Scenes.ReloadActive();
    }

    /// <summary>True while a locked skin numbered 10 or above is left for the third ring.</summary>
    public bool HasSkinToWin()
    {
        foreach (var entry in m_SkinsModel.SkinsList)
            if (entry is not null && !entry.IsOpen && SkinNumber(entry.SkinId) >= LowestSkinNumber) return true;
        return false;
    }

    protected override void OnDestroy() => Tweens.Kill(this);

    private Color RingColor(int _ring)
    {
        int i = Math.Clamp(_ring, 0, RingCount - 1);
        var ring = m_RingImages[i];
        return (ring?.Color ?? RewardRollArt.RingColors[i]).WithAlpha(1f);
    }

    // Each chip says what its ring pays; the last one falls back to its coins once every car is owned.
    private void ShowPrizes()
    {
        for (int i = 0; i < RingCount; i++)
        {
            bool car = i == RingCount - 1 && HasSkinToWin();
            int coins = m_RewardEffects[i]?.GetReward ?? 0;
            if (m_PrizeIcons[i] is { } icon) icon.Sprite = car ? ScreenArt.CarIcon : ScreenArt.Coin;
            if (m_PrizeTexts[i] is { } text) text.Text = car ? GameRuntime.Current.Localization.Get("roll_new_car") : "+" + ShopPalette.Format(coins);
        }
    }

    private void ShowHub()
    {
        if (m_HubIcon is null) return;
        int i = Math.Min(m_RollIndex, RingCount - 1);
        var prize = m_PrizeIcons[i];
        m_HubIcon.Sprite = prize?.Sprite ?? ScreenArt.Coin;
        m_HubIcon.Color = prize?.Sprite == ScreenArt.CarIcon ? RingColor(i) : Color.White;
    }

    private void ShowAttempts()
    {
        for (int i = 0; i < m_AttemptIcons.Length; i++)
            if (m_AttemptIcons[i] is { } lamp) lamp.Color = i < m_AttemptCount ? Theme.Sunshine : Color.White.WithAlpha(0.18f);
        if (m_AttemptCount <= 0) ShowDone();
    }

    private void ShowDone()
    {
        var loc = GameRuntime.Current.Localization;
        if (m_NoThxText is not null) m_NoThxText.Text = loc.Get("roll_close");
        if (m_TriesText is null) return;
        // The caption takes the whole row, centred, in place of the spent lamps.
        m_TriesText.Text = loc.Get("roll_no_spins");
        m_TriesText.Alignment = TextAnchor.MiddleCenter;
        m_TriesText.Wrap = true;
        foreach (var lamp in m_AttemptIcons) lamp?.Entity.SetActive(false);
        if (m_TriesText.GetComponent<RectTransform>() is { } rt && rt.ParentRectTransform is { } row)
        {
            rt.SizeDelta = new Vector2(600, 60);
            rt.AnchoredPosition = new Vector2(row.Rect.Width * 0.5f + 62, 0);
        }
    }

    // The spin button breathes while it can be pressed and rests while it cannot.
    private void SetRollInteractable(bool _on)
    {
        if (m_RollButton is null) return;
        m_RollButton.Interactable = _on;
        if (m_Pulse.IsActive) m_Pulse.Kill();
        var t = m_RollButton.Transform;
        t.LocalScale = Vector3.One;
        if (_on) m_Pulse = t.ScaleTo(1.06f, 0.55f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    private static int Wallet => GameCurrencyController.Exists ? GameCurrencyController.Instance.GetCurrency : Prefs.GetInt(Constants.PlayerPref_Diamands, 0);

    private static void AddCoins(int _coins)
    {
        if (GameCurrencyController.Exists) GameCurrencyController.Instance.AddCurrency = _coins;
        else Prefs.SetInt(Constants.PlayerPref_Diamands, Wallet + _coins);
    }

    private static void Play(SoundType _sound)
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(_sound);
    }
}
