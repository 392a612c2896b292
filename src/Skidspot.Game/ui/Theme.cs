using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Ui;

/// <summary>
/// The one palette of the game's interface, with its type sizes, corner radii and shadows. Screens colour
/// themselves from here by name; a colour that two screens share is one entry, so a re-tint is one edit.
/// </summary>
public static class Theme
{
    // The base palette: night blues, brand colours and neutrals every screen uses.
    public static readonly Color Night = Color.FromHex("#141A3C");
    public static readonly Color NightDeep = Color.FromHex("#0E1233");
    public static readonly Color Navy = Color.FromHex("#0B1438");
    public static readonly Color Ink = Color.FromHex("#22223B");
    public static readonly Color Slate = Color.FromHex("#5C5F7A");
    public static readonly Color Asphalt = Color.FromHex("#2D3047");
    public static readonly Color Paper = Color.FromHex("#FFF8EE");
    public static readonly Color Sunshine = Color.FromHex("#FFD23F");
    public static readonly Color Gold = Color.FromHex("#FFC928");
    public static readonly Color GoldLight = Color.FromHex("#FFE98A");
    public static readonly Color GoldDeep = Color.FromHex("#C77800");
    public static readonly Color GoldDark = Color.FromHex("#D98A0B");
    public static readonly Color GoldEdge = Color.FromHex("#A85F05");
    public static readonly Color Mint = Color.FromHex("#4CC26B");
    public static readonly Color GreenDark = Color.FromHex("#2E8A48");
    public static readonly Color MintDark = Color.FromHex("#2E9A4B");
    public static readonly Color MapMint = Color.FromHex("#43C465");
    public static readonly Color Teal = Color.FromHex("#3EC1D3");
    public static readonly Color Coral = Color.FromHex("#FF5A5F");
    public static readonly Color Danger = Color.FromHex("#FF4D5A");
    public static readonly Color DangerDark = Color.FromHex("#9E1B32");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color OrangeDark = Color.FromHex("#B4500A");
    public static readonly Color Tangerine = Color.FromHex("#FF7A2F");
    public static readonly Color Amber = Color.FromHex("#FF9F1C");
    public static readonly Color AmberDeep = Color.FromHex("#B8560A");
    public static readonly Color Royal = Color.FromHex("#2747B8");
    public static readonly Color SkyBlue = Color.FromHex("#3FA9F5");
    public static readonly Color SkyBlueDeep = Color.FromHex("#1E6FC0");
    public static readonly Color SkyNavy = Color.FromHex("#15245C");
    public static readonly Color Sunset = Color.FromHex("#FF9F43");
    public static readonly Color Plum = Color.FromHex("#2A1148");
    public static readonly Color ChestGoldDeep = Color.FromHex("#B86E00");
    public static readonly Color NoticeRed = Color.FromHex("#C8372D");

    /// <summary>The game's accent: the start overlay's marks, the current step, the praise words.</summary>
    public static readonly Color Accent = Color.FromHex("#FFC83D");

    // Backdrops: the dimmed glass behind each screen.
    public static readonly Color OverlayGlass = new(0.12f, 0.14f, 0.22f, 0.55f);
    public static readonly Color CompleteBackdrop = Color.FromHex("#15245CE0");
    public static readonly Color LoseBackdrop = Color.FromHex("#141A3CD9");
    public static readonly Color GiftBackdrop = Color.FromHex("#0B1438D0");
    public static readonly Color MapBackdropTop = Color.FromHex("#1B2A6B");
    public static readonly Color MapBackdropBottom = Color.FromHex("#0F1433");

    // The garage and its categories.
    public static readonly Color GarageNight = Color.FromHex("#1A1F4B");
    public static readonly Color GaragePanel = Color.FromHex("#262C66");
    public static readonly Color GaragePanelLight = Color.FromHex("#343B85");
    public static readonly Color LockedCard = Color.FromHex("#1C2150");
    public static readonly Color Common = Color.FromHex("#4DA3FF");
    public static readonly Color Bloger = Color.FromHex("#FF5C93");
    public static readonly Color Rare = Color.FromHex("#9B6BFF");
    public static readonly Color Legendary = Color.FromHex("#FFB52E");
    public static readonly Color RollBase = Color.FromHex("#161B4D");

