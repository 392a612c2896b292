using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.Tweening;
using Skidspot.Engine.UI;
using Skidspot.Game.Level;
using Skidspot.Game.Screens;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>
/// Builds the lucky wheel over the garage: its own canvas between the garage's menus and the won-skin
/// pop-up, with the screen root <c>RewardRollMenu</c> switched off until the garage's "LUCKY SPIN"
/// button opens it. Top to bottom: the coin counter, the title, one chip per ring (its chance and its
/// prize), the wheel (three rings on dark tracks, a ring of chasing lamps, the hub and the pointer), the
/// misses left, the spin button and a quiet "No thanks".
/// </summary>
public static class RewardRollBuilder
{
    public const string CanvasName = "RewardRollCanvas";
    public const int SortOrder = 15;
    public const string OpenButtonName = "LuckySpinButton";

    /// <summary>Coins paid by a hit on each ring; the last ring pays them only once every car is owned.</summary>
    public static int[] RingCoins => RewardRollTable.Current.m_RingCoins;

    /// <summary>Centre of the wheel from the screen centre, in reference pixels.</summary>
    public static readonly Vector2 WheelCentre = new(0f, -22f);

    public const float BaseDiameter = 590f;
    public const float HubDiameter = 132f;
    public const int Lamps = 24;

    /// <summary>
    /// Builds the panel (switched off) and the garage's button that opens it under <paramref name="_garage"/>.
    /// The rings clone the garage's own coin burst, <paramref name="_coinBurst"/>.
    /// </summary>
    public static RewardRollMenu Build(Transform _garage, SkinPreview? _popup, SkinData[] _skins, Entity? _coinBurst)
    {
        var root = ScreenCanvas.Root(ScreenCanvas.Create(CanvasName, SortOrder), "RewardRollMenu", _hidden: false);
        root.Entity.AddComponent<CanvasGroup>();
        var menu = root.Entity.AddComponent<RewardRollMenu>();
        menu.m_SkinPreview = _popup;
        menu.m_SkinsData = _skins;
        var t = root.Transform;

        var dim = Widgets.Element("Dim", t);
        dim.Stretch();
        Widgets.Shape(dim, ShopArt.Backdrop, Color.White, raycast: true);
        var (coin, coins) = CoinCounter.Build(t, Theme.NightDeep.WithAlpha(0.85f));
        menu.m_CurrencyText = coins;

        var title = Widgets.Place("Title", t, new(0.5f, 1f), new(620, 90), new(0, -138));
        var titleText = Widgets.Text(title, "", 66, Color.White);
        titleText.Wrap = false;
        titleText.BestFit = true;
        titleText.MinFontSize = 40;
        Outlined(title, Theme.OrangeDark, new Vector2(3f, -4f));
        Localized(titleText, "roll_title");

        BuildChips(t, menu);
        var wheel = BuildWheel(t, menu);
        BuildBottom(t, menu);

        // Coin bursts hang last, over everything; each ring's burst starts from the wheel's centre.
        var bursts = Widgets.Element("Bursts", t);
        bursts.Stretch();
        for (int i = 0; i < RewardRollMenu.RingCount; i++)
        {
            var effect = menu.m_RingImages[i]!.Entity.AddComponent<RewardUserEffect>();
            effect.m_CoinPrototype = _coinBurst;
            effect.m_CoinParent = bursts.Transform;
            effect.m_EndCointPosition = coin.Entity;
            effect.m_CoinsReward = i < RingCoins.Length ? RingCoins[i] : 0;
            effect.m_ParticleEffect = Sparks(wheel, i);
            menu.m_RewardEffects[i] = effect;
        }

        root.Entity.SetActive(false);
        BuildOpenButton(_garage, menu);
        return menu;
    }

    // ---- the chips: one per ring, its chance big and its prize below ----

