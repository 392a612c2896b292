using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Scenes;
using Skidspot.Engine.UI;
using Skidspot.Game.Ads;
using Skidspot.Game.Audio;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;
using Skidspot.Game.Level;
using Skidspot.Game.Scenes;
using Skidspot.Game.Screens;

namespace Skidspot.Game.Shop;

/// <summary>
/// Builds "SkinsScene", the garage. Two canvases: below, a camera canvas with the night backdrop, the
/// spotlight and the podium where the chosen car turns (drawn by the garage's interface camera); above
/// it, the menus: back, the Skins / Trails switch and the coins along the top, then either the skins
/// panel (category tabs, a paged grid per category, a bottom panel per page) or the trails panel.
/// A third canvas holds the won-skin pop-up, hidden until something shows it.
/// </summary>
public static class SkinsSceneBuilder
{
    public const string StageCanvasName = "ShopStageCanvas";
    public const string MenuCanvasName = "SkinsCanvas";
    public const string PopupCanvasName = "SkinPreviewCanvas";
    public const string CameraName = "ShopCamera";
    public const int StageSortOrder = 10;
    public const int MenuSortOrder = 11;
    public const int PopupSortOrder = 20;

    /// <summary>Where the car turns, from the screen centre in reference pixels.</summary>
    public static readonly Vector2 CarSpot = new(0f, 300f);

    /// <summary>The podium's tilt towards the viewer, so the roof shows.</summary>
    public const float TiltDegrees = -18f;

    public static readonly Vector2 CardSize = new(156f, 156f);
    public static readonly Vector2 CardSpacing = new(14f, 14f);
    public const float PageTop = 600f;
    public const float PageWidth = 720f;

    /// <summary>Category pages, in page order, with their tab captions.</summary>
    public static readonly (SkinType Type, string Key)[] Pages =
    {
        (SkinType.Common, "common_skins"),
        (SkinType.Bloger, "blogger_skins"),
        (SkinType.Rare, "rare_skins"),
        (SkinType.Legendary, "legendary_skins"),
    };

    public static void Register(SceneManager _scenes) => _scenes.Register(Constants.Scene_SkinsScene, Build);

