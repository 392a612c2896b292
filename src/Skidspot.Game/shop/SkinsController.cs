using Skidspot.Engine.Content;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>Hands the game scene the templates of the chosen skin and trail.</summary>
public sealed class SkinsController : Singleton<SkinsController>
{
    private Template? m_CurrentSkin;
    private Template? m_CurrentTrailEffect;

    /// <summary>The chosen skin's car-body template; null when the resource folder has none for the stored id.</summary>
    public Template? GetCurrentSkin => m_CurrentSkin;

    /// <summary>The chosen trail's effect template; null when the resource folder has none for the stored id.</summary>
    public Template? GetCurrentTrail => m_CurrentTrailEffect;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        m_CurrentSkin = Resources.Load<Template>("Skins/" + SkinsCatalogue.CurrentSkinId);
        m_CurrentTrailEffect = Resources.Load<Template>("Trails/" + SkinsCatalogue.CurrentTrailId);
    }
}
