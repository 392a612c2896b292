using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Core;
using Skidspot.Game.Shop;

namespace Skidspot.Game.Screens;

/// <summary>
/// One rung of the daily-gift ladder: a day card showing its caption, its coins or its skin, and whether
/// it is still to come, today's (pulsing) or collected. It pays its own reward when the panel says so.
/// </summary>
public sealed class DayListitem : Component
{
    /// <summary>Today's card pulses between this scale and 1, and between the dimmed and the full alpha.</summary>
    public const float PulseScale = 1.1f;
    public const float PulseSeconds = 1f;
    public const float CurrentAlpha = 0.75f;

    public DaiLyGiftType m_Type;
    public int m_CoinsReward;
    public int m_DayIndex;
    public SkinData? m_SkinReward;
    public Image? m_RewardIcon;
    public Image? m_CurrentIcon;
    public Image? m_DefaultIcon;
    public Image? m_RewardedIcon;
    public Label? m_RewardText;
    public Label? m_DayText;
    public string m_LocalizedKey = "";
    public CanvasGroup? m_CG;
    public Sequence m_ActiveSequence;

    /// <summary>
    /// Skins this rung may give instead of <see cref="m_SkinReward"/> when that one is owned already, in
    /// order of preference. When every one of them is owned the rung pays <see cref="m_CoinsReward"/> instead.
    /// </summary>
    public SkinData[] m_SkinPool = [];

    /// <summary>The coin picture a coin day shows (and a skin day that turned into coins).</summary>
    public Engine.Content.Sprite? m_CoinSprite;

    public new DaiLyGiftType GetType => m_Type;
    public int GetReward => m_CoinsReward;

    /// <summary>The id of the skin this rung gives now, or null on a coin day.</summary>
    public string? GetSkinId => m_Type == DaiLyGiftType.Skin ? m_SkinReward?.m_SkinId : null;

    protected override void OnCreate()
    {
        m_CG = GetComponent<CanvasGroup>();
        SetShown(m_RewardIcon, false);
        SetShown(m_RewardedIcon, false);
        SetShown(m_DefaultIcon, false);
        SetShown(m_CurrentIcon, false);
    }

    /// <summary>
    /// Settles what the rung gives against the ownership record and shows it (the panel calls it for
    /// every rung when it opens, with the record read once): a skin day whose skin is
    /// owned already (or missing from the record) offers the first locked skin of its pool, and pays its
    /// coins when none is left, so a day is never spent on a car the player has.
    /// </summary>
    public void ShowReward(SkinsModel _skins)
    {
        if (m_Type == DaiLyGiftType.Skin && !IsLocked(_skins, m_SkinReward))
        {
            SkinData? replacement = null;
            foreach (var candidate in m_SkinPool)
            {
                if (!IsLocked(_skins, candidate)) continue;
                replacement = candidate;
                break;
            }
            if (replacement is not null) m_SkinReward = replacement;
            else m_Type = DaiLyGiftType.Coin;
        }

        var localization = GameRuntime.Current.Localization;
        if (m_RewardIcon is not null)
            m_RewardIcon.Sprite = m_Type == DaiLyGiftType.Skin ? m_SkinReward?.m_SkinSprite : m_CoinSprite ?? m_RewardIcon.Sprite;
        if (m_RewardText is not null)
            m_RewardText.Text = m_Type == DaiLyGiftType.Skin ? localization.Get("skin") : m_CoinsReward.ToString(CultureInfo.InvariantCulture);
        if (m_DayText is not null && m_LocalizedKey.Length > 0)
            m_DayText.Text = localization.Get(m_LocalizedKey, m_DayIndex.ToString(CultureInfo.InvariantCulture));
    }

    private static bool IsLocked(SkinsModel _skins, SkinData? _skin) =>
        _skin is not null && _skins.Find(_skin.m_SkinId) is { IsOpen: false };

    /// <summary>Shows the card as still to come, collected, or today's (which pulses until it is collected).</summary>
    public void SetState(bool _isCurrent, bool _isRewarded)
    {
        if (m_ActiveSequence.IsActive) m_ActiveSequence.Kill();
        SetShown(m_RewardIcon, false);
        SetShown(m_RewardedIcon, false);
        SetShown(m_DefaultIcon, false);
        SetShown(m_CurrentIcon, false);
        if (!_isCurrent)
        {
            if (m_CG is not null) m_CG.Alpha = 1f;
            if (_isRewarded)
            {
                SetShown(m_RewardedIcon, true);
                return;
            }
            SetShown(m_RewardIcon, true);
            SetShown(m_DefaultIcon, true);
            return;
        }

        SetShown(m_RewardIcon, true);
        SetShown(m_CurrentIcon, true);
        // Drawn over its neighbours, so its glow and its pulse are not hidden under them.
        Transform.SetAsLastSibling();
        if (m_CG is null) return;
        m_CG.Alpha = CurrentAlpha;
        m_ActiveSequence = Tweens.Sequence()
            .Append(Transform.ScaleTo(PulseScale, PulseSeconds).SetEase(Ease.Linear))
            .Join(m_CG.FadeTo(1f, PulseSeconds).SetEase(Ease.Linear))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this);
    }

    /// <summary>
    /// Pays the rung: its coins into the wallet, or its skin unlocked on the ownership record as stored
    /// now and chosen for the next level. The pulse stops where it is. Returns the coins paid (0 for a skin).
    /// </summary>
    public int RewardPlayer()
    {
        int coins = 0;
        if (m_Type == DaiLyGiftType.Skin && m_SkinReward is not null)
        {
            var skins = SkinsModel.Load(Constants.SkinsData);
            var entry = skins.Find(m_SkinReward.m_SkinId);
            if (entry is not null) entry.IsOpen = true;
            if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.NewSkin);
            skins.Save(Constants.SkinsData);
            // Only a skin the record lists can be driven: one it lacks is never made current.
            if (entry is not null) SkinsCatalogue.ChooseSkin(m_SkinReward.m_SkinId);
        }
        else
        {
            coins = m_CoinsReward;
            if (GameCurrencyController.Exists) GameCurrencyController.Instance.AddCurrency = coins;
            else Engine.Services.Prefs.SetInt(Constants.PlayerPref_Diamands, Engine.Services.Prefs.GetInt(Constants.PlayerPref_Diamands, 0) + coins);
        }
        if (m_ActiveSequence.IsActive) m_ActiveSequence.Kill();
        return coins;
    }

    /// <summary>The collected mark stamped onto today's card: the reward and the highlight give way to the tick, which pops in.</summary>
    public void StampCollected()
    {
        if (m_RewardedIcon is null) return;
        SetShown(m_RewardIcon, false);
        SetShown(m_CurrentIcon, false);
        SetShown(m_RewardedIcon, true);
        var t = m_RewardedIcon.Transform;
        t.LocalScale = new System.Numerics.Vector3(1.3f);
        t.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack).SetTarget(this);
    }

    private static void SetShown(Image? _image, bool _shown) => _image?.Entity.SetActive(_shown);
}
