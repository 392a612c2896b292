using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Ui;

/// <summary>Fills the label on its entity with the text of a localization key when it starts (the tables are loaded by then).</summary>
public sealed class LocalizedText : Component
{
    public string m_Key = "";

    /// <summary>Values for the text's {0}, {1}… places, if it has any.</summary>
    public string[] m_Args = [];

    protected override void OnStart()
    {
        var label = GetComponent<Label>();
        if (label is null || m_Key.Length == 0) return;
        var localization = GameRuntime.Current.Localization;
        label.Text = m_Args.Length == 0 ? localization.Get(m_Key) : localization.Get(m_Key, (object[])m_Args);
    }
}
