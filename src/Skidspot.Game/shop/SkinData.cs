using Skidspot.Engine.Content;

namespace Skidspot.Game.Shop;

/// <summary>An authored record of one skin or trail: id, category, price, icon and template.</summary>
public sealed class SkinData
{
    public int m_Price;
    public Sprite? m_SkinSprite;
    public string m_SkinId = "";
    public Template? m_SkinObject;
    public SkinType m_SkinType;

    public int GetPrice => m_Price;
    public Sprite? GetSkinSprite => m_SkinSprite;
    public string GetSkinId => m_SkinId;
    public Template? GetSkin => m_SkinObject;
    public SkinType GetSkinType => m_SkinType;

    /// <summary>The first record in <paramref name="_records"/> with that id (exact, case-sensitive), or null.</summary>
    public static SkinData? Find(IReadOnlyList<SkinData> _records, string _id)
    {
        foreach (var r in _records)
            if (string.Equals(r.m_SkinId, _id, StringComparison.Ordinal)) return r;
        return null;
    }
}
