using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Boot;

/// <summary>
/// Gives the label on its entity the text of <see cref="m_Key"/> in the current language. Looked up when it
/// starts, so the scene's language choice (made when its scene is created) has been made by then.
/// </summary>
public sealed class LocalizedLabel : Component
{
    public string m_Key = "";

    protected override void OnStart() => Refresh();

    /// <summary>Looks the text up again (after a language change).</summary>
    public void Refresh()
    {
        var label = GetComponent<Label>();
        if (label is not null && m_Key.Length > 0) label.Text = GameRuntime.Current.Localization.Get(m_Key);
    }
}