    private static void BuildChips(Transform _t, RewardRollMenu _menu)
    {
        var row = Widgets.Place("Rings", _t, new(0.5f, 1f), new(680, 120), new(0, -252));
        for (int i = 0; i < RewardRollMenu.RingCount; i++)
        {
            var color = RewardRollArt.RingColors[i];
            var chip = Widgets.Place("Ring" + i, row.Transform, new(0.5f, 0.5f), new(204, 120), new(-222 + i * 222, 0));
            _menu.m_TopContainers[i] = chip.Entity.AddComponent<CanvasGroup>();
            Widgets.Panel(chip, Theme.ChipPanel, Color.Lerp(color, Theme.NightDeep, 0.62f));
            Widgets.Shape(Widgets.Place("Edge", chip.Transform, new(0.5f, 1f), new(204, 10), new(0, -5)), UiShapes.RoundedRect(5), color);
            Widgets.Shape(Widgets.Place("Shine", chip.Transform, new(0.5f, 1f), new(180, 40), new(0, -34)), UiShapes.RoundedRect(20), Color.White.WithAlpha(0.08f));

            var chance = Widgets.Place("ChanceText", chip.Transform, new(0.5f, 1f), new(190, 62), new(0, -42));
            var chanceText = Widgets.Text(chance, "10%", 54, Color.White);
            chanceText.Wrap = false;
            Outlined(chance, Color.Lerp(color, Color.Black, 0.55f), new Vector2(2f, -3f));
            _menu.m_ChanceTexts[i] = chanceText;

            var prize = Widgets.Place("Prize", chip.Transform, new(0.5f, 0f), new(190, 44), new(0, 26));
            var icon = Widgets.Place("PrizeIcon", prize.Transform, new(0f, 0.5f), new(40, 40), new(26, 0));
            var iconImage = Widgets.Shape(icon, ScreenArt.Coin, Color.White);
            iconImage.PreserveAspect = true;
            _menu.m_PrizeIcons[i] = iconImage;
            var amount = Widgets.Place("PrizeText", prize.Transform, new(0f, 0.5f), new(136, 44), new(112, 0));
            var amountText = Widgets.Text(amount, "", 28, color, TextAnchor.MiddleLeft);
            amountText.Wrap = false;
            amountText.BestFit = true;
            amountText.MinFontSize = 16;
            _menu.m_PrizeTexts[i] = amountText;
        }
    }

    // ---- the wheel ----

