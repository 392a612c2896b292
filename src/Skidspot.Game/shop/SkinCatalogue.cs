using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Game.Shop;

/// <summary>
/// The authored records of every skin and trail, held by the root of the template
/// <see cref="TemplatePath"/>. Screens that need a record's icon, price or category look it up here with
/// <see cref="SkinData.Find"/>; ownership lives in the preference store, not here.
/// </summary>
public sealed class SkinCatalogue : Component
{
    public const string TemplatePath = "Catalogue/Skins";

    /// <summary>Skins 1 to 36, in number order.</summary>
    public SkinData[] m_Skins = [];

    /// <summary>Trails 1 to 9, in number order.</summary>
    public SkinData[] m_Trails = [];

    public IReadOnlyList<SkinData> GetSkins => m_Skins;
    public IReadOnlyList<SkinData> GetTrails => m_Trails;

    /// <summary>The catalogue of the game's resource folder, or null when it has none.</summary>
    public static SkinCatalogue? Load() =>
        Resources.Load<Template>(TemplatePath)?.Prototype.GetComponent<SkinCatalogue>();

    /// <summary>The ids of the skins of one category, in number order (the reward screens' pools).</summary>
    public string[] IdsOf(SkinType _type)
    {
        int count = 0;
        foreach (var s in m_Skins) if (s.m_SkinType == _type) count++;
        var ids = new string[count];
        int i = 0;
        foreach (var s in m_Skins) if (s.m_SkinType == _type) ids[i++] = s.m_SkinId;
        return ids;
    }

    /// <summary>The record of a skin or trail id, or null.</summary>
    public SkinData? Find(string _id) =>
        _id.StartsWith(SkinsCatalogue.TrailPrefix, StringComparison.Ordinal) ? SkinData.Find(m_Trails, _id) : SkinData.Find(m_Skins, _id);
}