    // Skin rewards: ribbons, badges and rays of the new-car screens.
    public static readonly Color RareRibbon = Color.FromHex("#FF4F8B");
    public static readonly Color RareRibbonDark = Color.FromHex("#A3164C");
    public static readonly Color RareRays = Color.FromHex("#9FD8FF");
    public static readonly Color LegendaryRibbonDark = Color.FromHex("#9A4A06");
    public static readonly Color LegendaryBadge = Color.FromHex("#FF7A1F");
    public static readonly Color LegendaryRays = Color.FromHex("#FFD76A");

    // The daily gift.
    public static readonly Color GiftBoard = Color.FromHex("#16235E");
    public static readonly Color GiftBoardRim = Color.FromHex("#3A5BD9");
    public static readonly Color GiftCardComing = Color.FromHex("#3551B8");
    public static readonly Color GiftCardComingSkin = Color.FromHex("#6A48D8");
    public static readonly Color GiftCardCollected = Color.FromHex("#23865A");
    public static readonly Color GiftRed = Color.FromHex("#FF4F5A");
    public static readonly Color GiftRedDark = Color.FromHex("#C8283A");
    public static readonly Color GiftRedLight = Color.FromHex("#FF7C82");
    public static readonly Color GiftRibbonDark = Color.FromHex("#E09A10");
    public static readonly Color GiftBox = Color.FromHex("#FF4D6D");
    public static readonly Color GiftBoxDark = Color.FromHex("#C9284A");
    public static readonly Color MapGoldLight = Color.FromHex("#FFF1A8");

    // The chests' wood.
    public static readonly Color Wood = Color.FromHex("#C46A2C");
    public static readonly Color WoodDark = Color.FromHex("#8C4318");
    public static readonly Color WoodLine = Color.FromHex("#6B3010");
    public static readonly Color WoodEdge = Color.FromHex("#3F1B07");

    // Warm and cool accents several screens glow with.
    public static readonly Color Apricot = Color.FromHex("#FFB347");
    public static readonly Color GlowCream = Color.FromHex("#FFE9A0");
    public static readonly Color Carrot = Color.FromHex("#FF8A3D");
    public static readonly Color AmberGlow = Color.FromHex("#FF9A3D");
    public static readonly Color Ember = Color.FromHex("#E0662A");
    public static readonly Color Violet = Color.FromHex("#B64CFF");
    public static readonly Color Lemon = Color.FromHex("#FFE36B");
    public static readonly Color BrandOutline = Color.FromHex("#C2410C");

    // The end screens' glows, plates and outlines.
    public static readonly Color ChestRays = Color.FromHex("#FFB36B");
    public static readonly Color ChestGlow = Color.FromHex("#FF7AC8");
    public static readonly Color ChestCounterPlate = Color.FromHex("#12062A");
    public static readonly Color ChestCardInner = Color.FromHex("#3B1A66");
    public static readonly Color ChestCoinOutline = Color.FromHex("#7A3A00");
    public static readonly Color TrailPink = Color.FromHex("#FF7AB6");
    public static readonly Color LoseGlow = Color.FromHex("#3D7BFF");
    public static readonly Color RoadShade = Color.FromHex("#0E1A45");
    public static readonly Color MultiplierOutline = Color.FromHex("#A8400C");

    // The new-car screens' glows and sparkle pairs.
    public static readonly Color RareGlow = Color.FromHex("#7B5CFF");
    public static readonly Color Lilac = Color.FromHex("#9B7BFF");
    public static readonly Color Cornflower = Color.FromHex("#5AA9FF");
    public static readonly Color Cream = Color.FromHex("#FFF1B8");

    // The daily gift's glow.
    public static readonly Color GiftTodayGlow = Color.FromHex("#FFE27A");

    // The garage's stage and the reward roll.
    public static readonly Color SpotlightBeam = Color.FromHex("#B9A8FF");
    public static readonly Color PodiumHalo = Color.FromHex("#7F6BFF");
    public static readonly Color PodiumSide = Color.FromHex("#121642");
    public static readonly Color PodiumTop = Color.FromHex("#3A4296");
    public static readonly Color PodiumInner = Color.FromHex("#4A53B0");
    public static readonly Color RollRays = Color.FromHex("#8F7BFF");
    public static readonly Color RollGlow = Color.FromHex("#5B4BFF");
    public static readonly Color RollLamp = Color.FromHex("#FFF6CF");
    public static readonly Color RollRingOuter = Color.FromHex("#2FD3C9");
    public static readonly Color RollRingInner = Color.FromHex("#FFC21F");

