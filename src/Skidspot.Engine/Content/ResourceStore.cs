using System.Collections;
using System.Text.Json;
using Skidspot.Engine.Animation;
using Skidspot.Engine.Core;
using Skidspot.Engine.Scenes;

namespace Skidspot.Engine.Content;

/// <summary>
/// Content loaded by path from the resource folder: templates (.json), sprites (.png), sounds (.wav),
/// animation clips (.json) and texts (.txt, .json as text). Paths have no extension and use '/'.
/// Loads are cached by path and type. A missing resource gives null; a file that exists but cannot
/// be read throws a <see cref="ContentException"/> naming the file and the problem.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<Type, (string[] Extensions, Func<string, string, byte[], object>? Decode)> _kinds = new()
    {
        [typeof(Template)] = ([".json"], null),
        [typeof(Sprite)] = ([".png"], SpriteDecoder.Decode),
        [typeof(AudioClip)] = ([".wav"], WavReader.Read),
        [typeof(TextAsset)] = ([".txt", ".json"], static (path, file, bytes) => new TextAsset(path, TextDecoder.Decode(file, bytes))),
        [typeof(AnimationClip)] = ([".json"], AnimationClipReader.Read),
    };

    private readonly Dictionary<(string Path, Type Type), object> _cache = new();
    private readonly Dictionary<string, Template> _loadingTemplates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string File, JsonDocument Json)> _templateSources = new(StringComparer.Ordinal);

    public ResourceStore(string rootFolder)
    {
        Root = rootFolder;
        PrototypeScene = new Scene("Prototypes", hidden: true);
    }

    public string Root { get; }

    /// <summary>Raised for every resource <see cref="UnloadUnused"/> drops, so a back end can free what it made for it.</summary>
    public event Action<object>? ResourceUnloaded;

    /// <summary>Holds the prototypes of loaded templates; never updated, searched or unloaded by scene loads.</summary>
    internal Scene PrototypeScene { get; }

    internal int CachedCount => _cache.Count;

    /// <summary>Whether <paramref name="type"/> is a kind of resource this store loads (and so a template field may name one).</summary>
    public bool IsResourceType(Type type) => _kinds.ContainsKey(type);

    /// <summary>
    /// Teaches the store another kind of resource: files with one of <paramref name="extensions"/>
    /// (".mix") decoded by <paramref name="decode"/> (resource path, file name for messages, bytes).
    /// The decoder throws <see cref="ContentException"/> for a file it cannot read.
    /// </summary>
    public void RegisterKind<T>(Func<string, string, byte[], T> decode, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        if (extensions.Length == 0) throw new ArgumentException("Name at least one file extension.", nameof(extensions));
        if (_kinds.ContainsKey(typeof(T))) throw new InvalidOperationException($"{typeof(T).Name} resources are already known.");
        _kinds[typeof(T)] = (extensions, (path, file, bytes) => decode(path, file, bytes));
    }

    /// <summary>The resource at <paramref name="path"/> as T, or null when there is none.</summary>
    public T? Load<T>(string path) where T : class => (T?)Load(path, typeof(T));

    /// <summary>The resource at <paramref name="path"/> of the given resource type, or null when there is none.</summary>
    public object? Load(string path, Type type)
    {
        if (!_kinds.TryGetValue(type, out var kind))
            throw new ArgumentException($"{type.Name} is not a resource type (templates, sprites, audio clips, animation clips, texts and registered kinds are).", nameof(type));
        var key = NormalizePath(path);
        if (key is null) return null;
        if (_cache.TryGetValue((key, type), out var cached)) return cached;
        if (type == typeof(Template) && _loadingTemplates.TryGetValue(key, out var inProgress)) return inProgress;

        foreach (var ext in kind.Extensions)
        {
            var full = System.IO.Path.Combine(Root, key + ext);
            if (!File.Exists(full)) continue;
            var file = key + ext;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(full); }
            catch (IOException e) { throw new ContentException(file, "cannot be read: " + e.Message, e); }
            catch (UnauthorizedAccessException e) { throw new ContentException(file, "cannot be read: " + e.Message, e); }
            var value = kind.Decode is null ? LoadTemplate(key, file, bytes) : kind.Decode(key, file, bytes);
            _cache[(key, type)] = value;
            return value;
        }
        return null;
    }

    /// <summary>Paths (without extension) of every resource of type T directly in <paramref name="folder"/>, in ordinal order.</summary>
    public IReadOnlyList<string> List<T>(string folder) where T : class
    {
        if (!_kinds.TryGetValue(typeof(T), out var kind))
            throw new ArgumentException($"{typeof(T).Name} is not a resource type.", nameof(T));
        var exts = kind.Extensions;
        var key = folder.Length == 0 || folder == "/" ? "" : NormalizePath(folder);
        var result = new List<string>();
        if (key is null) return result;
        var dir = System.IO.Path.Combine(Root, key);
        if (!Directory.Exists(dir)) return result;
        foreach (var full in Directory.EnumerateFiles(dir))
        {
            var ext = System.IO.Path.GetExtension(full);
            if (Array.IndexOf(exts, ext) < 0) continue;
            var name = System.IO.Path.GetFileNameWithoutExtension(full);
            var path = key.Length == 0 ? name : key + "/" + name;
            if (!result.Contains(path)) result.Add(path);
        }
        result.Sort(StringComparer.Ordinal);
        return result;
    }

    /// <summary>
    /// Drops the cached sprites, audio clips and texts that nothing refers to any more. A resource
    /// counts as referred to when a field of a component in a loaded scene (the active one or the
    /// one that survives scene changes), of a cached template's prototype or of a record, array or
    /// list reached from those holds it. Templates and animation clips stay cached. Whoever still
    /// holds a dropped resource elsewhere keeps a working object; the next load reads the file again.
    /// </summary>
    public void UnloadUnused()
    {
        var walk = new ReferenceWalk();
        if (GameRuntime.HasCurrent)
        {
            var scenes = GameRuntime.Current.Scenes;
            foreach (var root in scenes.ActiveScene.Roots) walk.Visit(root);
            foreach (var root in scenes.PersistentScene.Roots) walk.Visit(root);
        }
        foreach (var value in _cache.Values)
            if (value is Template or AnimationClip) walk.Visit(value);

        List<(string, Type)>? drop = null;
        foreach (var (key, value) in _cache)
        {
            if (value is not (Sprite or AudioClip or TextAsset) || walk.Seen(value)) continue;
            (drop ??= new()).Add(key);
        }
        if (drop is null) return;
        foreach (var key in drop)
        {
            var value = _cache[key];
            _cache.Remove(key);
            ResourceUnloaded?.Invoke(value);
        }
    }

    /// <summary>
    /// The parsed JSON of the template file at <paramref name="key"/> (a normalised path), for templates
    /// nested in others: read once per store and kept, so a part used by many levels is parsed once.
    /// Null when there is no such file; a file that cannot be read or parsed throws.
    /// </summary>
    internal (string File, JsonElement Root)? TemplateSource(string key)
    {
        if (_templateSources.TryGetValue(key, out var known)) return (known.File, known.Json.RootElement);
        var file = key + ".json";
        var full = System.IO.Path.Combine(Root, file);
        if (!File.Exists(full)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (IOException e) { throw new ContentException(file, "cannot be read: " + e.Message, e); }
        catch (UnauthorizedAccessException e) { throw new ContentException(file, "cannot be read: " + e.Message, e); }
        var json = JsonText.Parse(file, bytes);
        _templateSources[key] = (file, json);
        return (file, json.RootElement);
    }

    private Template LoadTemplate(string key, string file, byte[] bytes)
    {
        Template? template = null;
        try
        {
            return TemplateReader.Read(this, key, file, bytes, t =>
            {
                template = t;
                _loadingTemplates[key] = t;
            });
        }
        catch
        {
            if (template is not null) PrototypeScene.RemoveRoot(template.Prototype);
            throw;
        }
        finally
        {
            _loadingTemplates.Remove(key);
        }
    }

    /// <summary>A safe relative path with '/' separators, or null for one that leaves the resource folder.</summary>
    internal static string? NormalizePath(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/').Trim('/');
        if (p.Length == 0 || p.Contains(':') || p.Contains('\0') || System.IO.Path.IsPathRooted(p)) return null;
        foreach (var part in p.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return null;
        return p;
    }

    /// <summary>Follows references from entities and resources through component fields, collections and records.</summary>
    private sealed class ReferenceWalk
    {
        private readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
        private readonly Stack<object> _pending = new();

        public bool Seen(object o) => _seen.Contains(o);

        public void Visit(object start)
        {
            Push(start);
            while (_pending.Count > 0) Expand(_pending.Pop());
        }

        private void Push(object? o)
        {
            if (o is null || o is string || o.GetType().IsPrimitive) return;
            if (o.GetType().IsValueType)
            {
                if (!TypeShape.HoldsNoReferences(o.GetType())) ExpandFields(o);
                return;
            }
            if (_seen.Add(o)) _pending.Push(o);
        }

        private void Expand(object o)
        {
            switch (o)
            {
                case Template t: Push(t.Prototype); return;
                case Entity e:
                    foreach (var c in e.ComponentList) Push(c);
                    foreach (var child in e.Transform.ChildList) Push(child.Entity);
                    return;
                case Transform tr: Push(tr.Entity); return;
                case Component c: Push(c.Entity); ExpandFields(c); return;
                case Sprite or AudioClip or TextAsset or AnimationClip: return;
                case IDictionary d:
                    foreach (var k in d.Keys) Push(k);
                    foreach (var v in d.Values) Push(v);
                    return;
            }
            var shape = TypeShape.Of(o.GetType());
            switch (shape.Kind)
            {
                case ShapeKind.Array when !TypeShape.HoldsNoReferences(shape.ElementType!):
                case ShapeKind.List:
                case ShapeKind.HashSet:
                    foreach (var item in (IEnumerable)o) Push(item);
                    return;
                case ShapeKind.Record:
                    ExpandFields(o);
                    return;
            }
        }

        private void ExpandFields(object o)
        {
            foreach (var slot in FieldPlan.Of(o.GetType()).ReferenceFields) Push(slot.Get(o));
        }
    }
}