    public static void Build(Scene _scene)
    {
        PersistentManagers.Ensure();
        var services = new Entity("SkinsServices");
        services.AddComponent<LocalizationSetUpper>();
        services.AddComponent<GameCurrencyController>();
        services.AddComponent<VibrationController>();

        var main = new Entity("Main Camera").AddComponent<Camera>();
        main.ClearFlags = CameraClearFlags.SolidColor;
        main.BackgroundColor = ShopPalette.NightDeep;
        main.CullingMask = ~(1 << Layers.UI);
        var sun = new Entity("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 0.9f;
        RenderSettings.Current.AmbientColor = new Color(0.52f, 0.52f, 0.62f);
        RenderSettings.Current.Fog = false;

        var catalogue = SkinCatalogue.Load();
        var camera = Camera.CreateInterfaceCamera(CameraName);
        var combiner = BuildStage(camera);

        var root = ScreenCanvas.Root(ScreenCanvas.Create(MenuCanvasName, MenuSortOrder), "SkinsMenu", _hidden: false);
        root.Entity.AddComponent<CanvasGroup>();
        var skins = root.Entity.AddComponent<SkinsMenuScript>();
        skins.m_Skins = catalogue?.m_Skins ?? [];
        var template = BuildItemTemplate(root.Transform);
        skins.m_SkinMenuTemplate = template;
        var switcher = root.Entity.AddComponent<PageSwitcher>();

        BuildTopBar(root.Transform, skins, switcher);
        var skinsPanel = BuildSkinsPanel(root.Transform, skins);
        var trails = BuildTrailsPanel(root.Transform, template, catalogue?.m_Trails ?? []);
        switcher.m_SkinsContainer = skinsPanel;
        switcher.m_TrailsContainer = trails.GetComponent<CanvasGroup>();
        BuildBackButton(root.Transform, skins);
        skins.m_CoinsEffectTemplate = CoinBurst.Prototype(root.Transform, Vector2.Zero);

        combiner.m_SkinPage = skins;
        combiner.m_TrailPage = trails;
        var popup = BuildPopup();
        RewardRollBuilder.Build(root.Transform, popup, skins.m_Skins, skins.m_CoinsEffectTemplate);
    }

    // ---- the stage: backdrop, spotlight, podium and the car ----

    private static PreviewCombiner BuildStage(Camera _camera)
    {
        var stage = ScreenCanvas.Root(ScreenCanvas.Create(StageCanvasName, StageSortOrder, _camera), "ShopStage", _hidden: false);
        // The stage is scenery, not a screen of its own.
        EngineObject.DestroyImmediate(stage.Entity.GetComponent<Automation.ScreenMarker>()!);
        var backdrop = AdUi.Element("Backdrop", stage.Transform);
        backdrop.Stretch();
        AdUi.Shape(backdrop, ShopArt.Backdrop, Color.White);
        // The podium and its badges keep their place below the top bar, as the tabs and cards do: on a
        // taller screen the extra room goes below, not between the car and the tabs.
        var frame = AdUi.Element("Frame", stage.Transform);
        frame.AnchorMin = new Vector2(0.5f, 1f);
        frame.AnchorMax = new Vector2(0.5f, 1f);
        frame.Pivot = new Vector2(0.5f, 1f);
        frame.SizeDelta = new Vector2(720f, 1280f);
        frame.AnchoredPosition = Vector2.Zero;
        var t = frame.Transform;

        AdUi.Shape(AdUi.Place("Beam", t, new(0.5f, 1f), new(760, 600), new(0, -380)), ShopArt.Beam, Color.FromHex("#B9A8FF").WithAlpha(0.30f));
        AdUi.Shape(AdUi.Place("Halo", t, new(0.5f, 0.5f), new(640, 520), CarSpot + new Vector2(0, 10)), ScreenArt.Glow, Color.FromHex("#7F6BFF").WithAlpha(0.45f));
        for (int i = 0; i < Sparkles.Length; i++)
        {
            var (x, y, size) = Sparkles[i];
            var star = AdUi.Place("Sparkle", t, new(0.5f, 0.5f), new(size, size), new(x, y));
            star.Transform.LocalEulerAngles = new Vector3(0f, 0f, i * 17f);
            AdUi.Shape(star, ScreenArt.Star5, Color.White.WithAlpha(0.16f + (i % 3) * 0.08f));
        }

        // The podium: a thick disc seen from above, its lit rim and the glow it throws on the floor.
        var podium = CarSpot + new Vector2(0, -78);
        AdUi.Shape(AdUi.Place("FloorGlow", t, new(0.5f, 0.5f), new(760, 250), podium + new Vector2(0, -22)), ScreenArt.Glow, ShopPalette.Trail.WithAlpha(0.35f));
        AdUi.Shape(AdUi.Place("PodiumSide", t, new(0.5f, 0.5f), new(540, 150), podium + new Vector2(0, -26)), UiShapes.Circle(256), Color.FromHex("#121642"));
        AdUi.Shape(AdUi.Place("PodiumTop", t, new(0.5f, 0.5f), new(540, 150), podium), UiShapes.Circle(256), Color.FromHex("#3A4296"));
        AdUi.Shape(AdUi.Place("PodiumInner", t, new(0.5f, 0.5f), new(430, 112), podium + new Vector2(0, 2)), UiShapes.Circle(256), Color.FromHex("#4A53B0"));
        AdUi.Shape(AdUi.Place("PodiumRim", t, new(0.5f, 0.5f), new(548, 156), podium), UiShapes.Ring(256, 8), ShopPalette.Trail.WithAlpha(0.85f));

        var turntable = AdUi.Place("PreviewCombiner", t, new(0.5f, 0.5f), new(10, 10), CarSpot);
        turntable.Transform.LocalEulerAngles = new Vector3(TiltDegrees, 0f, 0f);
        var combiner = turntable.Entity.AddComponent<PreviewCombiner>();

        // The chosen trail's badge, at the podium's edge.
        var badge = AdUi.Place("TrailBadge", t, new(0.5f, 0.5f), new(104, 104), podium + new Vector2(262, 66));
        AdUi.Shape(badge, UiShapes.Circle(128), ShopPalette.Panel);
        AdUi.Shape(AdUi.Place("Ring", badge.Transform, new(0.5f, 0.5f), new(104, 104), Vector2.Zero), UiShapes.Ring(128, 8), ShopPalette.Trail);
        var icon = AdUi.Place("TrailIcon", badge.Transform, new(0.5f, 0.5f), new(78, 78), Vector2.Zero);
        var iconImage = AdUi.Shape(icon, null, Color.White);
        iconImage.PreserveAspect = true;
        combiner.m_TrailIcon = iconImage;
        var caption = AdUi.Place("TrailCaption", badge.Transform, new(0.5f, 0f), new(140, 34), new(0, -14));
        AdUi.Shape(caption, UiShapes.RoundedRect(17), ShopPalette.Trail);
        var captionText = AdUi.Element("Label", caption.Transform);
        captionText.Stretch();
        Localized(AdUi.Text(captionText, "", 22, Color.White), "trails");
        return combiner;
    }

    private static readonly (float X, float Y, float Size)[] Sparkles =
    {
        (-300, 520, 22), (290, 470, 18), (-250, 330, 16), (315, 300, 26), (-320, 150, 18), (240, 560, 14), (-150, 560, 12),
    };

    // ---- the top bar ----

    private static void BuildTopBar(Transform _root, SkinsMenuScript _skins, PageSwitcher _switcher)
    {
        // The Skins / Trails switch: two halves of one pill, the chosen half lit.
        var pill = AdUi.Place("PanelSwitch", _root, new(0.5f, 1f), new(300, 72), new(0, -62));
        AdUi.Shape(pill, UiShapes.RoundedRect(36), ShopPalette.NightDeep.WithAlpha(0.8f));
        var group = pill.Entity.AddComponent<ToggleGroup>();
        _switcher.m_SkinsToggle = PanelToggle(pill.Transform, "SkinsToggle", -74, "skins", group, _isOn: true);
        _switcher.m_TrailsToggle = PanelToggle(pill.Transform, "TrailsToggle", 74, "trails", group, _isOn: false);

        var coins = AdUi.Place("CoinCounter", _root, new(1f, 1f), new(184, 66), new(-106, -62));
        AdUi.Shape(coins, UiShapes.RoundedRect(33), ShopPalette.NightDeep.WithAlpha(0.8f));
        AdUi.Shape(AdUi.Place("CoinImage", coins.Transform, new(0f, 0.5f), new(72, 72), new(26, 2)), ScreenArt.Coin, Color.White);
        var text = AdUi.Place("DiamandsText", coins.Transform, new(0f, 0.5f), new(120, 62), new(116, 0));
        var label = AdUi.Text(text, "0", 40, Color.White);
        label.BestFit = true;
        label.MinFontSize = 24;
        label.Wrap = false;
        _skins.m_DiamandsText = label;
    }

    private static Toggle PanelToggle(Transform _parent, string _name, float _x, string _key, ToggleGroup _group, bool _isOn)
    {
        var rect = AdUi.Place(_name, _parent, new(0.5f, 0.5f), new(144, 60), new(_x, 0));
        var hit = AdUi.Shape(rect, UiShapes.RoundedRect(30), Color.White.WithAlpha(0f), raycast: true);
        var lit = AdUi.Element("Lit", rect.Transform);
        lit.Stretch();
        var litImage = AdUi.Shape(lit, UiShapes.RoundedRect(30), ShopPalette.Trail);
        var label = AdUi.Element("Label", rect.Transform);
        label.Stretch(6, 0, 6, 0);
        var text = Caption(label, _key, 30, 18, Color.White, _wrap: false);
        var toggle = rect.Entity.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        toggle.Graphic = litImage;
        toggle.Group = _group;
        toggle.SetIsOnWithoutNotify(_isOn);
        return toggle;
    }

    private static void BuildBackButton(Transform _root, SkinsMenuScript _skins)
    {
        var back = AdUi.Place("BackButton", _root, new(0f, 1f), new(144, 72), new(90, -62));
        var face = AdUi.Shape(back, UiShapes.RoundedRect(36), ShopPalette.Bloger, raycast: true);
        AdUi.Soften(back, 36, 0.35f, -6f, 14);
        var button = back.Entity.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        var label = AdUi.Element("Label", back.Transform);
        label.Stretch(10, 0, 10, 0);
        var text = Caption(label, "back", 30, 18, Color.White, _wrap: false);
        _skins.m_BackButton = button;
        Core.BackKeyTarget.Mark(button);
    }

    // ---- the skins panel: tabs, pages, bottom parts ----

    private static CanvasGroup BuildSkinsPanel(Transform _root, SkinsMenuScript _skins)
    {
        var panel = AdUi.Element("SkinsPanel", _root);
        panel.Stretch();
        var group = panel.Entity.AddComponent<CanvasGroup>();
        var p = panel.Transform;

        // The grid's floor: a darker sheet under tabs and pages.
        BuildSheet(p);

        // Pages in a horizontal scroll view, one viewport wide each.
        var view = AdUi.Place("PagesView", p, new(0.5f, 1f), new(PageWidth, SnapToAnimationScript.PageHeight), new(0, -(PageTop + SnapToAnimationScript.PageHeight / 2f)));
        AdUi.Shape(view, null, Color.White.WithAlpha(0f), raycast: true);
        view.Entity.AddComponent<RectMask>();
        var scroll = view.Entity.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = ScrollMovement.Elastic;
        var content = AdUi.Element("Content", view.Transform);
        content.Place(new(0f, 1f), new(PageWidth * Pages.Length, SnapToAnimationScript.PageHeight), Vector2.Zero, new Vector2(0f, 1f));
        var grid = content.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(PageWidth, SnapToAnimationScript.PageHeight);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.StartAxis = GridAxis.Vertical;
        content.Entity.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;

        var containers = new RectTransform[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            var (type, _) = Pages[i];
            var page = AdUi.Element(type switch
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
            cards.Padding = new UiPadding(0, 0, cards.ConstraintCount == 4 ? 26 : 0, 0);
            containers[i] = page;
        }
        _skins.m_CommonContainer = containers[0];
        _skins.m_BlogerContainer = containers[1];
        _skins.m_RareContainer = containers[2];
        _skins.m_LegendaryContainer = containers[3];

        var snap = view.Entity.AddComponent<SnapToAnimationScript>();
        snap.m_SkinsScrollView = scroll;
        scroll.DragStarted.AddListener(snap.OnDragBegin);
        scroll.DragEnded.AddListener(snap.OnDragEnd);
        scroll.Scrolled.AddListener(snap.OnWheel);

        var tabs = BuildTabs(p, snap);
        BuildBottom(p, _skins, snap, tabs);
        return group;
    }

    // The floor the grid stands on: a darker sheet rising just above the tabs.
    private static void BuildSheet(Transform _p)
    {
        var sheet = AdUi.Place("Sheet", _p, new(0.5f, 0f), new(740, 770), new(0, 375));
        AdUi.Shape(sheet, UiShapes.RoundedRect(44), ShopPalette.NightDeep.WithAlpha(0.9f));
        AdUi.Soften(sheet, 44, 0.45f, 8f, 26);
    }

    private static Entity[] BuildTabs(Transform _p, SnapToAnimationScript _snap)
    {
        var strip = AdUi.Place("CategoryTabs", _p, new(0.5f, 1f), new(700, 64), new(0, -562));
        AdUi.Shape(strip, UiShapes.RoundedRect(32), ShopPalette.Panel);
        var lit = new Entity[Pages.Length];
        for (int i = 0; i < Pages.Length; i++)
        {
            var (type, key) = Pages[i];
            var tab = AdUi.Place(type + "Tab", strip.Transform, new(0.5f, 0.5f), new(170, 54), new(-261 + i * 174, 0));
            var hit = AdUi.Shape(tab, UiShapes.RoundedRect(27), Color.White.WithAlpha(0f), raycast: true);
            var highlight = AdUi.Element("Lit", tab.Transform);
            highlight.Stretch();
            AdUi.Shape(highlight, UiShapes.RoundedRect(27), ShopPalette.CardColor(type));
            highlight.Entity.SetActive(i == 0);
            lit[i] = highlight.Entity;
            var dot = AdUi.Place("Dot", tab.Transform, new(0f, 0.5f), new(14, 14), new(18, 0));
            AdUi.Shape(dot, UiShapes.Circle(32), Color.Lerp(ShopPalette.CardColor(type), Color.White, 0.3f));
            var label = AdUi.Element("Label", tab.Transform);
            label.Stretch(28, 0, 8, 0);
            var text = Caption(label, key, 24, 14, Color.White, _wrap: false);
            var button = tab.Entity.AddComponent<Button>();
            button.TargetGraphic = hit;
            button.Transition = SelectionTransition.None;
            int page = i;
            button.OnClick.AddListener(() => _snap.SnapToPage(page));
        }
        return lit;
    }

    private static void BuildBottom(Transform _p, SkinsMenuScript _skins, SnapToAnimationScript _snap, Entity[] _tabs)
    {
        var parts = AdUi.Element("PageParts", _p);
        parts.Stretch();
        parts.Entity.AddComponent<CanvasGroup>();
        var bot = AdUi.Place("BotContainer", parts.Transform, new(0.5f, 0f), new(720, 130), new(0, 72));
        var animations = parts.Entity.AddComponent<SwitchPageAnimations>();
        animations.m_BotContainer = bot;
        animations.m_SnapToScript = _snap;
        animations.m_Pages = _tabs;

        // Common: the random unlock and the coins for a video.
        var common = Part(bot, "CommonBottom", _active: true);
        var unlock = AdUi.Place("UnclockSkinButton", common, new(0.5f, 0.5f), new(420, 112), new(-118, 0));
        var unlockFace = AdUi.Shape(unlock, UiShapes.RoundedRect(56), ShopPalette.Orange, raycast: true);
        AdUi.Soften(unlock, 56, 0.4f, -8f, 18);
        Shine(unlock.Transform, 380);
        var unlockButton = unlock.Entity.AddComponent<Button>();
        unlockButton.TargetGraphic = unlockFace;
        unlockButton.PressedScale = 0.94f;
        var title = AdUi.Place("Title", unlock.Transform, new(0.5f, 1f), new(380, 48), new(0, -32));
        var titleText = AdUi.Text(title, "", 34, Color.White);
        titleText.Wrap = false;
        titleText.BestFit = true;
        titleText.MinFontSize = 20;
        Outlined(title, ShopPalette.OrangeDark);
        Localized(titleText, "unlock_random");
        _skins.m_CostText = PriceLine(unlock.Transform, "Cost", new(0, 24), ShopPalette.OrangeDark);
        _skins.m_UnclockSkinButton = unlockButton;

        var video = AdUi.Place("RewardCoinsButton", common, new(0.5f, 0.5f), new(210, 112), new(218, 0));
        var videoFace = AdUi.Element("Face", video.Transform);
        videoFace.Stretch();
        var videoImage = AdUi.Shape(videoFace, UiShapes.RoundedRect(56), ShopPalette.Green, raycast: true);
        AdUi.Soften(videoFace, 56, 0.4f, -8f, 18);
        videoFace.Entity.AddComponent<CanvasGroup>();
        videoFace.Entity.AddComponent<AdButtonDisabler>();
        Shine(videoFace.Transform, 176);
        var videoButton = video.Entity.AddComponent<Button>();
        videoButton.TargetGraphic = videoImage;
        videoButton.PressedScale = 0.94f;
        var badge = AdUi.Place("VideoBadge", videoFace.Transform, new(0f, 0.5f), new(66, 66), new(46, 0));
        AdUi.Shape(badge, UiShapes.Circle(128), Color.White);
        AdUi.Shape(AdUi.Place("VideoIcon", badge.Transform, new(0.5f, 0.5f), new(44, 44), new(1, 0)), SkinRewardArt.VideoIcon, ShopPalette.Green);
        var plus = AdUi.Place("Amount", videoFace.Transform, new(0f, 0.5f), new(120, 60), new(136, 14));
        var plusText = AdUi.Text(plus, "+" + ShopPalette.Format(SkinsMenuScript.RewardCoins), 38, Color.White);
        plusText.Wrap = false;
        Outlined(plus, ShopPalette.GreenDark);
        AdUi.Shape(AdUi.Place("Coin", videoFace.Transform, new(0f, 0.5f), new(40, 40), new(136, -28)), ScreenArt.Coin, Color.White);
        _skins.m_RewardCoinsButton = videoButton;

        // Blogger: the buy button for the marked car, or the hint while none is marked.
        var bloger = Part(bot, "BlogerBottom", _active: false);
        var buy = AdUi.Place("BuyBlogerButton", bloger, new(0.5f, 0.5f), new(460, 112), Vector2.Zero);
        var buyFace = AdUi.Shape(buy, UiShapes.RoundedRect(56), ShopPalette.Bloger, raycast: true);
        AdUi.Soften(buy, 56, 0.4f, -8f, 18);
        Shine(buy.Transform, 420);
        var buyButton = buy.Entity.AddComponent<Button>();
        buyButton.TargetGraphic = buyFace;
        buyButton.PressedScale = 0.94f;
        var buyTitle = AdUi.Place("Title", buy.Transform, new(0.5f, 1f), new(380, 48), new(0, -32));
        var buyText = AdUi.Text(buyTitle, "", 36, Color.White);
        buyText.Wrap = false;
        Outlined(buyTitle, Color.FromHex("#A3164C"));
        Localized(buyText, "buy");
        _skins.m_BlogerSkinPriceText = PriceLine(buy.Transform, "Price", new(0, 24), Color.FromHex("#A3164C"));
        _skins.m_BuyBlogerButton = buyButton;
        var prompt = AdUi.Place("BlogerSkinPrompt", bloger, new(0.5f, 0.5f), new(640, 90), Vector2.Zero);
        var promptText = Caption(prompt, "blogger_prompt", 34, 20, Color.White.WithAlpha(0.85f), _wrap: true);
        _skins.m_BlogerSkinPrompt = promptText;

        // Rare: the bar that fills at the end of levels.
        var rare = Part(bot, "RareBottom", _active: false);
        var caption = AdUi.Place("Caption", rare, new(0.5f, 0.5f), new(560, 44), new(-40, 30));
        var captionText = Caption(caption, "shop_rare_progress", 30, 18, Color.White, _wrap: true, TextAnchor.MiddleLeft);
        var track = AdUi.Place("Track", rare, new(0.5f, 0.5f), new(520, 40), new(-60, -20));
        AdUi.Shape(track, UiShapes.RoundedRect(20), Color.White.WithAlpha(0.14f));
        var fillRect = AdUi.Element("RareSkinProgress", track.Transform);
        fillRect.Stretch(2, 2, 2, 2);
        var fill = AdUi.Shape(fillRect, ShopArt.Bar, Color.White);
        fill.Filled = true;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0f;
        _skins.m_RareSkinProgress = fill;
        var percent = AdUi.Place("Percent", rare, new(0.5f, 0.5f), new(120, 56), new(270, -20));
        _skins.m_RareSkinProgressText = AdUi.Text(percent, "0%", 40, ShopPalette.Ring);

        // Legendary: how they are won.
        var legendary = Part(bot, "LegendaryBottom", _active: false);
        var hint = AdUi.Place("Hint", legendary, new(0.5f, 0.5f), new(640, 90), Vector2.Zero);
        var hintText = Caption(hint, "shop_legendary_hint", 32, 20, ShopPalette.Legendary, _wrap: true);
    }

    private static Transform Part(RectTransform _bot, string _name, bool _active)
    {
        var part = AdUi.Element(_name, _bot.Transform);
        part.Stretch();
        part.Entity.SetActive(_active);
        return part.Transform;
    }

    // A coin and a price under a button's title.
    private static Label PriceLine(Transform _button, string _name, Vector2 _position, Color _outline)
    {
        var line = AdUi.Place(_name, _button, new(0.5f, 0.5f), new(220, 50), _position - new Vector2(0, 40));
        AdUi.Shape(AdUi.Place("Coin", line.Transform, new(0f, 0.5f), new(44, 44), new(40, 0)), ScreenArt.Coin, Color.White);
        var text = AdUi.Place("CostText", line.Transform, new(0f, 0.5f), new(150, 50), new(140, 0));
        var label = AdUi.Text(text, "0", 40, Color.White, TextAnchor.MiddleLeft);
        label.Wrap = false;
        Outlined(text, _outline);
        return label;
    }

    private static void Shine(Transform _button, float _width)
    {
        var shine = AdUi.Place("Shine", _button, new(0.5f, 1f), new(_width, 40), new(0, -28));
        AdUi.Shape(shine, UiShapes.RoundedRect(20), Color.White.WithAlpha(0.14f));
    }

    private static void Outlined(RectTransform _text, Color _color)
    {
        var outline = _text.Entity.AddComponent<Outline>();
        outline.EffectColor = _color;
        outline.EffectDistance = new Vector2(2f, -3f);
    }

    // ---- the trails panel ----

    private static TrailsMenuScript BuildTrailsPanel(Transform _root, Entity _template, SkinData[] _trails)
    {
        var panel = AdUi.Element("TrailsMenu", _root);
        panel.Stretch();
        var group = panel.Entity.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        panel.Entity.AddComponent<Automation.ScreenMarker>();
        var p = panel.Transform;

        BuildSheet(p);

        var title = AdUi.Place("Title", p, new(0.5f, 1f), new(700, 64), new(0, -562));
        AdUi.Shape(title, UiShapes.RoundedRect(32), ShopPalette.Panel);
        var titleLabel = AdUi.Element("Label", title.Transform);
        titleLabel.Stretch();
        Localized(AdUi.Text(titleLabel, "", 30, Color.White), "shop_trails_title");

        var container = AdUi.Place("TrailsContainer", p, new(0.5f, 1f), new(PageWidth, SnapToAnimationScript.PageHeight), new(0, -(PageTop + SnapToAnimationScript.PageHeight / 2f)));
        var grid = container.Entity.AddComponent<GridLayoutGroup>();
        grid.CellSize = CardSize;
        grid.Spacing = new Vector2(30f, 20f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        grid.Padding = new UiPadding(0, 0, 26, 0);

        var hint = AdUi.Place("Hint", p, new(0.5f, 0f), new(640, 90), new(0, 72));
        var hintText = Caption(hint, "shop_trails_hint", 32, 20, ShopPalette.Trail, _wrap: true);

        var trails = panel.Entity.AddComponent<TrailsMenuScript>();
        trails.m_Trails = _trails;
        trails.m_TrailsContainer = container;
        trails.m_SkinMenuTemplate = _template;
        return trails;
    }

    // ---- the card every item is cloned from ----

    private static Entity BuildItemTemplate(Transform _root)
    {
        var holder = AdUi.Element("ItemPrototype", _root);
        holder.Entity.SetActive(false);
        var card = AdUi.Place("Item", holder.Transform, new(0.5f, 0.5f), CardSize, Vector2.Zero);
        var item = card.Entity.AddComponent<SkinMenuItem>();

        var face = AdUi.Element("Background", card.Transform);
        face.Stretch();
        var faceImage = AdUi.Shape(face, UiShapes.RoundedRect(30), ShopPalette.Common, raycast: true);
        AdUi.Soften(face, 30, 0.45f, -6f, 14);
        item.m_Background = faceImage;
        var shine = AdUi.Place("Shine", card.Transform, new(0.5f, 1f), new(140, 64), new(0, -40));
        AdUi.Shape(shine, UiShapes.RoundedRect(26), Color.White.WithAlpha(0.13f));

        var icon = AdUi.Place("SkinIcon", card.Transform, new(0.5f, 0.5f), new(138, 138), new(0, 4));
        var iconImage = AdUi.Shape(icon, null, Color.White);
        iconImage.PreserveAspect = true;
        item.m_SkinIcon = iconImage;

        var lockBadge = AdUi.Place("Lock", card.Transform, new(1f, 0f), new(52, 52), new(-26, 26));
        AdUi.Shape(lockBadge, UiShapes.Circle(64), ShopPalette.NightDeep.WithAlpha(0.9f));
        AdUi.Shape(AdUi.Place("Padlock", lockBadge.Transform, new(0.5f, 0.5f), new(34, 34), new(0, 1)), ShopArt.Lock, Color.White.WithAlpha(0.9f));
        item.m_LockIcon = lockBadge.Entity;

        var tag = AdUi.Place("PriceTag", card.Transform, new(0.5f, 0f), new(128, 42), new(0, 22));
        AdUi.Shape(tag, UiShapes.RoundedRect(21), ShopPalette.NightDeep.WithAlpha(0.9f));
        AdUi.Shape(AdUi.Place("Coin", tag.Transform, new(0f, 0.5f), new(34, 34), new(22, 0)), ScreenArt.Coin, Color.White);
        var price = AdUi.Place("PriceText", tag.Transform, new(0f, 0.5f), new(84, 40), new(80, 0));
        var priceText = AdUi.Text(price, "0", 28, Color.White);
        priceText.Wrap = false;
        priceText.BestFit = true;
        priceText.MinFontSize = 16;
        item.m_PriceTag = tag.Entity;
        item.m_PriceText = priceText;

        var mark = AdUi.Place("SelectIcon", card.Transform, new(0.5f, 0.5f), CardSize + new Vector2(16, 16), Vector2.Zero);
        var ring = AdUi.Shape(mark, UiShapes.RoundedRect(36), Color.White.WithAlpha(0f));
        ring.Color = Color.White.WithAlpha(0f);
        var ringLine = AdUi.Element("Ring", mark.Transform);
        ringLine.Stretch();
        AdUi.Shape(ringLine, RingSprite, ShopPalette.Ring);
        var check = AdUi.Place("Check", mark.Transform, new(1f, 1f), new(46, 46), new(-12, -12));
        AdUi.Shape(check, UiShapes.Circle(64), ShopPalette.Ring);
        AdUi.Shape(AdUi.Place("Tick", check.Transform, new(0.5f, 0.5f), new(34, 34), Vector2.Zero), ShopArt.Tick, ShopPalette.NightDeep);
        item.m_SelectIcon = ring;

        var button = card.Entity.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        button.PressedScale = 0.94f;
        item.m_SelectButton = button;
        return card.Entity;
    }

    // A rounded frame the card's shape, nine-sliced so it stays a thin line at any size.
    private static readonly Lazy<Engine.Content.Sprite> s_ring = new(() =>
    {
        const int size = 96, radius = 34, thickness = 7;
        var sprite = ScreenArt.Mask("shop-card-ring", size, (x, y) =>
        {
            float px = x * size, py = y * size;
            float outer = RoundedDistance(px, py, size, radius);
            return outer <= 0f && outer > -thickness;
        });
        sprite.Border = (radius + 4, radius + 4, radius + 4, radius + 4);
        return sprite;
    });

    private static Engine.Content.Sprite RingSprite => s_ring.Value;

    // Signed distance to a rounded square's edge (negative inside).
    private static float RoundedDistance(float _x, float _y, float _size, float _radius)
    {
        float half = _size / 2f;
        float qx = MathF.Abs(_x - half) - (half - _radius);
        float qy = MathF.Abs(_y - half) - (half - _radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - _radius;
    }

    // ---- the won-skin pop-up ----

    private static SkinPreview BuildPopup()
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(PopupCanvasName, PopupSortOrder), "SkinPreview", _hidden: false);
        var preview = root.Entity.AddComponent<SkinPreview>();
        var t = root.Transform;
        var dim = AdUi.Element("Dim", t);
        dim.Stretch();
        AdUi.Shape(dim, null, ShopPalette.NightDeep.WithAlpha(0.86f), raycast: true);
        var effect = AdUi.Place("EffectImage", t, new(0.5f, 0.5f), new(900, 900), new(0, 60));
        preview.m_EffectImage = AdUi.Shape(effect, ScreenArt.Sunburst, ShopPalette.Legendary.WithAlpha(0.5f));
        AdUi.Shape(AdUi.Place("Glow", t, new(0.5f, 0.5f), new(520, 520), new(0, 60)), ScreenArt.Glow, Color.White.WithAlpha(0.35f));
        var icon = AdUi.Place("PreviewImage", t, new(0.5f, 0.5f), new(360, 360), new(0, 60));
        var iconImage = AdUi.Shape(icon, null, Color.White);
        iconImage.PreserveAspect = true;
        preview.m_PreviewImage = iconImage;
        var title = AdUi.Place("Title", t, new(0.5f, 0.5f), new(640, 110), new(0, 360));
        var titleText = AdUi.Text(title, "", 76, Color.White);
        titleText.Wrap = false;
        titleText.BestFit = true;
        titleText.MinFontSize = 40;
        Outlined(title, ShopPalette.OrangeDark);
        Localized(titleText, "newskin_title");
        var close = AdUi.Place("CloseButton", t, new(0.5f, 0.5f), new(420, 112), new(0, -320));
        var face = AdUi.Shape(close, UiShapes.RoundedRect(56), ShopPalette.Green, raycast: true);
        AdUi.Soften(close, 56, 0.4f, -8f, 18);
        var button = close.Entity.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.94f;
        var label = AdUi.Element("Label", close.Transform);
        label.Stretch();
        var labelText = AdUi.Text(label, "", 46, Color.White);
        Outlined(label, ShopPalette.GreenDark);
        Localized(labelText, "shop_great");
        preview.m_CloseButton = button;
        Core.BackKeyTarget.Mark(button);
        root.Entity.SetActive(false);
        return preview;
    }

    /// <summary>A localized label that shrinks to fit its rectangle, down to <paramref name="_min"/>.</summary>
    private static Label Caption(RectTransform _rect, string _key, float _size, float _min, Color _color, bool _wrap, TextAnchor _alignment = TextAnchor.MiddleCenter)
    {
        var label = AdUi.Text(_rect, "", _size, _color, _alignment);
        label.Wrap = _wrap;
        label.BestFit = true;
        label.MinFontSize = _min;
        Localized(label, _key);
        return label;
    }

    private static void Localized(Label _label, string _key)
    {
        _label.Entity.AddComponent<LocalizedText>().m_Key = _key;
    }
}
