using System.Numerics;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Automation;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Core;

/// <summary>
/// A small strip under the level title while progress is not reaching the disk (a full disk, a read-only
/// or vanished folder, a store that could not be opened at all). It takes no touches and covers nothing the
/// player needs. While it shows, the store is written again every <see cref="RetrySeconds"/>; when a write
/// goes through the strip says so for <see cref="RecoveredSeconds"/> and goes away.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string NoticeName = "SaveNotice";
    public const string FailingKey = "save_failing";
    public const string WorkingKey = "save_working";
    public const float RetrySeconds = 2f;
    public const float RecoveredSeconds = 3f;

    /// <summary>Over every screen, under the house ad.</summary>
    public const int SortOrder = 950;

    public RectTransform? m_Strip;
    public Label? m_Label;
    public Image? m_Background;
    private bool m_Failing;
    private float m_SinceRetry;
    private float m_RecoveredLeft;

    /// <summary>Whether the strip says that progress is not being saved.</summary>
    public bool IsWarning => m_Failing;

    /// <summary>Whether the strip is on screen (warning, or the short "saved again").</summary>
    public bool IsShown => m_Strip is not null && m_Strip.Entity.ActiveSelf;

    /// <summary>Makes the notice in the scene that outlives scene loads, once per run.</summary>
    public static SaveNotice Ensure()
    {
        if (Live is { IsDestroyed: false } live && live.Runtime == GameRuntime.Current) return live;
        SaveNotice notice;
        using (GameRuntime.Current.BeginBuild())
        {
            var root = new Entity("SaveNoticeCanvas") { Layer = Layers.UI };
            root.AddComponent<RectTransform>();
            root.AddComponent<Canvas>().SortOrder = SortOrder;
            root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
            notice = root.AddComponent<SaveNotice>();
            var strip = Widgets.Place(NoticeName, root.Transform, new Vector2(0.5f, 1f), new Vector2(600, 58), new Vector2(0, -372));
            notice.m_Background = Widgets.Panel(strip, Theme.NoticeStrip, Theme.NoticeRed.WithAlpha(0.92f));
            var text = Widgets.Element("Text", strip.Transform);
            text.Stretch();
            notice.m_Label = Widgets.Text(text, "", 25, Color.White);
            strip.Entity.AddComponent<ScreenMarker>();
            strip.Entity.SetActive(false);
            notice.m_Strip = strip;
            root.SurviveSceneChanges();
        }
        Live = notice;
        notice.Runtime = GameRuntime.Current;
        return notice;
    }

    private static SaveNotice? Live;
    private GameRuntime? Runtime;

    protected override void OnUpdate()
    {
        var prefs = GameRuntime.Current.Prefs;
        float dt = Time.DeltaTime;
        if (prefs.CannotSave)
        {
            m_SinceRetry += dt;
            if (m_SinceRetry >= RetrySeconds)
            {
                m_SinceRetry = 0f;
                prefs.RetrySave();
            }
        }
        else
        {
            m_SinceRetry = 0f;
        }

        bool failing = prefs.CannotSave;
        if (failing && !m_Failing) Show(FailingKey, Theme.NoticeRed, "Save:Failing");
        else if (!failing && m_Failing)
        {
            Show(WorkingKey, Theme.Mint, "Save:Working");
            m_RecoveredLeft = RecoveredSeconds;
        }
        m_Failing = failing;

        if (!failing && m_RecoveredLeft > 0f)
        {
            m_RecoveredLeft -= dt;
            if (m_RecoveredLeft <= 0f) m_Strip?.Entity.SetActive(false);
        }
    }

    private void Show(string _key, Color _color, string _event)
    {
        if (m_Label is not null) m_Label.Text = GameRuntime.Current.Localization.Get(_key);
        if (m_Background is not null) m_Background.Color = _color.WithAlpha(0.92f);
        m_Strip?.Entity.SetActive(true);
        GameEvents.Record(_event);
    }
}
