/*
 * Builds the card that skin and trail items are cloned from. Build lays out the face, icon,
 * padlock badge, price tag and selection mark, and stores the parts that change in a SkinMenuItem
 * on the card, whose SetData later sets icon, colours and price from a record. The mark's frame is
 * a sprite painted once from RoundedDistance.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Screens;
using static Skidspot.Game.Shop.SkinsSceneBuilder;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>The card every skin and trail item is cloned from.</summary>
internal static class ShopCardBuilder
{
    /// <summary>
    /// Returns the card, not its holder, because SkinMenuItem.Create looks for the SkinMenuItem on
    /// the very entity it clones.
    /// </summary>
    internal static Entity Build(Transform _root)
    {
        var holder = Widgets.Element("ItemPrototype", _root);
        // Only the holder is switched off, which hides the card below it without touching the
        // card's own switch.
        holder.Entity.SetActive(false);
        var card = Widgets.Place("Item", holder.Transform, new(0.5f, 0.5f), CardSize, Vector2.Zero);
        var item = card.Entity.AddComponent<SkinMenuItem>();

        var face = Widgets.Element("Background", card.Transform);
        face.Stretch();
        var faceImage = Widgets.Panel(face, Theme.ItemCard, Theme.Common, raycast: true);
        item.m_Background = faceImage;
        var shine = Widgets.Place("Shine", card.Transform, new(0.5f, 1f), new(140, 64), new(0, -40));
        Widgets.Shape(shine, UiShapes.RoundedRect(26), Color.White.WithAlpha(0.13f));

        var icon = Widgets.Place("SkinIcon", card.Transform, new(0.5f, 0.5f), new(138, 138), new(0, 4));
        var iconImage = Widgets.Shape(icon, null, Color.White);
        iconImage.PreserveAspect = true;
        item.m_SkinIcon = iconImage;

        // SkinMenuItem.SetState shows this badge on locked cards, except that a locked Bloger card
        // gets the price tag instead; an owned card shows neither.
        var lockBadge = Widgets.Place("Lock", card.Transform, new(1f, 0f), new(52, 52), new(-26, 26));
        Widgets.Shape(lockBadge, UiShapes.Circle(64), Theme.NightDeep.WithAlpha(0.9f));
        Widgets.Shape(Widgets.Place("Padlock", lockBadge.Transform, new(0.5f, 0.5f), new(34, 34), new(0, 1)), ShopArt.Lock, Color.White.WithAlpha(0.9f));
        item.m_LockIcon = lockBadge.Entity;

        var tag = Widgets.Place("PriceTag", card.Transform, new(0.5f, 0f), new(128, 42), new(0, 22));
        Widgets.Shape(tag, UiShapes.RoundedRect(21), Theme.NightDeep.WithAlpha(0.9f));
        Widgets.Shape(Widgets.Place("Coin", tag.Transform, new(0f, 0.5f), new(34, 34), new(22, 0)), ScreenArt.Coin, Color.White);
        var price = Widgets.Place("PriceText", tag.Transform, new(0f, 0.5f), new(84, 40), new(80, 0));
        var priceText = Widgets.Text(price, "0", 28, Color.White);
        priceText.Wrap = false;
        priceText.BestFit = true;
        priceText.MinFontSize = 16;
        item.m_PriceTag = tag.Entity;
        item.m_PriceText = priceText;

        var mark = Widgets.Place("SelectIcon", card.Transform, new(0.5f, 0.5f), CardSize + new Vector2(16, 16), Vector2.Zero);
        // Fully transparent, but needed: SkinMenuItem shows and hides the whole mark, frame and
        // tick included, through this image's entity.
        var ring = Widgets.Shape(mark, UiShapes.RoundedRect(36), Color.White.WithAlpha(0f));
        ring.Color = Color.White.WithAlpha(0f);
        var ringLine = Widgets.Element("Ring", mark.Transform);
        ringLine.Stretch();
        Widgets.Shape(ringLine, RingSprite, Theme.Sunshine);
        var check = Widgets.Place("Check", mark.Transform, new(1f, 1f), new(46, 46), new(-12, -12));
        Widgets.Shape(check, UiShapes.Circle(64), Theme.Sunshine);
        Widgets.Shape(Widgets.Place("Tick", check.Transform, new(0.5f, 0.5f), new(34, 34), Vector2.Zero), ShopArt.Tick, Theme.NightDeep);
        item.m_SelectIcon = ring;

        var button = Widgets.Press(card, faceImage);
        item.m_SelectButton = button;
        return card.Entity;
    }

    // A rounded frame the card's shape, nine-sliced so it stays a thin line at any size.
    private static readonly Lazy<Engine.Content.Sprite> s_ring = new(() =>
    {
        const int size = 96, radius = 34, thickness = 7;
        var sprite = ScreenArt.Mask("shop-card-ring", size, (x, y) =>
        {
            // Scales the 0 to 1 coordinates to pixels. At mid height, x 3 gives distance -3 and is
            // painted; x 10 gives -10, deeper than the 7 pixel line, and stays empty.
            float px = x * size, py = y * size;
            float outer = RoundedDistance(px, py, size, radius);
            return outer <= 0f && outer > -thickness;
        });
        // Each border of 38 holds a whole 34 pixel corner, so only the middle 20 pixels stretch.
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
        // The second term counts only where both q values are negative. At the centre of the 96
        // square they are -14, giving -14 - 34 = -48.
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - _radius;
    }
}
