using System.Globalization;
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Shop;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Screens;

/// <summary>
/// Builds the daily-gift panel on its own canvas over the level: a dimmed backdrop, the present on a
/// turning sunburst, the title ribbon, the coin counter, the board of nine day cards (three by three),
/// the line under it and the big Collect button, a burst of stars for the opening and the coin burst's
/// prototype. The ladder's contents are set here.
/// </summary>
public static class DailyGiftBuilder
{
    public const string CanvasName = "DailyGiftCanvas";
    public const string ScreenName = "DailyGiftMenu";

    /// <summary>Over the start overlay (10), under the end screens (19 on) and the floating texts (25).</summary>
    public const int SortOrder = 15;

    /// <summary>One rung as authored: coins, or a skin with the skins that stand in for it once it is owned.</summary>
    public readonly record struct Rung(DaiLyGiftType Type, int Coins, string[] Skins);

    /// <summary>
    /// The ladder as authored (<see cref="DailyGiftTable"/>): coins that grow day by day, a common car on
    /// day 5 and a blogger car on day 9. A skin day gives the first car of its list the player does not
    /// own, and its coins when they own them all.
    /// </summary>
    public static Rung[] Ladder => Array.ConvertAll(DailyGiftTable.Current.m_Days, d => new Rung(d.m_Type, d.m_Coins, d.m_Skins));

    private const float CardGap = 12f;

