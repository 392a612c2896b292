using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Ui;

/// <summary>The reward screens' coin read-out in the top right corner: a dark pill with the coin and the balance.</summary>
public static class CoinCounter
{
    /// <summary>Builds it under <paramref name="_screen"/> on a pill of <paramref name="_plate"/>; coin bursts fly to the coin.</summary>
    public static (Image Coin, Label Text) Build(Transform _screen, Color _plate)
    {
        var pill = Widgets.Place("CoinCounter", _screen, new(1f, 1f), new(236, 70), new(-142, -52));
        Widgets.Shape(pill, UiShapes.RoundedRect(38), _plate);
        var coin = Widgets.Place("CoinImage", pill.Transform, new(0f, 0.5f), new(80, 80), new(30, 2));
        var image = Widgets.Shape(coin, ScreenArt.Coin, Color.White);
        var text = Widgets.Place("CoinsText", pill.Transform, new(0f, 0.5f), new(150, 70), new(150, 0));
        var label = Widgets.Text(text, "0", 44, Color.White);
        label.BestFit = true;
        label.MinFontSize = 26;
        return (image, label);
    }
}
