/*
 * Rewrites level templates to use shared parts, cuts a new part out of a level, and re-lays
 * template files. The command line is first split into the resource folder and the remaining
 * words, and the first of those words picks the operation. Converting loads the candidate parts
 * once, then walks each level from the top down, asks the matcher for an instance of each part,
 * and swaps in the cheapest one that saves enough text. Extracting copies one entity, makes its
 * field references relative to itself and writes it out, leaving the level file as it was.
 */
using System.Text.Json.Nodes;

namespace Skidspot.Tools.LevelParts;

/// <summary>
/// `level-parts convert [LEVEL...]`: rewrites level templates written out in full as instances of the parts in
/// "Rigs/", wherever a part builds an entity with few overrides. `level-parts extract LEVEL PATH PART`: writes
/// the entity at PATH of a level as a new part. Both work on the source resource folder (found from the current
/// directory, or `--resources DIR`); `level-flatten --digests` before and after shows nothing changed.
/// `level-parts format [FILE...]` lays template files out as the tools write them.
/// </summary>
public static class LevelPartsCommand
{
    public const string Name = "level-parts";
    public const string Summary = "rewrite levels as instances of the parts in Rigs/ (convert [LEVEL...]), or make a part from a level's entity (extract)";

    /// <summary>An instance is used when its overrides are under this share of the entity written out.</summary>
    private const double MaxOverrideShare = 0.4;

