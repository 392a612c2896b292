using System.Reflection;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Content;

/// <summary>
/// Component types by name, among the loaded assemblies that reference the engine. A simple name
/// ("Animator") must be unique; a full name ("Skidspot.Game.Level.LevelScript") always works.
/// Assemblies loaded later are picked up the next time a name is not found.
/// </summary>
internal static class ComponentTypes
{
    private static readonly object Gate = new();
    private static Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private static Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);
    private static int _scannedAssemblies = -1;

    /// <summary>The component type called <paramref name="name"/>; the error text says why when there is none.</summary>
    public static Type? Find(string name, out string? error)
    {
        lock (Gate)
        {
            if (TryFind(name, out var type, out error)) return type;
            if (AppDomain.CurrentDomain.GetAssemblies().Length != _scannedAssemblies)
            {
                Scan();
                if (TryFind(name, out type, out error)) return type;
            }
            return null;
        }
    }

    private static bool TryFind(string name, out Type? type, out string? error)
    {
        error = null;
        type = null;
        if (_byFullName.TryGetValue(name, out type)) return true;
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) { type = list[0]; return true; }
            var names = new List<string>();
            foreach (var t in list) names.Add(t.FullName!);
            names.Sort(StringComparer.Ordinal);
            error = $"component type name \"{name}\" is ambiguous ({string.Join(", ", names)}); use the full name";
            return true;
        }
        error = $"unknown component type \"{name}\"";
        return false;
    }

    private static void Scan()
    {
        LoadReferencedGameAssemblies();
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        var bySimple = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        var byFull = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var a in assemblies)
        {
            if (!TypeShape.IsGameAssembly(a)) continue;
            Type?[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t is null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                if (!bySimple.TryGetValue(t.Name, out var list)) bySimple[t.Name] = list = new List<Type>();
                list.Add(t);
                byFull[t.FullName!.Replace('+', '.')] = t;
            }
        }
        _bySimpleName = bySimple;
        _byFullName = byFull;
        _scannedAssemblies = AppDomain.CurrentDomain.GetAssemblies().Length;
    }

    /// <summary>
    /// .NET loads an assembly only when code first touches one of its types, so a tool that loads a
    /// template before using any game type would not find the game's components. Load what the
    /// program's own assemblies reference (framework assemblies aside) before looking.
    /// </summary>
    private static void LoadReferencedGameAssemblies()
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            known.Add(a.GetName().Name ?? "");
            if (TypeShape.IsGameAssembly(a)) pending.Enqueue(a);
        }
        if (Assembly.GetEntryAssembly() is { } entry) pending.Enqueue(entry);
        while (pending.Count > 0)
        {
            foreach (var name in pending.Dequeue().GetReferencedAssemblies())
            {
                var simple = name.Name ?? "";
                if (IsFramework(simple) || !known.Add(simple)) continue;
                try
                {
                    var loaded = Assembly.Load(name);
                    if (TypeShape.IsGameAssembly(loaded)) pending.Enqueue(loaded);
                }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
                {
                    // Not shipped with this program: it cannot hold a component anyone uses.
                }
            }
        }
    }

    private static bool IsFramework(string name) =>
        name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) ||
        name is "mscorlib" or "netstandard";
}