    private static Transform BuildWheel(Transform _t, RewardRollMenu _menu)
    {
        var wheel = Widgets.Place("Wheel", _t, new(0.5f, 0.5f), new(BaseDiameter, BaseDiameter), WheelCentre);
        var w = wheel.Transform;

        // A slow sunburst behind it, so the wheel glows in the dark garage.
        var rays = Widgets.Place("Rays", w, new(0.5f, 0.5f), new(980, 980), Vector2.Zero);
        Widgets.Shape(rays, ScreenArt.Sunburst, Theme.RollRays.WithAlpha(0.32f));
        rays.Transform.RotateBy(new Vector3(0f, 0f, -360f), 40f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(_menu);
        Widgets.Shape(Widgets.Place("Glow", w, new(0.5f, 0.5f), new(820, 820), Vector2.Zero), ScreenArt.Glow, Theme.RollGlow.WithAlpha(0.45f));

        Widgets.Shape(Widgets.Place("Shadow", w, new(0.5f, 0.5f), new(BaseDiameter + 24, BaseDiameter + 24), new(0, -14)), UiShapes.Circle(256), Color.Black.WithAlpha(0.35f));
        Widgets.Shape(Widgets.Place("Base", w, new(0.5f, 0.5f), new(BaseDiameter, BaseDiameter), Vector2.Zero), UiShapes.Circle(512), Theme.RollBase);
        Widgets.Shape(Widgets.Place("Rim", w, new(0.5f, 0.5f), new(BaseDiameter, BaseDiameter), Vector2.Zero), UiShapes.Ring(512, 10), Theme.Sunshine);
        BuildLamps(w, _menu);

        for (int i = 0; i < RewardRollMenu.RingCount; i++)
        {
            float d = RewardRollArt.RingDiameters[i];
            // Each track carries a hint of its ring's colour, and a dot every tenth of the way round.
            var color = RewardRollArt.RingColors[i];
            Widgets.Shape(Widgets.Place("Track" + i, w, new(0.5f, 0.5f), new(d, d), Vector2.Zero), RewardRollArt.Track(i), Color.Lerp(color, Theme.NightDeep, 0.86f));
            float mid = d / 2f - RewardRollArt.BandWidth / 2f;
            for (int k = 0; k < 10; k++)
            {
                float a = k * MathF.Tau / 10f + MathF.PI / 10f;
                Widgets.Shape(Widgets.Place("Tick", w, new(0.5f, 0.5f), new(9, 9), new Vector2(MathF.Sin(a), MathF.Cos(a)) * mid), UiShapes.Circle(32), color.WithAlpha(0.28f));
            }
            var ring = Widgets.Place("RingImage" + i, w, new(0.5f, 0.5f), new(d, d), Vector2.Zero);
            var image = Widgets.Shape(ring, RewardRollArt.Arc(i), RewardRollArt.RingColors[i]);
            image.Filled = true;
            image.FillMethod = FillMethod.Radial360;
            image.FillOrigin = FillOrigin.Top;
            image.FillClockwise = true;
            image.FillAmount = 0.1f;
            _menu.m_RingImages[i] = image;
        }

        // The line the pointer reads along, from the hub to the outer ring.
        float outer = RewardRollArt.RingDiameters[0] / 2f, hub = HubDiameter / 2f;
        Widgets.Shape(Widgets.Place("Guide", w, new(0.5f, 0.5f), new(4, outer - hub), new(0, (outer + hub) / 2f)), null, Color.White.WithAlpha(0.3f));

        Widgets.Shape(Widgets.Place("Hub", w, new(0.5f, 0.5f), new(HubDiameter, HubDiameter), Vector2.Zero), UiShapes.Circle(256), Theme.Sunshine);
        Widgets.Shape(Widgets.Place("HubInner", w, new(0.5f, 0.5f), new(HubDiameter - 16, HubDiameter - 16), Vector2.Zero), UiShapes.Circle(256), Theme.NightDeep);
        var hubIcon = Widgets.Place("HubIcon", w, new(0.5f, 0.5f), new(82, 82), new(0, 2));
        var hubImage = Widgets.Shape(hubIcon, ScreenArt.Coin, Color.White);
        hubImage.PreserveAspect = true;
        _menu.m_HubIcon = hubImage;

        // The pointer: a white pin with the active ring's colour inside, its tip in the outer ring's band.
        var arrow = Widgets.Place("Arrow", w, new(0.5f, 0.5f), new(74, 92), new(0, outer + 16));
        Widgets.Shape(Widgets.Place("Shadow", arrow.Transform, new(0.5f, 0.5f), new(74, 92), new(3, -5)), RewardRollArt.Pin, Color.Black.WithAlpha(0.3f));
        Widgets.Shape(Widgets.Place("Rim", arrow.Transform, new(0.5f, 0.5f), new(74, 92), Vector2.Zero), RewardRollArt.Pin, Color.White);
        var fill = Widgets.Place("Color", arrow.Transform, new(0.5f, 0.5f), new(58, 74), new(0, 3));
        _menu.m_ArrowImage = Widgets.Shape(fill, RewardRollArt.Pin, RewardRollArt.RingColors[0]);
        Widgets.Shape(Widgets.Place("Gem", arrow.Transform, new(0.5f, 0.5f), new(18, 18), new(0, 15)), UiShapes.Circle(64), Color.White.WithAlpha(0.9f));
        _menu.m_ArrowRect = arrow;
        return w;
    }

    // Lamps around the rim in two sets that take turns, the chase every lucky wheel has.
    private static void BuildLamps(Transform _w, RewardRollMenu _menu)
    {
        float radius = (BaseDiameter / 2f + RewardRollArt.RingDiameters[0] / 2f) / 2f + 1f;
        for (int set = 0; set < 2; set++)
        {
            var lamps = Widgets.Element(set == 0 ? "LampsA" : "LampsB", _w);
            lamps.Stretch();
            var group = lamps.Entity.AddComponent<CanvasGroup>();
            group.Alpha = set == 0 ? 1f : 0.3f;
            for (int i = set; i < Lamps; i += 2)
            {
                float a = i * MathF.Tau / Lamps + MathF.PI / Lamps;
                var at = new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius;
                Widgets.Shape(Widgets.Place("Halo", lamps.Transform, new(0.5f, 0.5f), new(36, 36), at), ScreenArt.Glow, Theme.GoldLight.WithAlpha(0.7f));
                Widgets.Shape(Widgets.Place("Lamp", lamps.Transform, new(0.5f, 0.5f), new(13, 13), at), UiShapes.Circle(32), Theme.RollLamp);
            }
            group.FadeTo(set == 0 ? 0.3f : 1f, 0.45f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(_menu);
        }
    }

    // Each ring's own burst: stars in its colour thrown from under the pointer.
    private static UiParticles Sparks(Transform _wheel, int _ring)
    {
        float y = RewardRollArt.RingDiameters[_ring] / 2f - RewardRollArt.BandWidth / 2f;
        var at = Widgets.Place("Sparks" + _ring, _wheel, new(0.5f, 0.5f), new(10, 10), new(0, y));
        var stars = at.Entity.AddComponent<UiParticles>();
        stars.Sprite = ScreenArt.Star5;
        stars.Color = RewardRollArt.RingColors[_ring];
        stars.ColorB = Color.White;
        stars.PlayOnStart = false;
        stars.MaxParticles = 36;
        stars.BurstCount = 30;
        stars.Duration = 0.1f;
        stars.Lifetime = new FloatRange(0.8f, 1.4f);
        stars.Speed = new FloatRange(300f, 850f);
        stars.Size = new FloatRange(20f, 42f);
        stars.Gravity = 500f;
        stars.Drag = 2.6f;
        stars.FadeOut = 0.4f;
        stars.SetSeed(41u + (uint)_ring);
        return stars;
    }

    // ---- misses left, the spin button, the way out ----

    private static void BuildBottom(Transform _t, RewardRollMenu _menu)
    {
        var tries = Widgets.Place("Tries", _t, new(0.5f, 0f), new(420, 44), new(-62, 292));
        var triesLabel = Widgets.Place("Label", tries.Transform, new(0f, 0.5f), new(320, 44), new(160, 0));
        var triesText = Widgets.Text(triesLabel, "", 28, Color.White.WithAlpha(0.8f), TextAnchor.MiddleRight);
        triesText.Wrap = false;
        triesText.BestFit = true;
        triesText.MinFontSize = 16;
        Localized(triesText, "roll_tries");
        _menu.m_TriesText = triesText;
        for (int i = 0; i < RewardRollMenu.AttemptsPerVisit; i++)
        {
            var lamp = Widgets.Place("Try" + i, tries.Transform, new(1f, 0.5f), new(30, 30), new(-70 + i * 40, 0));
            _menu.m_AttemptIcons[i] = Widgets.Shape(lamp, ScreenArt.Star5, Theme.Sunshine);
        }

        var roll = Widgets.Place("RollButton", _t, new(0.5f, 0f), new(460, 136), new(0, 184));
        var button = Widgets.Press(roll, Widgets.Pill(roll, Theme.RollPill, Theme.Mint, raycast: true));
        button.Colors = button.Colors with { Disabled = Theme.SpentPillTint };
        var label = Widgets.Element("Label", roll.Transform);
        label.Stretch(20, 0, 20, 6);
        var text = Widgets.Text(label, "", 70, Color.White);
        text.Wrap = false;
        text.BestFit = true;
        text.MinFontSize = 36;
        Outlined(label, Theme.GreenDark, new Vector2(3f, -4f));
        Localized(text, "roll_spin");
        _menu.m_RollButton = button;

        var no = Widgets.Place("NoThxButton", _t, new(0.5f, 0f), new(340, 76), new(0, 62));
        var hit = Widgets.Shape(no, null, Color.White.WithAlpha(0f), raycast: true);
        var noButton = no.Entity.AddComponent<Button>();
        noButton.TargetGraphic = hit;
        noButton.Transition = SelectionTransition.None;
        noButton.PressedScale = 0.94f;
        var noLabel = Widgets.Element("Label", no.Transform);
        noLabel.Stretch();
        var noText = Widgets.Text(noLabel, "", 34, Color.White.WithAlpha(0.55f));
        noText.Wrap = false;
        noText.BestFit = true;
        noText.MinFontSize = 20;
        Localized(noText, "roll_no_thanks");
        _menu.m_NoThxButton = noButton;
        Core.BackKeyTarget.Mark(noButton);
        _menu.m_NoThxText = noText;
    }

    // ---- the garage's way in: a round wheel badge left of the podium, mirroring the trail badge ----

    private static void BuildOpenButton(Transform _garage, RewardRollMenu _menu)
    {
        // Placed from the top like the podium it stands beside (the stage keeps a 720 × 1280 frame under the top bar).
        var badge = Widgets.Place(OpenButtonName, _garage, new(0.5f, 1f), new(104, 104), SkinsSceneBuilder.CarSpot + new Vector2(-262, -12 - 640));
        var face = Widgets.Shape(badge, UiShapes.Circle(128), Theme.GaragePanel, raycast: true);
        Widgets.Shape(Widgets.Place("Ring", badge.Transform, new(0.5f, 0.5f), new(104, 104), Vector2.Zero), UiShapes.Ring(128, 8), Theme.Sunshine);
        var icon = Widgets.Place("Icon", badge.Transform, new(0.5f, 0.5f), new(80, 80), new(0, 2));
        Widgets.Shape(icon, RewardRollArt.WheelIcon, Color.White);
        icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 8f);
        icon.Transform.RotateBy(new Vector3(0f, 0f, -16f), 1.2f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo).SetTarget(_menu);
        // Wide enough for the longest caption (Russian) at a readable size.
        var caption = Widgets.Place("Caption", badge.Transform, new(0.5f, 0f), new(184, 34), new(0, -14));
        Widgets.Shape(caption, UiShapes.RoundedRect(17), Theme.Sunshine);
        var text = Widgets.Element("Label", caption.Transform);
        text.Stretch(8, 0, 8, 0);
        var label = Widgets.Text(text, "", 22, Theme.NightDeep);
        label.Wrap = false;
        label.BestFit = true;
        label.MinFontSize = 18;
        Localized(label, "roll_open");
        var button = Widgets.Press(badge, face, 0.92f);
        button.OnClick.AddListener(_menu.Open);
    }

    private static void Outlined(RectTransform _text, Color _color, Vector2 _distance)
    {
        var outline = _text.Entity.AddComponent<Outline>();
        outline.EffectColor = _color;
        outline.EffectDistance = _distance;
    }

    private static void Localized(Label _label, string _key) => _label.Entity.AddComponent<LocalizedText>().m_Key = _key;
}
