using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Car;

namespace Skidspot.Game.Dev;

/// <summary>
/// A test build's list of numbered buttons that jump straight to any level. While the list is open the
/// touch controls are off, so taps on it never aim the car.
/// </summary>
public sealed class LevelSelector : Component
{
    public ScrollRect? ButtonsContainer;
    public Button? OpenCloseButton;
    public Entity? ButtonTemplate;
    /// <summary>The button of one mechanic's test sub-level: an inactive prototype with a <see cref="SelectMechanic"/>; the list shows one per mechanic after the levels.</summary>
    public Entity? MechanicButtonTemplate;
    public int levelcount = 53;

    /// <summary>Folders of test levels (one mechanic or look each), listed after the numbered levels.</summary>
    public static readonly string[] TestLevelFolders = { "Themes/Preview" };

    /// <summary>What opens and closes with the list: the list itself, or the panel around it.</summary>
    public Entity? m_Panel;

    protected override void OnStart()
    {
        OpenCloseButton?.OnClick.AddListener(OpenClose);
        var content = ButtonsContainer?.Content;
        if (ButtonTemplate is null || content is null) return;
        for (int i = 0; i < levelcount; i++)
        {
            var button = Entity.Instantiate(ButtonTemplate, content.Transform);
            button.SetActive(true);
            var select = button.GetComponent<SelectLevel>();
            if (select is not null) select.SetLevelIndex = i;
        }
        foreach (var folder in TestLevelFolders)
        {
            foreach (var path in GameRuntime.Current.Resources.List<Engine.Content.Template>(folder))
            {
                var button = Entity.Instantiate(ButtonTemplate, content.Transform);
                button.SetActive(true);
                var select = button.GetComponent<SelectLevel>();
                if (select is not null) select.SetTestLevel = path;
            }
        }
        if (MechanicButtonTemplate is null) return;
        foreach (var name in Level.MechanicLevels.Names)
        {
            var button = Entity.Instantiate(MechanicButtonTemplate, content.Transform);
            button.SetActive(true);
            var select = button.GetComponent<SelectMechanic>();
            if (select is not null) select.SetMechanic = name;
        }
    }

    /// <summary>Shows or hides the list; touch play works exactly while it is hidden.</summary>
    public void OpenClose()
    {
        if (ButtonsContainer is null) return;
        var list = m_Panel ?? ButtonsContainer.Entity;
        list.SetActive(!list.ActiveSelf);
        if (InputController.Exists) InputController.Instance.Enabled = !list.ActiveSelf;
    }
}
