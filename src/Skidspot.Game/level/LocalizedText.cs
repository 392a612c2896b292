using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Level;

/// <summary>Fills the label on its entity with the text of a localization key when it starts (the tables are loaded by then).</summary>
public sealed class LocalizedText : Component
{
    public string m_Key = "";

    protected override void OnStart()
    {
        var label = GetComponent<Label>();
        if (label is not null && m_Key.Length > 0) label.Text = GameRuntime.Current.Localization.Get(m_Key);
    }
}