    // The house ad's toy car.
    public static readonly Color AdCarCabin = Color.FromHex("#2FA3B5");
    public static readonly Color AdCarWindow = Color.FromHex("#BFF3FA");
    public static readonly Color AdCarTyre = Color.FromHex("#1B1B2F");
    public static readonly Color AdCarHub = Color.FromHex("#C9CCD9");

    // The consent panel and the settings drawer.
    public static readonly Color ConsentLink = Color.FromHex("#1E8A99");
    public static readonly Color ConsentRow = Color.FromHex("#F3EADB");
    public static readonly Color ConsentBox = Color.FromHex("#C9C3B6");
    public static readonly Color SettingsShield = Color.FromHex("#7A6CF0");

    // The development panel: dark glass and its chips.
    public static readonly Color DevPanel = Color.FromHex("#101427");
    public static readonly Color DevChip = Color.FromHex("#2A3158");

    // Type sizes of button captions, in reference pixels, and the least each may shrink to.
    public const float ButtonLarge = 58f, ButtonLargeMin = 30f;
    public const float ButtonMedium = 46f, ButtonMediumMin = 26f;
    public const float ButtonSmall = 34f, ButtonSmallMin = 20f;

    /// <summary>Where a caption's outline falls: right and down, as light from the top left.</summary>
    public static readonly Vector2 CaptionOutline = new(2f, -3f);

    /// <summary>Where a title's outline falls: deeper than a caption's.</summary>
    public static readonly Vector2 TitleOutline = new(3f, -4f);

    /// <summary>
    /// The tints of a pill that waits for the player (the consent panel's continue, until the box is
    /// ticked): barely darker under the mouse and when pressed, faded to half while it cannot be pressed.
    /// </summary>
    public static readonly ColorBlock WaitingPillTints = new(
        Color.White,
        new Color(0.95f, 0.95f, 0.95f),
        new Color(0.82f, 0.82f, 0.82f),
        new Color(1f, 1f, 1f, 0.45f),
        0.12f);

    /// <summary>The lucky spin's button once the spins are used up: a cool grey over its green.</summary>
    public static readonly Color SpentPillTint = new(0.55f, 0.58f, 0.7f, 0.85f);

    /// <summary>How far a pressed button shrinks.</summary>
    public const float PressedScale = 0.94f;

    // Shadows, from the big buttons that float highest to the small pills that sit close.
    public static readonly SoftShadow RaisedShadow = new(0.45f, -10f, 20);
    public static readonly SoftShadow ButtonShadow = new(0.4f, -8f, 18);
    public static readonly SoftShadow PillShadow = new(0.4f, -6f, 14);
    public static readonly SoftShadow BadgeShadow = new(0.35f, -6f, 14);

    // Panels: the cards screens set their contents on, from the dialogs that float highest to the drawer.
    /// <summary>The dialog cards: the consent panel's and the house ad's.</summary>
    public static readonly PanelStyle DialogPanel = new(44, new(0.5f, -16f, 30));
    /// <summary>The daily gift's board, under its rim.</summary>
    public static readonly PanelStyle BoardPanel = new(44, new(0.45f, -12f, 26));
    /// <summary>The chest room's best-prize card; the level map's milestone cards are it at their own radius.</summary>
    public static readonly PanelStyle PrizeCard = new(40, new(0.45f, -10f, 22));
    /// <summary>The complete screen's progress strip, translucent over the road.</summary>
    public static readonly PanelStyle StripPanel = new(36, new(0.35f, -8f, 20));
    /// <summary>The garage's sheet under the grid: its shadow falls upwards, onto the car's stage.</summary>
    public static readonly PanelStyle SheetPanel = new(44, new(0.45f, 8f, 26));
    /// <summary>The garage's car cards, close to the sheet.</summary>
    public static readonly PanelStyle ItemCard = new(30, new(0.45f, -6f, 14));
    /// <summary>The lucky spin's prize chips and the save notice's strip: small cards that sit close.</summary>
    public static readonly PanelStyle ChipPanel = new(30, BadgeShadow);
    public static readonly PanelStyle NoticeStrip = new(29, BadgeShadow);
    /// <summary>The settings drawer.</summary>
    public static readonly PanelStyle DrawerPanel = new(62, new(0.35f, -8f, 18));

