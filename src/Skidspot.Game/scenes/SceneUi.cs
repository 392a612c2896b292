/*
 * Makes interface rectangles and dresses them with text for the scene builders that import it
 * statically. A caller creates a rectangle with Rect, places it, passes it to Text, and may pass
 * the resulting label to Localized.
 */
using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Scenes;

/// <summary>Small interface pieces the game scene's builders share: a rectangle on the interface layer and a plain or outlined label.</summary>
internal static class SceneUi
{
    internal static RectTransform Rect(string _name, RectTransform _parent)
    {
        var e = new Entity(_name, _parent.Transform) { Layer = Layers.UI };
        return e.AddComponent<RectTransform>();
    }

    /// <summary>
    /// The label goes on the rectangle's own entity, not a child. It takes no raycasts, so a
    /// caption over a button does not catch the tap, and markup in the text is not interpreted.
    /// </summary>
    internal static Label Text(RectTransform _rect, string _text, float _size, Color _color, bool _outline)
    {
        var label = _rect.Entity.AddComponent<Label>();
        label.Text = _text;
        label.FontSize = _size;
        label.Color = _color;
        label.RichText = false;
        label.RaycastTarget = false;
        if (_outline)
        {
            var outline = _rect.Entity.AddComponent<Outline>();
            outline.EffectColor = new Color(0.1f, 0.12f, 0.2f, 0.85f);
            outline.EffectDistance = new Vector2(3f, -3f);
        }
        return label;
    }

    internal static void Localized(Label _label, string _key) =>
        _label.Entity.AddComponent<LocalizedText>().m_Key = _key;
}
