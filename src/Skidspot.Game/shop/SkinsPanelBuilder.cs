/*
 * Builds the skins panel and hands its live parts to SkinsMenuScript, which later adds the
 * listeners and fills in the texts. The Pages list sets the number and order of the scroll pages
 * and of the tabs, and one index means the same category in both. Build makes the pages first,
 * then the snapping script that the tabs call, then the tabs, and last the bottom strip, whose
 * SwitchPageAnimations needs both the script and the tabs' lit marks.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Screens;
using static Skidspot.Game.Shop.SkinsSceneBuilder;
using static Skidspot.Game.Shop.ShopUi;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The skins panel: category tabs, a paged grid per category and the bottom panel of each page.</summary>
internal static class SkinsPanelBuilder
{
    /// <summary>
    /// Fills the four containers of the given script itself and leaves its buttons and labels to
    /// BuildBottom. The returned group covers the whole panel, so the caller can fade or block it
    /// as one.
    /// </summary>
    internal static CanvasGroup Build(Transform _root, SkinsMenuScript _skins)
    {
        var panel = Widgets.Element("SkinsPanel", _root);
        panel.Stretch();
        var group = panel.Entity.AddComponent<CanvasGroup>();
        var p = panel.Transform;

        // The grid's floor: a darker sheet under tabs and pages.
        BuildSheet(p);

        // Pages in a horizontal scroll view, one viewport wide each.
        var view = Widgets.Place("PagesView", p, new(0.5f, 1f), new(PageWidth, SnapToAnimationScript.PageHeight), new(0, -(PageTop + SnapToAnimationScript.PageHeight / 2f)));
        // Invisible, but it takes presses, so a drag that starts between two cards still reaches
        // the scroll view.
        Widgets.Shape(view, null, Color.White.WithAlpha(0f), raycast: true);
        // Clips the neighbouring pages, which lie beside the visible one in the same content.
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Elastic;
        var content = Widgets.Element("Content", view.Transform);
        // Anchored and pivoted at its top left, so page i starts i page widths from the left edge;
        // with four pages the last starts at three widths.
        content.Place(new(0f, 1f), new(PageWidth * Pages.Length, SnapToAnimationScript.PageHeight), Vector2.Zero, new Vector2(0f, 1f));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(PageWidth, SnapToAnimationScript.PageHeight);
        grid.Constraint = GridConstraint.FixedRowCount;
        // One row whose cell is as large as the view, so each category takes exactly one page.
        grid.ConstraintCount = 1;
        grid.StartAxis = GridAxis.Vertical;
        // Takes the width from the grid, so it follows the number of pages.
        content.Entity.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var containers = new RectTransform[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            var (type, _) = Pages[i];
            // The last arm names any type not listed above it, which for the four categories is
            // Legendary.
            var page = Widgets.Element(type switch
            {
                SkinType.Common => "CommonContainer",
                SkinType.Bloger => "BlogerContainer",
                SkinType.Rare => "RareContainer",
                _ => "LegendaryContainer",
            }, content.Transform);
            var cards = page.Entity.AddComponent<GridLayoutGroup>();
            cards.CellSize = CardSize;
            cards.Spacing = CardSpacing;
            cards.Constraint = GridConstraint.FixedColumnCount;
            // Twelve cards in fours, six in threes: every page fills its width evenly.
            cards.ConstraintCount = type is SkinType.Common or SkinType.Rare ? 4 : 3;
            // Full pages start under the tabs; the shorter ones sit in the middle of theirs.
            cards.ChildAlignment = cards.ConstraintCount == 4 ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter;
            // Only the four-column pages get the 26 units; centred pages need no offset.
            cards.Padding = new UiPadding(0, 0, cards.ConstraintCount == 4 ? 26 : 0, 0);
            containers[i] = page;
        }
        // Fixed indices: Pages must hold Common, Bloger, Rare and Legendary in this order, or
        // cards land on the wrong page. Change both together.
        _skins.m_CommonContainer = containers[0];
        _skins.m_BlogerContainer = containers[1];
        _skins.m_RareContainer = containers[2];
        _skins.m_LegendaryContainer = containers[3];

        var snap = view.Entity.AddComponent<SnapToAnimationScript>();
        snap.m_SkinsScrollView = scroll;
        // The script hears both ends of a drag, and the wheel as well, so that it can bring the
        // view to rest on a page.
        scroll.DragStarted.AddListener(snap.OnDragBegin);
        scroll.DragEnded.AddListener(snap.OnDragEnd);
        scroll.Scrolled.AddListener(snap.OnWheel);

        // The tabs need the snapping script for their clicks, and the bottom strip needs the tabs'
        // lit marks, hence this order.
        var tabs = BuildTabs(p, snap);
        BuildBottom(p, _skins, snap, tabs);
        return group;
    }

    // The floor the grid stands on: a darker sheet rising just above the tabs.
    internal static void BuildSheet(Transform _p)
    {
        // Centred 375 units above the bottom edge and 770 high, so it runs from 10 units below
        // that edge to 760 above it.
        var sheet = Widgets.Place("Sheet", _p, new(0.5f, 0f), new(740, 770), new(0, 375));
        Widgets.Panel(sheet, Theme.SheetPanel, Theme.NightDeep.WithAlpha(0.9f));
    }

    /// <summary>
    /// Makes one tab per page and returns the lit backgrounds in page order, for
    /// SwitchPageAnimations to work on. A click only asks the script to snap; it does not touch the
    /// lit marks itself.
    /// </summary>
    internal static Entity[] BuildTabs(Transform _p, SnapToAnimationScript _snap)
    {
        var strip = Widgets.Place("CategoryTabs", _p, new(0.5f, 1f), new(700, 64), new(0, -562));
        Widgets.Shape(strip, UiShapes.RoundedRect(32), Theme.GaragePanel);
        var lit = new Entity[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            var (type, key) = Pages[i];
            // Four tabs stand at -261, -87, 87 and 261. At 170 wide they leave gaps of 4 and end
            // at 346 either side, inside the 700-wide strip. Another number of pages needs new
            // figures.
            var tab = Widgets.Place(type + "Tab", strip.Transform, new(0.5f, 0.5f), new(170, 54), new(-261 + i * 174, 0));
            // Transparent surface that makes the whole tab pressable, whether or not its lit
            // background is on.
            var hit = Widgets.Shape(tab, UiShapes.RoundedRect(27), Color.White.WithAlpha(0f), raycast: true);
            var highlight = Widgets.Element("Lit", tab.Transform);
            highlight.Stretch();
            Widgets.Shape(highlight, UiShapes.RoundedRect(27), ShopPalette.CardColor(type));
            // The first page is the one in view at the start, so only its tab begins lit.
            highlight.Entity.SetActive(i == 0);
            lit[i] = highlight.Entity;
            var dot = Widgets.Place("Dot", tab.Transform, new(0f, 0.5f), new(14, 14), new(18, 0));
            Widgets.Shape(dot, UiShapes.Circle(32), Color.Lerp(ShopPalette.CardColor(type), Color.White, 0.3f));
            var label = Widgets.Element("Label", tab.Transform);
            // The dot ends 25 units from the left (18 plus half of 14), so a start at 28 keeps the
            // text clear of it.
            label.Stretch(28, 0, 8, 0);
            var text = Caption(label, key, 24, 14, Color.White, _wrap: false);
            var button = tab.Entity.AddComponent<Button>();
            button.TargetGraphic = hit;
            button.Transition = SelectionTransition.None;
            // A copy for each turn of the loop. The lambda would otherwise share i, and after the
            // loop each tab would ask for page Pages.Length, one past the last.
            int page = i;
            button.OnClick.AddListener(() => _snap.SnapToPage(page));
        }
        return lit;
    }

    /// <summary>
    /// Builds the four bottom parts in the order Common, Bloger, Rare, Legendary, the same as the
    /// containers in Build. Only the common part starts active, matching the first tab. The other
    /// three are built in full as well, so the script's references are set before their pages are
    /// opened.
    /// </summary>
    internal static void BuildBottom(Transform _p, SkinsMenuScript _skins, SnapToAnimationScript _snap, Entity[] _tabs)
    {
        var parts = Widgets.Element("PageParts", _p);
        parts.Stretch();
        parts.Entity.AddComponent<CanvasGroup>();
        var bot = Widgets.Place("BotContainer", parts.Transform, new(0.5f, 0f), new(720, 130), new(0, 72));
        var animations = parts.Entity.AddComponent<SwitchPageAnimations>();
        animations.m_BotContainer = bot;
        animations.m_SnapToScript = _snap;
        animations.m_Pages = _tabs;

        // Common: the random unlock and the coins for a video.
        var common = Part(bot, "CommonBottom", _active: true);
        // Spans -328 to 92, and the video button beside it 113 to 323, which leaves 21 units
        // between them within the 720-wide strip.
        var unlock = Widgets.Place("UnclockSkinButton", common, new(0.5f, 0.5f), new(420, 112), new(-118, 0));
        var unlockButton = Widgets.Press(unlock, Widgets.Pill(unlock, Theme.GaragePill(420, 380), Theme.Orange, raycast: true));
        var title = Widgets.Place("Title", unlock.Transform, new(0.5f, 1f), new(380, 48), new(0, -32));
        var titleText = Widgets.Text(title, "", 34, Color.White);
        titleText.Wrap = false;
        // Shrinks a long translation from 34 to no less than 20 instead of wrapping it onto the
        // price line.
        titleText.BestFit = true;
        titleText.MinFontSize = 20;
        Outlined(title, Theme.OrangeDark);
        Localized(titleText, "unlock_random");
        _skins.m_CostText = PriceLine(unlock.Transform, "Cost", new(0, 24), Theme.OrangeDark);
        _skins.m_UnclockSkinButton = unlockButton;

        var video = Widgets.Place("RewardCoinsButton", common, new(0.5f, 0.5f), new(210, 112), new(218, 0));
        // The face is a child of its own, so the group that greys it out sits apart from the outer
        // element, which carries the button.
        var videoFace = Widgets.Element("Face", video.Transform);
        videoFace.Stretch();
        var videoImage = Widgets.Pill(videoFace, Theme.GaragePill(210, 176), Theme.Mint, raycast: true);
        // Greyed out and let through while no video can be had.
        videoFace.Entity.AddComponent<CanvasGroup>();
        videoFace.Entity.AddComponent<AdButtonDisabler>();
        var videoButton = Widgets.Press(video, videoImage);
        Widgets.VideoMark(videoFace, Theme.GarageVideoMark, ScreenArt.VideoIcon, Theme.Mint);
        var plus = Widgets.Place("Amount", videoFace.Transform, new(0f, 0.5f), new(120, 60), new(136, 14));
        // The amount is read once, while the panel is built; a price change after that does not
        // reach this text.
        var plusText = Widgets.Text(plus, "+" + ShopPalette.Format(SkinsMenuScript.RewardCoins), 38, Color.White);
        plusText.Wrap = false;
        Outlined(plus, Theme.GreenDark);
        Widgets.Shape(Widgets.Place("Coin", videoFace.Transform, new(0f, 0.5f), new(40, 40), new(136, -28)), ScreenArt.Coin, Color.White);
        _skins.m_RewardCoinsButton = videoButton;

        // Blogger: the buy button for the marked car, or the hint while none is marked.
        var bloger = Part(bot, "BlogerBottom", _active: false);
        // Shares its centre with the prompt below, so the two must not show together;
        // SkinsMenuScript switches one off when it switches the other on.
        var buy = Widgets.Place("BuyBlogerButton", bloger, new(0.5f, 0.5f), new(460, 112), Vector2.Zero);
        var buyButton = Widgets.Press(buy, Widgets.Pill(buy, Theme.GaragePill(460, 420), Theme.Bloger, raycast: true));
        var buyTitle = Widgets.Place("Title", buy.Transform, new(0.5f, 1f), new(380, 48), new(0, -32));
        var buyText = Widgets.Text(buyTitle, "", 36, Color.White);
        buyText.Wrap = false;
        Outlined(buyTitle, Theme.RareRibbonDark);
        Localized(buyText, "buy");
        _skins.m_BlogerSkinPriceText = PriceLine(buy.Transform, "Price", new(0, 24), Theme.RareRibbonDark);
        _skins.m_BuyBlogerButton = buyButton;
        var prompt = Widgets.Place("BlogerSkinPrompt", bloger, new(0.5f, 0.5f), new(640, 90), Vector2.Zero);
        var promptText = Caption(prompt, "blogger_prompt", 34, 20, Color.White.WithAlpha(0.85f), _wrap: true);
        _skins.m_BlogerSkinPrompt = promptText;

        // Rare: the bar that fills at the end of levels.
        var rare = Part(bot, "RareBottom", _active: false);
        var caption = Widgets.Place("Caption", rare, new(0.5f, 0.5f), new(560, 44), new(-40, 30));
        var captionText = Caption(caption, "shop_rare_progress", 30, 18, Color.White, _wrap: true, TextAnchor.MiddleLeft);
        var track = Widgets.Place("Track", rare, new(0.5f, 0.5f), new(520, 40), new(-60, -20));
        Widgets.Shape(track, UiShapes.RoundedRect(20), Color.White.WithAlpha(0.14f));
        var fillRect = Widgets.Element("RareSkinProgress", track.Transform);
        // Insets the bar by 2 on each side, leaving 516 by 36 inside the 520 by 40 track.
        fillRect.Stretch(2, 2, 2, 2);
        var fill = Widgets.Shape(fillRect, ShopArt.Bar, Color.White);
        // Drawn as a filled image, so FillAmount reveals it from the left: 0.25 shows the left
        // quarter. The script sets the stored progress in its OnCreate.
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        _skins.m_RareSkinProgress = fill;
        var percent = Widgets.Place("Percent", rare, new(0.5f, 0.5f), new(120, 56), new(270, -20));
        _skins.m_RareSkinProgressText = Widgets.Text(percent, "0%", 40, Theme.Sunshine);

        // Legendary: how they are won.
        var legendary = Part(bot, "LegendaryBottom", _active: false);
        var hint = Widgets.Place("Hint", legendary, new(0.5f, 0.5f), new(640, 90), Vector2.Zero);
        var hintText = Caption(hint, "shop_legendary_hint", 32, 20, Theme.Legendary, _wrap: true);
    }

    /// <summary>
    /// Makes one page's bottom part, stretched over the whole strip. The parts lie on top of one
    /// another, so only one should be active at a time.
    /// </summary>
    private static Transform Part(RectTransform _bot, string _name, bool _active)
    {
        var part = Widgets.Element(_name, _bot.Transform);
        part.Stretch();
        part.Entity.SetActive(_active);
        return part.Transform;
    }

    // A coin and a price under a button's title.
    private static Label PriceLine(Transform _button, string _name, Vector2 _position, Color _outline)
    {
        // The given position is lowered by 40, so the (0, 24) both callers pass puts the line at
        // -16, under the title.
        var line = Widgets.Place(_name, _button, new(0.5f, 0.5f), new(220, 50), _position - new Vector2(0, 40));
        // The coin covers 18 to 62 and the text 65 to 215, so both stay within the 220-wide line.
        Widgets.Shape(Widgets.Place("Coin", line.Transform, new(0f, 0.5f), new(44, 44), new(40, 0)), ScreenArt.Coin, Color.White);
        var text = Widgets.Place("CostText", line.Transform, new(0f, 0.5f), new(150, 50), new(140, 0));
        var label = Widgets.Text(text, "0", 40, Color.White, TextAnchor.MiddleLeft);
        label.Wrap = false;
        Outlined(text, _outline);
        // Handed back so the script can replace the "0": CalculateBuyCost writes the unlock price,
        // BlogerSkinToBuy that of the marked car.
        return label;
    }

}
