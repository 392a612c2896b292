/*
 * Helpers for the garage's text: Caption makes a shrinking label and passes it to Localized, which
 * attaches the key, while Outlined adds an outline to an existing text.
 */
using System.Numerics;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Level;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>Labels the garage's builders share.</summary>
internal static class ShopUi
{
    /// <summary>A localized label that shrinks to fit its rectangle, down to <paramref name="_min"/>.</summary>
    internal static Label Caption(RectTransform _rect, string _key, float _size, float _min, Color _color, bool _wrap, TextAnchor _alignment = TextAnchor.MiddleCenter)
    {
        // Starts empty because the words come from the LocalizedText added below, not from the
        // caller.
        var label = Widgets.Text(_rect, "", _size, _color, _alignment);
        label.Wrap = _wrap;
        label.BestFit = true;
        label.MinFontSize = _min;
        Localized(label, _key);
        return label;
    }

    internal static void Localized(Label _label, string _key)
    {
        _label.Entity.AddComponent<LocalizedText>().m_Key = _key;
    }

    /// <summary>
    /// Expects the text's rectangle, and adds the outline to that same entity.
    /// </summary>
    internal static void Outlined(RectTransform _text, Color _color)
    {
        var outline = _text.Entity.AddComponent<Outline>();
        outline.EffectColor = _color;
        outline.EffectDistance = new Vector2(2f, -3f);
    }
}
