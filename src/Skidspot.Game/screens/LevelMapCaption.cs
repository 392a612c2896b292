using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Screens;

/// <summary>
/// Fills the label on its entity with a localized text whose numbered placeholders take the given
/// numbers ("BLOCK {0}", "LEVELS {0}–{1}") when it starts, once the tables are loaded.
/// </summary>
public sealed class LevelMapCaption : Component
{
    public string m_Key = "";
    public int[] m_Args = Array.Empty<int>();

    protected override void OnStart()
    {
        var label = GetComponent<Label>();
        if (label is null || m_Key.Length == 0) return;
        var args = new object[m_Args.Length];
        for (int i = 0; i < m_Args.Length; i++) args[i] = m_Args[i];
        label.Text = GameRuntime.Current.Localization.Get(m_Key, args);
    }
}
