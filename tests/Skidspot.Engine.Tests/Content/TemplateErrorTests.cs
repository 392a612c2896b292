/*
 * Feeds malformed templates to a ResourceStore and checks the ContentException that each load
 * raises. Cases pairs a template's JSON with a fragment of the expected message, and Probe wraps a
 * few fields in a complete template so that a row shows little more than its mistake. The theory
 * writes the JSON to Templates/Broken.json in a temporary folder and expects the load to fail. It
 * then replaces the file with a good one and loads it through the same store.
 */
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Content;

/// <summary>Each malformed template fails its load with a message naming the file and the problem.</summary>
public sealed class TemplateErrorTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "skidspot-templates-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceStore _store;

    public TemplateErrorTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Templates"));
        Directory.CreateDirectory(Path.Combine(_root, "Sprites"));
        // With a real image present, the rows that name Sprites/dot fail on the form of the value
        // or the type of the field, not on a missing file.
        File.Copy(Path.Combine(TemplateLoadTests.FixtureRoot, "Sprites", "dot.png"), Path.Combine(_root, "Sprites", "dot.png"));
        _store = new ResourceStore(_root);
        _runtime.Resources = _store;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Takes the inner JSON of the component, without braces; the two dollar signs keep single
    /// braces literal. The child Body has a Target and the root has none, so references can miss in
    /// two ways: "Body/Wheel" finds no entity, while "." finds the root but no Target on it.
    /// </summary>
    private static string Probe(string fields) => $$"""{ "components": [ { "type": "KindsProbe", {{fields}} } ], "children": [ { "name": "Body", "components": [ { "type": "Target" } ] } ] }""";

    /// <summary>
    /// Messages narrow down from entity to component to field, and array elements count from zero:
    /// the true in [1, true] is m_Ints[1]. JSON positions count from one, so the stray brace in the
    /// first row, its 32nd character, is at position 32. The words after that position come from
    /// System.Text.Json and not from the engine.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "{ \"name\": \"A\", \"components\": [ }", "invalid JSON at line 1, position 32: '}' is an invalid start of a value." },
        { "{\n  \"name\": \"A\",\n  \"active\": tru\n}", "invalid JSON at line 3" },
        { "[1, 2]", "must be a JSON object" },
        { "{ \"name\": \"A\", \"active\": \"yes\" }", "entity \"A\", \"active\": expected true or false, got the text \"yes\"" },
        { "{ \"name\": \"A\", \"colour\": \"red\" }", "entity \"A\": unknown key \"colour\"" },
        { "{ \"layer\": \"NoSuchLayer\" }", "unknown layer \"NoSuchLayer\"" },
        { "{ \"layer\": 40 }", "layer name or an index 0 to 31" },
        { "{ \"position\": [1, 2] }", "\"position\": expected an array of 3 numbers" },
        { "{ \"children\": [ { \"name\": \"A/B\" } ] }", "contains '/'" },
        { "{ \"components\": [ { \"m_Int\": 1 } ] }", "component 0: has no \"type\" text" },
        { "{ \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "component 0: unknown component type \"NoSuchThing\"" },
        { "{ \"components\": [ { \"type\": \"Twin\" } ] }", "\"Twin\" is ambiguous (Skidspot.Engine.Tests.Content.TwinA.Twin, Skidspot.Engine.Tests.Content.TwinB.Twin)" },
        { Probe("\"m_Nope\": 1"), "component KindsProbe: KindsProbe has no field or settable property \"m_Nope\"" },
        { Probe("\"int\": 1"), "(did you mean \"m_Int\"?)" },
        { Probe("\"m_Int\": \"seven\""), "field m_Int: expected an integer, got the text \"seven\"" },
        { Probe("\"m_Int\": 1.5"), "field m_Int: expected a 32-bit integer, got the number 1.5" },
        { Probe("\"m_Byte\": 300"), "field m_Byte: expected a Byte, got the number 300" },
        { Probe("\"m_Bool\": 1"), "field m_Bool: expected true or false, got the number 1" },
        { Probe("\"m_Mood\": \"Furious\""), "Mood has no member \"Furious\" (members: Calm, Angry)" },
        { Probe("\"m_V3\": [1, 2, \"x\"]"), "field m_V3: expected an array of 3 numbers" },
        { Probe("\"m_Hex\": \"#12\""), "field m_Hex: expected a colour" },
        { Probe("\"m_Ints\": [1, true]"), "field m_Ints[1]: expected an integer, got true" },
        { Probe("\"m_Sounds\": [ { \"m_Volume\": \"loud\" } ]"), "field m_Sounds[0], field m_Volume: expected a number" },
        { Probe("\"m_Sounds\": [ { \"m_Pitch\": 1 } ]"), "SoundEntry has no field or settable property \"m_Pitch\"" },
        { Probe("\"m_V2\": null"), "field m_V2: cannot be null" },
        { Probe("\"m_Target\": \"Body\""), "field m_Target: expected a reference {\"ref\": \"Child/Grandchild\"} to a Target" },
        { Probe("\"m_Wheel\": { \"ref\": \"Body/Wheel\" }"), "field m_Wheel: broken reference \"Body/Wheel\": no entity at that path" },
        { Probe("\"m_Target\": { \"ref\": \".\" }"), "field m_Target: broken reference \".\": that entity has no Target" },
        { Probe("\"m_Self\": { \"ref\": \"Body\", \"extra\": 1 }"), "exactly one member" },
        { Probe("\"m_Sprite\": { \"res\": \"Sprites/none\" }"), "field m_Sprite: broken reference: no Sprite resource \"Sprites/none\"" },
        { Probe("\"m_Sprite\": \"Sprites/dot\""), "field m_Sprite: expected a resource {\"res\": \"Folder/Name\"}" },
        { Probe("\"m_Int\": { \"res\": \"Sprites/dot\" }"), "a field of type Int32 cannot hold a resource" },
        { Probe("\"m_Other\": { \"res\": \"Templates/Sub\" }"), "resource \"Templates/Sub\" cannot be loaded: Templates/Sub.json: invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Malformed_template_names_the_file_and_the_problem(string json, string problem)
    {
        File.WriteAllText(Path.Combine(_root, "Templates", "Broken.json"), json);
        // Written for each case, but only the m_Other row refers to it. There the nested failure
        // is quoted inside the message, while File still names Broken.json.
        File.WriteAllText(Path.Combine(_root, "Templates", "Sub.json"), "{ oops");
        var e = Assert.Throws<ContentException>(() => _store.Load<Template>("Templates/Broken"));
        Assert.StartsWith("Templates/Broken.json: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal("Templates/Broken.json", e.File);

        // A failed load leaves nothing behind: fix the file and it loads.
        File.WriteAllText(Path.Combine(_root, "Templates", "Broken.json"), "{ \"name\": \"Fixed\" }");
        // Same store and same path as the failed load, so a remembered failure would show here.
        Assert.Equal("Fixed", _store.Load<Template>("Templates/Broken")!.Prototype.Name);
        // The single root is the Fixed prototype; an entity left over from the failed load would
        // make it two.
        Assert.Single(_store.PrototypeScene.Roots);
    }
}
