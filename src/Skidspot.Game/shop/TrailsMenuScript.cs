/*
 * Makes one card per trail when the component is created and keeps track of the current trail and
 * its card. Each card gets the SkinsModel loaded from Constants.TrailsData. A pick comes back
 * through the card's Action_Selected to SkinSelected, which stores the choice, has PreviewCombiner
 * build a new preview if one exists, and then raises Action_SkinSelected.
 */
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.UI;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>
/// The trails page of the garage: one card per trail, locked or owned as stored, and the choice of the
/// trail the wheels leave behind. Trails are won in the chest room, never sold here.
/// </summary>
public sealed class TrailsMenuScript : Component
{
    public event Action<string>? Action_SkinSelected;

    public SkinData[] m_Trails = [];
    public RectTransform? m_TrailsContainer;
    public Entity? m_SkinMenuTemplate;
    [NonSerialized] public SkinMenuItem?[] m_TrailMenuItems = [];
    [NonSerialized] public SkinMenuItem? m_CurrentItem;
    [NonSerialized] public SkinsModel m_TrailData = new();
    [NonSerialized] public Template? m_CurrentTrail;
    [NonSerialized] private Action<string>? m_OnItemSelected;

    public Template? GetTrail => m_CurrentTrail;

    protected override void OnCreate()
    {
        m_TrailData = SkinsModel.Load(Constants.TrailsData);
        m_OnItemSelected = SkinSelected;
        string current = SkinsCatalogue.CurrentTrailId;
        // Slots match m_Trails by index and stay null where no card was made, so loops over this
        // array must test for null.
        m_TrailMenuItems = new SkinMenuItem?[m_Trails.Length];
        for (int i = 0; i < m_Trails.Length; i++)
            m_TrailMenuItems[i] = m_TrailsContainer is null ? null : CreateItem(m_Trails[i], current, m_TrailsContainer);
    }

    private SkinMenuItem? CreateItem(SkinData _data, string _current, RectTransform _container)
    {
        if (m_SkinMenuTemplate is null) return null;
        var item = SkinMenuItem.Create(m_SkinMenuTemplate, _container.Transform, _data, m_TrailData, null, this);
        if (item is null) return null;
        // If no trail has the current id, m_CurrentItem and m_CurrentTrail both stay null.
        if (string.Equals(item.GetSkinId, _current, StringComparison.Ordinal))
        {
            item.SetIsSelected = true;
            m_CurrentItem = item;
            m_CurrentTrail = _data.GetSkin;
        }
        else
        {
            item.SetIsSelected = false;
        }
        item.Action_Selected += m_OnItemSelected;
        return item;
    }

    public void SkinSelected(string _code)
    {
        // The choice is stored before CreatePreview runs, so GetTrail already returns the new
        // trail during that call.
        m_CurrentTrail = SkinData.Find(m_Trails, _code)?.GetSkin;
        foreach (var item in m_TrailMenuItems)
            if (item is not null && string.Equals(item.GetSkinId, _code, StringComparison.Ordinal)) m_CurrentItem = item;
        if (PreviewCombiner.Exists) PreviewCombiner.Instance.CreatePreview();
        Action_SkinSelected?.Invoke(_code);
    }

    protected override void OnDisable()
    {
        // Removes the same stored delegate that CreateItem added, so each card drops its reference
        // to this page.
        foreach (var item in m_TrailMenuItems)
            if (item is not null) item.Action_Selected -= m_OnItemSelected;
    }
}
