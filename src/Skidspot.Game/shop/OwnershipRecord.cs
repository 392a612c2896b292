using System.Text;
using System.Text.Json;
using Skidspot.Engine.Services;
using Skidspot.Game.Core;

namespace Skidspot.Game.Shop;

/// <summary>
/// Keeps a stored ownership list ("SkinsData", "TrailsData") readable. A list that is cut off, not JSON, of
/// another shape, null or empty is rebuilt in the stored form: every id of the catalogue in number order,
/// each open when the damaged text still says so, and the first one (the car and trail every player starts
/// with) always open. Nothing owned is ever lost by a rebuild. A well-formed list is left as it is, even a
/// short one.
/// </summary>
public static class OwnershipRecord
{
    /// <summary>The catalogue's ids for a list key: "Skin_1".."Skin_36" or "Trail_1".."Trail_9".</summary>
    public static (string Prefix, int Count) CatalogueOf(string _key) => _key == Constants.TrailsData
        ? (SkinsCatalogue.TrailPrefix, Constants.PlayerPref_TrailsCount)
        : (SkinsCatalogue.SkinPrefix, Constants.PlayerPref_SkinsCount);

    /// <summary>
    /// The list stored under <paramref name="_key"/>, rebuilt and stored again when it was damaged; a missing
    /// or empty text gives (and stores) the first-run list. True when the stored text had to be replaced.
    /// </summary>
    public static bool Repair(string _key)
    {
        string text = Prefs.GetString(_key, "");
        var (prefix, count) = CatalogueOf(_key);
        var rebuilt = Rebuild(text, prefix, count, out bool whole);
        if (whole && !string.IsNullOrEmpty(text)) return false;
        rebuilt.Save(_key);
        return true;
    }

    /// <summary>
    /// The catalogue's whole list with what <paramref name="_text"/> still says is open; <paramref name="_whole"/>
    /// says whether the text was a well-formed list that needs no rebuilding.
    /// </summary>
    public static SkinsModel Rebuild(string? _text, string _prefix, int _count, out bool _whole)
    {
        var open = new HashSet<string>(StringComparer.Ordinal);
        bool readable = TryReadOpenIds(_text, open, out var ids);
        var model = SkinsCatalogue.NewList(_prefix, _count);
        foreach (var entry in model.SkinsList)
            if (open.Contains(entry.SkinId)) entry.IsOpen = true;
        _whole = readable && ids.Count > 0;
        return model;
    }

    /// <summary>Whether <paramref name="_text"/> is a well-formed, non-empty list (the form this game writes).</summary>
    public static bool IsWellFormed(string? _text) =>
        TryReadOpenIds(_text, new HashSet<string>(StringComparer.Ordinal), out var ids) && ids.Count > 0;

    /// <summary>
    /// Reads entry by entry, so a list cut off in the middle still gives every entry before the cut. False
    /// when anything in the text was not of the stored form.
    /// </summary>
    private static bool TryReadOpenIds(string? _text, HashSet<string> _open, out List<string> _ids)
    {
        _ids = new List<string>();
        if (string.IsNullOrEmpty(_text)) return false;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(_text));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            bool sawList = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isList = reader.ValueTextEquals("SkinsList");
                reader.Read();
                if (!isList || reader.TokenType != JsonTokenType.StartArray)
                {
                    reader.Skip();
                    return false;
                }
                sawList = true;
                while (reader.Read() && reader.TokenType == JsonTokenType.StartObject)
                {
                    string? id = null;
                    bool isOpen = false;
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        if (reader.ValueTextEquals("SkinId"))
                        {
                            reader.Read();
                            id = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                        }
                        else if (reader.ValueTextEquals("IsOpen"))
                        {
                            reader.Read();
                            isOpen = reader.TokenType == JsonTokenType.True;
                        }
                        else
                        {
                            reader.Read();
                            reader.Skip();
                        }
                    }
                    if (reader.TokenType != JsonTokenType.EndObject) return false;
                    if (id is null) continue;
                    _ids.Add(id);
                    if (isOpen) _open.Add(id);
                }
                if (reader.TokenType != JsonTokenType.EndArray) return false;
            }
            return sawList && reader.TokenType == JsonTokenType.EndObject && !reader.Read();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Cut off or not JSON: what was read up to here stands.
            return false;
        }
    }
}
