using System.Globalization;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Dev;

/// <summary>
/// A test build's panel for trying input settings: a sensitivity in steps of 0.05 and a switch between
/// two input modes, both stored. Nothing in the game reads them yet; they are there for play testers.
/// </summary>
public sealed class InputEditor : Component
{
    public const string SensitivityKey = "Sensitivity";
    public const string DefaultInputKey = "DefaultInput";
    public const float Step = 0.05f;

    public Button? m_ReduceButton;
    public Button? m_IncreaseButton;
    public Button? m_SwitchInputButton;
    public Label? m_SensitivityText;
    public Label? m_SwitcherText;
    public float m_Sensitivity;
    public bool m_IsDefaultInput;

    protected override void OnStart()
    {
        m_ReduceButton?.OnClick.AddListener(Reduce);
        m_IncreaseButton?.OnClick.AddListener(Increase);
        m_SwitchInputButton?.OnClick.AddListener(SwitchInput);
        var prefs = GameRuntime.Current.Prefs;
        m_Sensitivity = prefs.GetFloat(SensitivityKey, 0f);
        m_IsDefaultInput = prefs.GetInt(DefaultInputKey, 1) == 1;
        UpdateValues();
    }

    public void Reduce()
    {
        m_Sensitivity -= Step;
        UpdateValues();
    }

    public void Increase()
    {
        m_Sensitivity += Step;
        UpdateValues();
    }

    public void SwitchInput()
    {
        m_IsDefaultInput = !m_IsDefaultInput;
        GameRuntime.Current.Prefs.SetInt(DefaultInputKey, m_IsDefaultInput ? 1 : 0);
        UpdateValues();
    }

    /// <summary>Shows the values (the sensitivity in hundredths, truncated) and stores the sensitivity.</summary>
    public void UpdateValues()
    {
        // A hair of tolerance: 0.05 steps are not exact in binary, and −0.1 must read −10, not −9.
        int hundredths = (int)(m_Sensitivity * 100f + (m_Sensitivity < 0f ? -1e-3f : 1e-3f));
        if (m_SensitivityText is not null) m_SensitivityText.Text = hundredths.ToString(CultureInfo.InvariantCulture);
        if (m_SwitcherText is not null) m_SwitcherText.Text = m_IsDefaultInput ? "Switch To Exp Input" : "Switch To Default Input";
        GameRuntime.Current.Prefs.SetFloat(SensitivityKey, m_Sensitivity);
    }
}