    public static DailyGiftMenu Build()
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(CanvasName, SortOrder), ScreenName, _hidden: true);
        var menu = root.Entity.AddComponent<DailyGiftMenu>();
        var t = root.Transform;

        BuildBackdrop(t);
        BuildTitle(t, menu);
        BuildCoinCounter(t, menu);
        BuildBoard(t, menu);
        BuildFooter(t, menu);
        menu.m_CoinsEffectTemplate = CoinBurst.Prototype<CoinParticlesScript>(t, Vector2.Zero);
        return menu;
    }

    private static void BuildBackdrop(Transform _t)
    {
        // Dims the level and takes every touch meant for it while the panel is up.
        var backdrop = Widgets.Element("Backdrop", _t);
        backdrop.Stretch();
        Widgets.Shape(backdrop, null, Theme.GiftBackdrop, raycast: true);
        Widgets.Shape(Widgets.Place("GlowTop", _t, new(0.5f, 1f), new(900, 640), new(0, -150)), ScreenArt.Glow, Theme.GiftCardComingSkin.WithAlpha(0.45f));
        Widgets.Shape(Widgets.Place("GlowBoard", _t, new(0.5f, 0.5f), new(1000, 900), new(0, 0)), ScreenArt.Glow, Theme.Royal.WithAlpha(0.5f));
    }

    private static void BuildTitle(Transform _t, DailyGiftMenu _menu)
    {
        var sun = Widgets.Place("Sunburst", _t, new(0.5f, 1f), new(520, 520), new(0, -128));
        Widgets.Shape(sun, ScreenArt.Sunburst, Theme.Gold.WithAlpha(0.38f));
        sun.Entity.AddComponent<SpinScript>().m_DegreesPerSecond = -12f;
        Widgets.Shape(Widgets.Place("GiftGlow", _t, new(0.5f, 1f), new(300, 300), new(0, -128)), ScreenArt.Glow, Theme.GlowCream.WithAlpha(0.55f));
        var gift = Widgets.Place("Gift", _t, new(0.5f, 1f), new(176, 176), new(0, -118));
        Widgets.Shape(gift, DailyGiftArt.Gift, Color.White);
        gift.Transform.LocalEulerAngles = new Vector3(0, 0, 6);

        Widgets.RibbonTitle(_t, new(0, -268), Theme.GiftRibbon, SkinRewardArt.Ribbon, Theme.Gold, Theme.GoldDeep, "daily_gift");

        // Stars thrown out of the present once the panel is in.
        var burst = Widgets.Place("Particles", _t, new(0.5f, 1f), new(10, 10), new(0, -128));
        var stars = burst.Entity.AddComponent<UiParticles>();
        stars.Sprite = ScreenArt.Star5;
        stars.Color = Theme.Gold;
        stars.ColorB = Color.White;
        stars.PlayOnStart = false;
        stars.MaxParticles = 40;
        stars.BurstCount = 34;
        stars.Duration = 0.1f;
        stars.Lifetime = new FloatRange(0.9f, 1.6f);
        stars.Speed = new FloatRange(350f, 950f);
        stars.Size = new FloatRange(22f, 46f);
        stars.Gravity = 600f;
        stars.Drag = 2.6f;
        stars.FadeOut = 0.4f;
        stars.SetSeed(29);
        _menu.m_Particles = stars;
    }

    private static void BuildCoinCounter(Transform _t, DailyGiftMenu _menu)
    {
        (_menu.m_CoinImage, _menu.m_CoinsText) = CoinCounter.Build(_t, Theme.Navy.WithAlpha(0.8f));
    }

    private static void BuildBoard(Transform _t, DailyGiftMenu _menu)
    {
        float width = 3 * DailyGiftArt.CardWidth + 2 * CardGap;
        float height = 3 * DailyGiftArt.CardHeight + 2 * CardGap;
        var rim = Widgets.Place("BoardRim", _t, new(0.5f, 0.5f), new(width + 40, height + 40), new(0, 0));
        Widgets.Panel(rim, Theme.BoardPanel, Theme.GiftBoardRim);
        var board = Widgets.Place("Board", _t, new(0.5f, 0.5f), new(width + 28, height + 28), new(0, 0));
        Widgets.Shape(board, UiShapes.RoundedRect(38), Theme.GiftBoard);

        var catalogue = SkinCatalogue.Load();
        var ladder = Ladder;
        var items = new DayListitem[ladder.Length];
        for (int i = 0; i < ladder.Length; i++)
        {
            int column = i % 3, row = i / 3;
            var position = new Vector2((column - 1) * (DailyGiftArt.CardWidth + CardGap), (1 - row) * (DailyGiftArt.CardHeight + CardGap));
            items[i] = BuildCard(board.Transform, i, position, ladder[i], catalogue);
        }
        _menu.m_ListItems = items;
    }

    private static DayListitem BuildCard(Transform _board, int _index, Vector2 _position, Rung _rung, SkinCatalogue? _catalogue)
    {
        int day = _index + 1;
        string dayText = day.ToString(CultureInfo.InvariantCulture);
        var card = Widgets.Place("Day" + dayText, _board, new(0.5f, 0.5f), new(DailyGiftArt.CardWidth, DailyGiftArt.CardHeight), _position);
        card.Entity.AddComponent<CanvasGroup>();
        var item = card.Entity.AddComponent<DayListitem>();
        item.m_DayIndex = day;
        item.m_LocalizedKey = "day_" + dayText;
        item.m_CoinsReward = _rung.Coins;
        item.m_Type = _rung.Type;
        item.m_CoinSprite = ScreenArt.Coin;
        if (_rung.Type == DaiLyGiftType.Skin && _catalogue is not null)
        {
            var pool = new List<SkinData>();
            foreach (var id in _rung.Skins)
                if (_catalogue.Find(id) is { } record) pool.Add(record);
            item.m_SkinReward = pool.Count > 0 ? pool[0] : null;
            item.m_SkinPool = pool.ToArray();
        }
        bool skinDay = _rung.Type == DaiLyGiftType.Skin;
        var c = card.Transform;

        // Still to come: a cool card, violet for a car.
        var coming = Widgets.Element("DefaultIcon", c);
        coming.Stretch();
        item.m_DefaultIcon = Widgets.Shape(coming, DailyGiftArt.Card, skinDay ? Theme.GiftCardComingSkin : Theme.GiftCardComing);

        // Today: a golden card in a glow, with a bright rim.
        var today = Widgets.Place("CurrentIcon", c, new(0.5f, 0.5f), new(DailyGiftArt.CardWidth + 110, DailyGiftArt.CardHeight + 110), Vector2.Zero);
        item.m_CurrentIcon = Widgets.Shape(today, ScreenArt.Glow, Theme.GiftTodayGlow.WithAlpha(0.85f));
        var face = Widgets.Place("Face", today.Transform, new(0.5f, 0.5f), new(DailyGiftArt.CardWidth, DailyGiftArt.CardHeight), Vector2.Zero);
        Widgets.Shape(face, DailyGiftArt.Card, Theme.Gold);
        var todayRim = Widgets.Place("Rim", today.Transform, new(0.5f, 0.5f), new(DailyGiftArt.CardWidth, DailyGiftArt.CardHeight), Vector2.Zero);
        Widgets.Shape(todayRim, DailyGiftArt.CardRim, Color.White.WithAlpha(0.9f));

        // Collected: a green card with a tick in a white disc where the reward was.
        var done = Widgets.Element("RewardedIcon", c);
        done.Stretch();
        item.m_RewardedIcon = Widgets.Shape(done, DailyGiftArt.Card, Theme.GiftCardCollected);
        var disc = Widgets.Place("TickDisc", done.Transform, new(0.5f, 0.5f), new(80, 80), new(0, 4));
        Widgets.Shape(disc, UiShapes.Circle(128), Color.White);
        Widgets.Shape(Widgets.Place("Tick", disc.Transform, new(0.5f, 0.5f), new(62, 62), new(0, -2)), DailyGiftArt.Tick, Theme.GiftCardCollected);

        // The caption on a darker band along the top.
        var band = Widgets.Place("Band", c, new(0.5f, 1f), new(DailyGiftArt.CardWidth - 16, 40), new(0, -28));
        Widgets.Shape(band, UiShapes.RoundedRect(20), Theme.Navy.WithAlpha(0.32f));
        var caption = Widgets.Place("DayText", c, new(0.5f, 1f), new(DailyGiftArt.CardWidth - 24, 40), new(0, -28));
        var captionLabel = Widgets.Text(caption, "", 28, Color.White);
        captionLabel.Wrap = false;
        captionLabel.BestFit = true;
        captionLabel.MinFontSize = 18;
        item.m_DayText = captionLabel;

        // The reward: a coin stack picture or the car's icon, and its amount (or the word for a skin).
        var icon = Widgets.Place("RewardIcon", c, new(0.5f, 0.5f), skinDay ? new Vector2(156, 156) : new Vector2(92, 92), new(0, skinDay ? -4 : 2));
        var iconImage = Widgets.Shape(icon, skinDay ? null : ScreenArt.Coin, Color.White);
        iconImage.PreserveAspect = true;
        item.m_RewardIcon = iconImage;

        var amount = Widgets.Place("RewardText", c, new(0.5f, 0f), new(DailyGiftArt.CardWidth - 20, 48), new(0, 32));
        var amountLabel = Widgets.Text(amount, "", 38, Color.White);
        amountLabel.Wrap = false;
        amountLabel.BestFit = true;
        amountLabel.MinFontSize = 22;
        var amountOutline = amount.Entity.AddComponent<Outline>();
        amountOutline.EffectColor = Theme.Navy.WithAlpha(0.75f);
        amountOutline.EffectDistance = new Vector2(2f, -3f);
        item.m_RewardText = amountLabel;

        // The car days carry a star in the corner, so the big days read from afar.
        if (skinDay)
        {
            var star = Widgets.Place("Star", c, new(1f, 1f), new(54, 54), new(-12, -12));
            star.Transform.LocalEulerAngles = new Vector3(0, 0, -14);
            Widgets.Shape(star, ScreenArt.Star5, Theme.Tangerine);
        }
        return item;
    }

    private static void BuildFooter(Transform _t, DailyGiftMenu _menu)
    {
        var hint = Widgets.Place("Hint", _t, new(0.5f, 0.5f), new(640, 50), new(0, -360));
        var hintLabel = Widgets.Text(hint, "", 30, Color.White.WithAlpha(0.85f));
        hintLabel.Wrap = false;
        hintLabel.BestFit = true;
        hintLabel.MinFontSize = 20;
        hint.Entity.AddComponent<LocalizedText>().m_Key = "come_back_tomorrow";

        _menu.m_CollectButton = Widgets.PillButton(_t, "CollectButton", new(0, -452), Theme.CollectPill, Theme.Mint, Theme.GreenDark, "collect", null, null, out _);
    }
}
