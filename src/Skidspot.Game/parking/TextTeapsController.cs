using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Game.Core;

namespace Skidspot.Game.Parking;

/// <summary>Creates the floating texts of the game scene: praise at a park, "+N" for bonus coins.</summary>
public sealed class TextTeapsController : Singleton<TextTeapsController>
{
    /// <summary>The text prototype: an inactive entity with a <see cref="TextTeap"/>, cloned for each text.</summary>
    public Entity? m_TextTeapTemplate;

    /// <summary>Localization keys of the praise words.</summary>
    public string[] m_TeapTexts = [];

    public Vector2 m_TopPosition = new(0f, 250f);
    public Vector2 m_BotPosition = new(0f, -250f);
    public Vector2 m_leftTopPosition = new(-150f, 250f);

    /// <summary>A random praise word over the road.</summary>
    public TextTeap? CreateTextTeap()
    {
        if (m_TeapTexts.Length == 0) return null;
        var runtime = GameRuntime.Current;
        string key = m_TeapTexts[runtime.Random.Range(0, m_TeapTexts.Length)];
        return Create(runtime.Localization.Get(key), m_TopPosition);
    }

    public TextTeap? CenterBonusCoinsCenter(int _rewardValue) => Create("+" + _rewardValue.ToString(System.Globalization.CultureInfo.InvariantCulture), m_TopPosition);

    public TextTeap? BotBonusCoins(int _coins) => Create("+" + _coins.ToString(System.Globalization.CultureInfo.InvariantCulture), m_BotPosition);

    public TextTeap? CloseParkingText() => Create("So close", m_leftTopPosition);

    /// <summary>The text under localization key <paramref name="_key"/> over the road (the endings of splashes, falls and wrong bays).</summary>
    public TextTeap? CreateLocalizedText(string _key) => Create(GameRuntime.Current.Localization.Get(_key), m_TopPosition);

    /// <summary>Localization key of the text shown when the car stops short of everything.</summary>
    public const string TooShortKey = "miss_too_short";

    /// <summary>The car ran out of speed without parking or hitting anything.</summary>
    public TextTeap? TooShortText() => Create(GameRuntime.Current.Localization.Get(TooShortKey), m_TopPosition);

    /// <summary>
    /// Takes away every text still floating, at once: a screen that covers the road (the chest room) opens
    /// on the frame of the last park, and a praise word left rising would sit over its title.
    /// </summary>
    public void ClearTexts()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).Entity;
            var teap = child.GetComponent<TextTeap>();
            if (teap is null) continue;
            Engine.Tweening.Tweens.Kill(teap);
            child.SetActive(false);
            Destroy(child);
        }
    }

    private TextTeap? Create(string _text, Vector2 _position)
    {
        if (m_TextTeapTemplate is null) return null;
        var clone = Entity.Instantiate(m_TextTeapTemplate, Transform);
        clone.SetActive(true);
        var teap = clone.GetComponent<TextTeap>();
        teap?.AnimateText(_text, _position);
        return teap;
    }
}
