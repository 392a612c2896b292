using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;
using Skidspot.Engine.UI;
using Skidspot.Game.Audio;
using Skidspot.Game.Automation;
using Skidspot.Game.Ui;

namespace Skidspot.Game.Shop;

/// <summary>
/// One card of the skins or trails grid: the icon tinted by ownership, the ring that marks the chosen
/// (or, for a blogger car, the marked-to-buy) item, and the button. Pressing an owned card chooses it and
/// stores the choice at once; pressing a locked blogger car marks it for purchase; other locked cards
/// cannot be pressed. Its type decides which page it talks to and which preference it writes.
/// </summary>
public sealed class SkinMenuItem : Component
{
    public event Action<string>? Action_Selected;
    public event Action<string, int>? Action_BlogerSkinToBuy;

    public Image? m_SelectIcon;
    public Image? m_SkinIcon;
    public Button? m_SelectButton;
    public Color m_OpenColor = Color.White;
    public Color m_ClosedColor = new(0.32f, 0.34f, 0.45f, 0.85f);

    /// <summary>Card face, tinted by category; dimmed while locked.</summary>
    public Image? m_Background;

    /// <summary>The padlock of a locked card that cannot be bought here.</summary>
    public Entity? m_LockIcon;

    /// <summary>The price tag of a locked blogger car.</summary>
    public Entity? m_PriceTag;
    public Label? m_PriceText;

    public bool m_IsOpen;
    public bool m_IsSelected;
    public string m_SkinId = "";
    public int m_Price;
    [NonSerialized] public SkinsMenuScript? m_SkinsController;
    [NonSerialized] public TrailsMenuScript? m_TrailsMenuScript;
    public SkinType m_SkinType;

    [NonSerialized] private Action<string>? m_OnPageSelected;
    [NonSerialized] private bool m_IsSubscribed;

    public SkinType GetSkinType => m_SkinType;
    public bool GetIsOpen => m_IsOpen;
    public string GetSkinId => m_SkinId;

    public bool SetIsSelected
    {
        set
        {
            m_IsSelected = value;
            ShowMark(value);
        }
    }

    /// <summary>
    /// A card cloned from <paramref name="_template"/> under <paramref name="_container"/>, named after the
    /// record's id and filled from the record and its entry in <paramref name="_list"/> (a record the
    /// stored list does not know, from an older list, shows as locked rather than failing). Null when
    /// the template has no card component.
    /// </summary>
    public static SkinMenuItem? Create(Entity _template, Transform _container, SkinData _data, SkinsModel _list, SkinsMenuScript? _skins, TrailsMenuScript? _trails)
    {
        var clone = Entity.Instantiate(_template, _container);
        clone.Name = _data.GetSkinId;
        clone.SetActive(true);
        var item = clone.GetComponent<SkinMenuItem>();
        if (item is null) return null;
        var entry = _list.Find(_data.GetSkinId) ?? new SkinModel { SkinId = _data.GetSkinId };
        item.SetControllers(_skins, _trails);
        item.SetData(entry, _data);
        return item;
    }

    public void SetControllers(SkinsMenuScript? _skins, TrailsMenuScript? _trails)
    {
        m_SkinsController = _skins;
        m_TrailsMenuScript = _trails;
    }

    public void SetData(SkinModel _model, SkinData _data)
    {
        m_SkinId = _model.SkinId;
        if (m_SkinIcon is not null) m_SkinIcon.Sprite = _data.GetSkinSprite;
        m_SkinType = _data.GetSkinType;
        m_IsOpen = _model.IsOpen;
        if (m_SelectButton is not null) m_SelectButton.Interactable = m_IsOpen || m_SkinType == SkinType.Bloger;
        m_Price = _data.GetPrice;
        if (m_Background is not null) m_Background.Color = ShopPalette.CardColor(m_SkinType);
        if (m_PriceText is not null) m_PriceText.Text = ShopPalette.Format(m_Price);
        SetState();
    }

    /// <summary>Hides the mark (a blogger car's purchase mark); the chosen state is unchanged.</summary>
    public void DeselectToBuy() => ShowMark(false);

    /// <summary>Turns a locked card into an owned one and chooses it at once.</summary>
    public void OpenSkin()
    {
        if (m_SelectButton is not null) m_SelectButton.Interactable = true;
        m_IsOpen = true;
        SetState();
        SelectButtonClick();
    }

    public void SelectButtonClick()
    {
        if (AudioManager.Exists) AudioManager.Instance.PlaySoundEffect(SoundType.MenuTap);
        if (m_IsOpen)
        {
            if (m_SkinType == SkinType.Trail) SkinsCatalogue.ChooseTrail(m_SkinId);
            else SkinsCatalogue.ChooseSkin(m_SkinId);
            GameEvents.Record("Shop:Choose:" + m_SkinId);
            Action_Selected?.Invoke(m_SkinId);
        }
        else if (m_SkinType == SkinType.Bloger)
        {
            Action_BlogerSkinToBuy?.Invoke(m_SkinId, m_Price);
            ShowMark(true);
        }
    }

    /// <summary>A page's choice changed: the mark shows exactly on the chosen card.</summary>
    public void SkinSelected(string _skinId) => SetIsSelected = string.Equals(_skinId, m_SkinId, StringComparison.Ordinal);

    private void SetState()
    {
        ShowMark(m_IsOpen);
        if (m_SkinIcon is not null) m_SkinIcon.Color = m_IsOpen ? m_OpenColor : m_ClosedColor;
        if (m_Background is not null)
        {
            var face = ShopPalette.CardColor(m_SkinType);
            m_Background.Color = m_IsOpen ? face : Color.Lerp(face, Theme.LockedCard, 0.6f);
        }
        bool forSale = !m_IsOpen && m_SkinType == SkinType.Bloger;
        m_LockIcon?.SetActive(!m_IsOpen && !forSale);
        m_PriceTag?.SetActive(forSale);
    }

    private void ShowMark(bool _shown) => m_SelectIcon?.Entity.SetActive(_shown);

    protected override void OnStart()
    {
        m_SelectButton?.OnClick.AddListener(SelectButtonClick);
        Subscribe();
    }

    protected override void OnEnable()
    {
        // The first enable comes before start, when the page is not known yet; start subscribes then.
        if (m_SkinsController is not null || m_TrailsMenuScript is not null) Subscribe();
    }

    protected override void OnDisable()
    {
        if (!m_IsSubscribed) return;
        m_IsSubscribed = false;
        if (m_SkinType == SkinType.Trail) { if (m_TrailsMenuScript is not null) m_TrailsMenuScript.Action_SkinSelected -= m_OnPageSelected; }
        else if (m_SkinsController is not null) m_SkinsController.Action_SkinSelected -= m_OnPageSelected;
    }

    private void Subscribe()
    {
        if (m_IsSubscribed) return;
        m_OnPageSelected ??= SkinSelected;
        if (m_SkinType == SkinType.Trail)
        {
            if (m_TrailsMenuScript is null) return;
            m_TrailsMenuScript.Action_SkinSelected += m_OnPageSelected;
        }
        else
        {
            if (m_SkinsController is null) return;
            m_SkinsController.Action_SkinSelected += m_OnPageSelected;
        }
        m_IsSubscribed = true;
    }
}
