using Skidspot.Engine.Services;

namespace Skidspot.Game.Shop;

/// <summary>One stored ownership list ("SkinsData" or "TrailsData"), entries in number order.</summary>
public sealed class SkinsModel
{
    public List<SkinModel> SkinsList = new();

    /// <summary>The first entry with that id (exact, case-sensitive), or null.</summary>
    public SkinModel? Find(string _id)
    {
        foreach (var s in SkinsList)
            if (s is not null && string.Equals(s.SkinId, _id, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>
    /// Reads the list stored under <paramref name="_key"/>. A damaged text (cut off, not JSON, another shape,
    /// a null or empty list) reads as the catalogue's list rebuilt from what could be read, never as an empty
    /// one, so no screen mistakes an owned car for a locked one; <see cref="OwnershipRecord.Repair"/> stores that.
    /// </summary>
    public static SkinsModel Load(string _key)
    {
        string text = Prefs.GetString(_key, "");
        if (!OwnershipRecord.IsWellFormed(text))
        {
            var (prefix, count) = OwnershipRecord.CatalogueOf(_key);
            return OwnershipRecord.Rebuild(text, prefix, count, out _);
        }
        var model = PlainJson.Deserialize<SkinsModel>(text);
        model.SkinsList ??= new List<SkinModel>();
        return model;
    }

    /// <summary>Stores the whole list under <paramref name="_key"/>, replacing the old text.</summary>
    public void Save(string _key) => Prefs.SetString(_key, PlainJson.Serialize(this));

    /// <summary>
    /// Opens an item in the list as stored now (load, change, save in one call), so an unlock made by
    /// another screen since a display copy was taken is never undone. False when the id is unknown.
    /// </summary>
    public static bool Unlock(string _key, string _id)
    {
        var model = Load(_key);
        var entry = model.Find(_id);
        if (entry is null) return false;
        entry.IsOpen = true;
        model.Save(_key);
        return true;
    }
}