    public static int Run(string[] args)
    {
        // The option is taken out wherever it stands, so the operation and its arguments keep
        // their positions in what is left.
        var rest = new List<string>();
        string? resources = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--resources" && i + 1 < args.Length) resources = args[++i];
            else rest.Add(args[i]);
        }
        resources ??= FindResources();
        if (resources is null)
        {
            Console.Error.WriteLine("level-parts: run it inside the repository, or give --resources DIR");
            return 2;
        }
        if (rest.Count >= 1 && rest[0] == "convert") return Convert(resources, rest[1..]);
        if (rest.Count >= 1 && rest[0] == "format") return Format(resources, rest[1..]);
        if (rest.Count == 4 && rest[0] == "extract") return Extract(resources, rest[1], rest[2], rest[3]);
        Console.Error.WriteLine("usage: level-parts convert [LEVEL...] | extract LEVEL ENTITY/PATH Rigs/Part | format [FILE...]  [--resources DIR]");
        return 2;
    }

    /// <summary>
    /// Climbs from the current directory to the drive root and returns the first ancestor that
    /// holds the source resource folder, or null when none does.
    /// </summary>
    private static string? FindResources()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Skidspot.Game", "Resources");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static int Convert(string resources, List<string> levels)
    {
        var parts = new List<(string Path, JsonObject Json)>();
        // The ordinal order makes results repeatable: when two parts cost the same, the walk keeps
        // the one listed first.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(resources, "Rigs"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var json = JsonLayout.Read(file);
            if (json.ContainsKey("template") || Nests(json)) continue; // only plain parts are matched
            // The key is the resource path as templates name it, with forward slashes and no
            // extension: Rigs/Props/Cone.json becomes "Rigs/Props/Cone".
            var rel = Path.GetRelativePath(resources, file).Replace('\\', '/');
            parts.Add((rel[..^".json".Length], json));
        }
        if (levels.Count == 0)
            levels.AddRange(Directory.EnumerateFiles(Path.Combine(resources, "Levels"), "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal)!);
        foreach (var level in levels)
        {
            var file = Path.Combine(resources, "Levels", level + ".json");
            var json = JsonLayout.Read(file);
            // Taken now because the write below replaces the file whose old size is reported.
            long before = new FileInfo(file).Length;
            int used = 0;
            // The level's root entity is never swapped itself. Paths start below it with an empty
            // prefix, so its name appears in none of them, while its layer is handed down for
            // children that set none.
            if (json["children"] is JsonArray children) Walk(children, "", json["layer"]?.ToJsonString(), parts, ref used);
            JsonLayout.Write(file, json);
            Console.WriteLine($"{level}: {before} -> {new FileInfo(file).Length} bytes, {used} instances");
        }
        return 0;
    }

    /// <summary>Lays out template files the way the tools write them (comments are dropped); none: every file in Levels/ and Rigs/.</summary>
    private static int Format(string resources, List<string> files)
    {
        if (files.Count == 0)
            foreach (var folder in new[] { "Levels", "Rigs" })
                files.AddRange(Directory.EnumerateFiles(Path.Combine(resources, folder), "*.json", SearchOption.AllDirectories));
        foreach (var file in files) JsonLayout.Write(file, JsonLayout.Read(file));
        return 0;
    }

    private static bool Nests(JsonObject entity) =>
        entity["children"] is JsonArray c && c.Any(n => n is JsonObject o && (o.ContainsKey("template") || Nests(o)));

    /// <summary>
    /// Replaces entities in the array in place and counts them in used. The layer is the JSON text
    /// of the nearest ancestor's layer, or null if none sets one; the matcher needs it because an
    /// unset layer is inherited.
    /// </summary>
    private static void Walk(JsonArray children, string parentPath, string? layer, List<(string Path, JsonObject Json)> parts, ref int used)
    {
        for (int i = 0; i < children.Count; i++)
        {
            // An entity that is already an instance is left alone together with its subtree, so
            // converting a level again does not touch earlier results.
            if (children[i] is not JsonObject entity || entity.ContainsKey("template")) continue;
            var name = entity["name"]?.GetValue<string>() ?? "Entity";
            var path = parentPath.Length == 0 ? name : parentPath + "/" + name;
            JsonObject? best = null;
            int bestSize = int.MaxValue;
            foreach (var (partPath, part) in parts)
            {
                var instance = PartMatcher.Match(entity, path, layer, partPath, part);
                if (instance is null) continue;
                int size = PartMatcher.OverrideSize(instance);
                if (size < bestSize) { best = instance; bestSize = size; }
            }
            int written = JsonLayout.Inline(entity).Length;
            // Both limits must hold. For an entity of 1000 characters on one line, the overrides
            // may take at most 399 and the whole instance, with its part path, name and pose, at
            // most 499.
            if (best is not null && bestSize < MaxOverrideShare * written && JsonLayout.Inline(best).Length * 2 < written)
            {
                // The subtree now comes from the part, so the walk does not go down into it.
                // Assigning by index keeps the sibling order and is allowed within this counting
                // loop.
                children[i] = best;
                used++;
                continue;
            }
            // Without a good enough part for the whole entity, its children are tried one by one.
            if (entity["children"] is JsonArray grand) Walk(grand, path, entity["layer"]?.ToJsonString() ?? layer, parts, ref used);
        }
    }

    private static int Extract(string resources, string level, string entityPath, string partPath)
    {
        var json = JsonLayout.Read(Path.Combine(resources, "Levels", level + ".json"));
        // Each path segment picks the first child with that name. A missing step turns found into
        // null, which carries through the remaining segments to the error below.
        JsonObject? found = json;
        foreach (var name in entityPath.Split('/'))
            found = (found?["children"] as JsonArray)?.OfType<JsonObject>().FirstOrDefault(c => c["name"]?.GetValue<string>() == name);
        if (found is null) { Console.Error.WriteLine($"level-parts: no entity \"{entityPath}\" in {level}"); return 1; }
        // The clone keeps the loaded level unchanged. Position and rotation belong to the place in
        // the level, so they are dropped; scale stays in the part.
        var part = found.DeepClone().AsObject();
        part.Remove("position");
        part.Remove("rotation");
        var outside = new List<string>();
        // This runs before anything is created on disk, so a list that refers outside the part
        // stops the command without leaving a file.
        Rebase(part, entityPath, outside);
        foreach (var field in outside) Console.WriteLine($"{partPath}: {field} referred outside the part and is left out: each instance sets it");
        var file = Path.Combine(resources, partPath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        JsonLayout.Write(file, part);
        Console.WriteLine($"{partPath}: {new FileInfo(file).Length} bytes");
        return 0;
    }

    /// <summary>Makes references relative to the part's root; fields referring outside it are dropped (and named in <paramref name="outside"/>).</summary>
    private static void Rebase(JsonNode? node, string prefix, List<string> outside)
    {
        switch (node)
        {
            case JsonObject o:
                // The copy made by ToList allows fields to be removed during the loop.
                foreach (var (key, v) in o.ToList())
                {
                    if (v is JsonObject r && r.Count == 1 && r["ref"] is JsonValue rv)
                    {
                        // With the prefix "Yard/Car", "Yard/Car" becomes "." and "Yard/Car/Door"
                        // becomes "Door". "Yard/Cargo" counts as outside, because the slash is
                        // part of the test.
                        var path = rv.GetValue<string>();
                        if (path == prefix) r["ref"] = ".";
                        else if (path.StartsWith(prefix + "/", StringComparison.Ordinal)) r["ref"] = path[(prefix.Length + 1)..];
                        else { o.Remove(key); outside.Add(key); }
                    }
                    else Rebase(v, prefix, outside);
                }
                return;
            // Dropping an element would change the list's length and shift the others, so an
            // outside reference here is an error rather than an omission.
            case JsonArray a:
                foreach (var v in a)
                {
                    if (v is JsonObject r && r.Count == 1 && r["ref"] is JsonValue rv && !rv.GetValue<string>().StartsWith(prefix + "/", StringComparison.Ordinal) && rv.GetValue<string>() != prefix)
                        throw new InvalidDataException($"a list refers outside the part (\"{rv.GetValue<string>()}\")");
                    Rebase(v, prefix, outside);
                }
                return;
        }
    }
}