    // Round icon buttons: the settings gear and the buttons in its drawer.
    public static readonly RoundButtonStyle GearButton = new(76f, 0.92f, new(0.32f, -6f, 14), 54);
    public static readonly RoundButtonStyle DrawerButton = new(70f, 0.9f, null, 0);

    // Ribbon titles: the new-car screens' big one, the chest room's and the daily gift's.
    public static readonly RibbonStyle RewardRibbon = new(new(680, 190), new(520, 110), 22f, 78f, 40f);
    public static readonly RibbonStyle ChestRibbon = new(new(640, 170), new(480, 100), 20f, 66f, 36f);
    public static readonly RibbonStyle GiftRibbon = new(new(640, 170), new(500, 100), 20f, 66f, 34f);

    /// <summary>The big button of the reward screens: a shine across its top and room for the video mark.</summary>
    public static readonly PillStyle LargePill = new(new(540, 136), new(360, 110), ButtonLarge, ButtonLargeMin, RaisedShadow, new Shine(new(500, 52), -36f, 0.14f));

    /// <summary>The video button of the complete screen: no shine, the face greys out while no video can be had.</summary>
    public static readonly PillStyle VideoPill = new(new(500, 116), new(360, 96), ButtonMedium, ButtonMediumMin, ButtonShadow, null);

    /// <summary>The daily gift's collect button: the large pill a little smaller.</summary>
    public static readonly PillStyle CollectPill = new(new(500, 124), new(420, 100), 56f, ButtonLargeMin, RaisedShadow, new Shine(new(460, 46), -32f, 0.14f));

    /// <summary>The plain buttons under a screen's main one: the complete screen's next, the won-skin pop-up's close.</summary>
    public static readonly PillStyle NextPill = new(new(400, 100), new(400, 100), 50f, 28f, ButtonShadow, null) { Radius = 56 };
    public static readonly PillStyle ClosePill = new(new(420, 112), new(420, 112), ButtonMedium, ButtonMedium, ButtonShadow, null);

    /// <summary>The garage's back button, small and close to the bar.</summary>
    public static readonly PillStyle BackPill = new(new(144, 72), new(124, 72), 30f, 18f, BadgeShadow, null);

    /// <summary>The small pill under each chest.</summary>
    public static readonly PillStyle SmallPill = new(new(196, 74), new(170, 66), ButtonSmall, ButtonSmallMin, PillShadow, new Shine(new(176, 26), -18f, 0.18f));

    /// <summary>The garage's pills at the foot of a page, <paramref name="_width"/> wide: a word over a price, or a video mark and an amount.</summary>
    public static PillStyle GaragePill(float _width, float _shine) =>
        new(new(_width, 112), new(_width - 40, 48), 34f, 20f, ButtonShadow, new Shine(new(_shine, 40), -28f, 0.14f));

    /// <summary>The lucky spin's button: big, with a brighter shine.</summary>
    public static readonly PillStyle RollPill = new(new(460, 136), new(420, 130), 70f, 36f, new SoftShadow(0.45f, -10f, 22), new Shine(new(410, 50), -34f, 0.16f)) { Radius = 70 };

    /// <summary>The consent panel's continue: a plain pill that sits close to the card.</summary>
    public static readonly PillStyle ConsentPill = new(new(480, 104), new(480, 104), 40f, 40f, new SoftShadow(0.3f, -6f, 12), null);

    /// <summary>The consent panel's page links: a flat tinted row, no shadow.</summary>
    public static readonly PillStyle LinkRow = new(new(540, 78), new(384, 60), 28f, 18f, null, null);

    /// <summary>The chest room's way out: a ghost pill, a faint white face and no shadow.</summary>
    public static readonly PillStyle GhostPill = new(new(360, 86), new(328, 86), 38f, 22f, null, null);

    /// <summary>The video mark of the garage's coins-for-a-video pill.</summary>
    public static readonly VideoMarkStyle GarageVideoMark = new(66f, 44f, 46f, 0f);

    /// <summary>The video marks at the left of the large and the small pill.</summary>
    public static readonly VideoMarkStyle LargeVideoMark = new(92f, 62f, 72f, 46f);
    public static readonly VideoMarkStyle SmallVideoMark = new(50f, 34f, 36f, 30f, "VideoIcon", "Camera");
}
