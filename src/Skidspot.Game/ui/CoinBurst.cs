using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Rendering;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Ui;

/// <summary>The coin burst every reward screen throws when it credits coins, and its switched-off prototype.</summary>
public static class CoinBurst
{
    /// <summary>
    /// The prototype under <paramref name="_screen"/>: a switched-off holder whose child "CoinBurst" the
    /// screen copies (live) at <paramref name="_position"/> from the screen's centre. Each copy carries a
    /// <typeparamref name="TFeedback"/> that plays it and gives its sound and touch (the game's
    /// <c>CoinParticlesScript</c>): the kit draws, the game's sound layer is heard.
    /// </summary>
    public static Entity Prototype<TFeedback>(Transform _screen, Vector2 _position) where TFeedback : Component, new()
    {
        var holder = Widgets.Element("CoinBurstPrototype", _screen);
        holder.Entity.SetActive(false);
        var burst = Widgets.Place("CoinBurst", holder.Transform, new(0.5f, 0.5f), new(10, 10), _position);
        Configure(burst.Entity.AddComponent<UiParticles>());
        burst.Entity.AddComponent<TFeedback>();
        return burst.Entity;
    }

    /// <summary>The coins of a burst: thrown up and out, falling back a little, then flying home half a second in.</summary>
    public static void Configure(UiParticles _particles)
    {
        _particles.Sprite = ScreenArt.Coin;
        _particles.PlayOnStart = false;
        _particles.MaxParticles = 32;
        _particles.BurstCount = 22;
        _particles.Duration = 0.1f;
        _particles.Lifetime = new FloatRange(1.3f, 1.6f);
        _particles.Speed = new FloatRange(380f, 900f);
        _particles.Size = new FloatRange(44f, 64f);
        _particles.Spin = new FloatRange(-200f, 200f);
        _particles.Gravity = 700f;
        _particles.Drag = 3.2f;
        _particles.HomeAfter = 0.55f;
        _particles.HomeSpeed = 2600f;
        _particles.FadeOut = 0.2f;
    }
}
