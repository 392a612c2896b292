using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Game.Boot;
using Skidspot.Game.Core;

namespace Skidspot.Tools.LevelParts;

/// <summary>
/// `level-flatten [TEMPLATE...] [--digests] [--root DIR]`: prints the canonical flattening of templates
/// (nested templates expanded, every entity, pose, component and non-default field), or with `--digests`
/// one "name digest" line each, the form kept in the level equality test. A TEMPLATE without '/' is a
/// level in "Levels/"; none means every level there.
/// </summary>
public static class LevelFlattenCommand
{
    public const string Name = "level-flatten";
    public const string Summary = "print the expanded entity tree of levels or any template (--digests for the equality test's table)";

    public static int Run(string[] args)
    {
        var names = new List<string>();
        bool digests = false;
        string root = GameLauncher.ResourceRoot;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--digests": digests = true; break;
                case "--root" when i + 1 < args.Length: root = args[++i]; break;
                case "-h" or "--help":
                    Console.WriteLine("usage: level-flatten [TEMPLATE...] [--digests] [--root DIR]");
                    return 0;
                default:
                    if (args[i].StartsWith('-')) { Console.Error.WriteLine($"level-flatten: unknown option {args[i]}"); return 2; }
                    names.Add(args[i]);
                    break;
            }
        }

        using var runtime = new GameRuntime { Resources = new ResourceStore(root) };
        GameLayers.Define();
        if (names.Count == 0)
            foreach (var path in runtime.Resources.List<Template>("Levels")) names.Add(path["Levels/".Length..]);
        foreach (var name in names)
        {
            var path = name.Contains('/') ? name : "Levels/" + name;
            Template? template;
            try { template = runtime.Resources.Load<Template>(path); }
            catch (ContentException e) { Console.Error.WriteLine(e.Message); return 1; }
            if (template is null) { Console.Error.WriteLine($"level-flatten: no template \"{path}\""); return 1; }
            Console.Write(digests ? $"{name} {TemplateFlattening.Digest(template.Prototype)}\n" : TemplateFlattening.Describe(template.Prototype));
        }
        return 0;
    }
}
