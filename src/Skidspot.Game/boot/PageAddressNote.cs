using Skidspot.Engine.Core;
using Skidspot.Engine.UI;

namespace Skidspot.Game.Boot;

/// <summary>
/// On the consent panel's text: when the player taps Terms of Use or Privacy Policy the text says which
/// address is opening in the browser, or, when no browser could be started, that it did not open and
/// where the page is, so the address can be read and typed or copied. The panel's own words come back
/// when it is closed.
/// </summary>
public sealed class PageAddressNote : Component
{
    private static readonly List<PageAddressNote> s_Shown = new();

    private Label? m_Label;
    private string? m_Original;

    protected override void OnEnable()
    {
        m_Label = GetComponent<Label>();
        if (!s_Shown.Contains(this)) s_Shown.Add(this);
    }

    protected override void OnDisable()
    {
        s_Shown.Remove(this);
        if (m_Label is not null && m_Original is not null) m_Label.Text = m_Original;
        m_Original = null;
    }

    /// <summary>Every shown panel's text tells of <paramref name="_url"/>; <paramref name="_opened"/> says whether a browser started.</summary>
    public static void Tell(string _url, bool _opened)
    {
        string text = GameRuntime.Current.Localization.Get(_opened ? "page_opening" : "page_not_opened", _url);
        foreach (var note in s_Shown)
        {
            if (note.m_Label is null || !note.IsActiveAndEnabled) continue;
            note.m_Original ??= note.m_Label.Text;
            note.m_Label.Text = text;
        }
    }
}
