/*
 * Checks how a level template that places other templates is built, overridden and rejected. The
 * constructor makes a temporary resource folder with the rig Rigs/Spot in it; each test then
 * writes its own JSON files, loads Levels/L through the store and inspects the prototype's entity
 * tree or the exception. The Tag and m_Peer values of the Target components show which override
 * won and which entity a reference reached. Files must be written before the load that reads them.
 * xUnit creates a new instance of the class for each test case, so folder, store and runtime are
 * not shared between cases.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Content;

/// <summary>Templates placed inside templates: instances, their overrides, their references and their errors.</summary>
public sealed class NestedTemplateTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    /// <summary>
    /// The GUID gives each test case a folder of its own, so cases that reuse a name such as
    /// Levels/L cannot read each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "skidspot-nested-" + Guid.NewGuid().ToString("N"));
    private readonly ResourceStore _store;

    public NestedTemplateTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Rigs"));
        Directory.CreateDirectory(Path.Combine(_root, "Levels"));
        _store = new ResourceStore(_root);
        _runtime.Resources = _store;
        // A spot: the root refers to its own marker; two lamps share a name.
        Write("Rigs/Spot", """
            { "name": "Spot", "layer": "UI", "position": [9, 9, 9],
              "components": [ { "type": "Target", "Tag": "spot", "m_Peer": { "ref": "Marker" } } ],
              "children": [
                { "name": "Marker", "position": [0, 1, 0], "components": [ { "type": "Target", "Tag": "marker" } ] },
                { "name": "Lamp", "position": [-1, 0, 0], "components": [ { "type": "Target", "Tag": "left" } ] },
                { "name": "Lamp", "position": [1, 0, 0], "components": [ { "type": "Target", "Tag": "right" } ] } ] }
            """);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Takes a path without extension, in the form that Load and the "template" key use:
    /// "Rigs/Spot" becomes Rigs/Spot.json under the temporary root. It creates no folders, so a
    /// path outside Rigs and Levels throws unless its folder is made first.
    /// </summary>
    private void Write(string path, string json) => File.WriteAllText(Path.Combine(_root, path + ".json"), json);

    /// <summary>
    /// Fetches the Target at a path below root. A path that finds nothing, or an entity without a
    /// Target, ends in a NullReferenceException here or in the caller, which fails the test.
    /// </summary>
    private static Target T(Entity root, string path) => root.Transform.Find(path)!.Entity.GetComponent<Target>()!;

    /// <summary>
    /// Places the rig three times under Part. First and Second bring their own name and pose; the
    /// third gives neither and falls back on what Rigs/Spot says. A "ref" is resolved from the root
    /// of the file it is written in: "Marker" in the rig means the marker of that instance,
    /// "Part/Second/Marker" in the level starts at the level's root.
    /// </summary>
    [Fact]
    public void Instances_take_their_own_name_and_pose_and_their_references_stay_inside_them()
    {
        Write("Levels/L", """
            { "components": [ { "type": "Target", "m_Peer": { "ref": "Part/Second/Marker" } } ],
              "children": [ { "name": "Part", "children": [
                { "template": "Rigs/Spot", "name": "First", "position": [-3, 0, 20] },
                { "template": "Rigs/Spot", "name": "Second", "position": [3, 0, 24], "rotation": [0, 90, 0], "scale": 2 },
                { "template": "Rigs/Spot" } ] } ] }
            """);
        // Prototype is the built tree that Instantiate clones, so most checks can read it without
        // making a clone.
        var root = _store.Load<Template>("Levels/L")!.Prototype;
        var part = root.Transform.Find("Part")!;

        Assert.Equal(["First", "Second", "Spot"], part.ChildList.Select(c => c.Name));
        Near(new Vector3(-3, 0, 20), part.Find("First")!.LocalPosition);
        // The rotation in the JSON reads back as Euler angles in degrees, and the single number 2
        // for the scale as (2, 2, 2).
        Near(new Vector3(0, 90, 0), part.Find("Second")!.LocalEulerAngles);
        Near(new Vector3(2, 2, 2), part.Find("Second")!.LocalScale);
        Near(new Vector3(9, 9, 9), part.Find("Spot")!.LocalPosition); // no pose of its own: the nested root's
        // The level names no layer, so the rig's "UI" stays on the instance root and passes down
        // to Marker, which names none either.
        Assert.Equal(Layers.UI, part.Find("First")!.Entity.Layer);
        Assert.Equal(Layers.UI, part.Find("First/Marker")!.Entity.Layer);

        // Each instance's reference points at its own marker; the level's own reference reaches into an instance.
        Assert.Same(T(root, "Part/First/Marker"), T(root, "Part/First").m_Peer);
        Assert.Same(T(root, "Part/Second/Marker"), T(root, "Part/Second").m_Peer);
        Assert.Same(T(root, "Part/Second/Marker"), root.GetComponent<Target>()!.m_Peer);

        // A clone is wired to its own counterparts, as for any template.
        var clone = _store.Load<Template>("Levels/L")!.Instantiate();
        Assert.Same(T(clone, "Part/First/Marker"), T(clone, "Part/First").m_Peer);
        // Both markers carry the tag "marker", so only object identity tells a correctly wired
        // clone from one that still points into the prototype.
        Assert.NotSame(T(root, "Part/First/Marker"), T(clone, "Part/First").m_Peer);
    }

    /// <summary>
    /// A combines "set", "remove", added components and added children, while B uses the same rig
    /// untouched and shows that A's changes do not leak into it. Paths in "set" and "remove" start
    /// at the instance, with "." for its root, but a "ref" inside an override starts at the level's
    /// root, hence "A/Lamp" and not "Lamp".
    /// </summary>
    [Fact]
    public void Set_remove_children_and_components_change_one_instance_only()
    {
        // The number after # counts siblings of the same name from zero, as they stand in the rig
        // before anything is removed. Lamp#1 is therefore the lamp tagged "right" even though
        // Lamp#0 is removed by the same instance; counted after the removal, it would match
        // nothing and the load would fail.
        Write("Levels/L", """
            { "children": [
              { "template": "Rigs/Spot", "name": "A", "layer": "Default",
                "set": {
                  ".": { "Target": { "Tag": "changed", "enabled": false } },
                  "Marker": { "active": false, "position": [0, 2, 0], "Target": { "m_Peer": { "ref": "A/Lamp" } } },
                  "Lamp#1": { "Target": { "Tag": "second lamp" } } },
                "remove": [ "Lamp#0" ],
                "components": [ { "type": "KindsProbe", "m_Target": { "ref": "A/Extra" } } ],
                "children": [ { "name": "Extra", "components": [ { "type": "Target", "Tag": "added" } ] } ] },
              { "template": "Rigs/Spot", "name": "B" } ] }
            """);
        var root = _store.Load<Template>("Levels/L")!.Prototype;
        var a = root.Transform.Find("A")!;

        Assert.Equal("changed", T(root, "A").Tag);
        Assert.False(T(root, "A").Enabled);
        Assert.Equal(Layers.Default, a.Entity.Layer);
        Assert.Equal(Layers.Default, a.Find("Marker")!.Entity.Layer); // children inherit the instance's layer
        Assert.False(a.Find("Marker")!.Entity.ActiveSelf);
        Near(new Vector3(0, 2, 0), a.Find("Marker")!.LocalPosition);
        Assert.Equal(["Marker", "Lamp", "Extra"], a.ChildList.Select(c => c.Name)); // the first lamp went; added ones come last
        Assert.Equal("second lamp", T(root, "A/Lamp").Tag);
        // The rig has two lamps when the override names "A/Lamp", yet the reference must end on
        // the one that is left, so it has to be resolved with the removal already done.
        Assert.Same(T(root, "A/Lamp"), T(root, "A/Marker").m_Peer);
        // The instance adds both the KindsProbe and the child it refers to, so the reference can
        // resolve only once the added children exist.
        Assert.Same(T(root, "A/Extra"), a.Entity.GetComponent<KindsProbe>()!.m_Target);

        var b = root.Transform.Find("B")!;
        Assert.Equal("spot", T(root, "B").Tag);
        Assert.True(T(root, "B").Enabled);
        Assert.Equal(Layers.UI, b.Entity.Layer);
        Assert.Equal(["Marker", "Lamp", "Lamp"], b.ChildList.Select(c => c.Name));
        Assert.Equal("marker", T(root, "B/Marker").Tag);
    }

    /// <summary>
    /// Overrides apply from the innermost file outwards. The right marker goes from "marker" in
    /// Spot to "blue" in BlueSpot, "pair" in Pair and finally "level"; the left one stops at
    /// "blue", because neither Pair nor the level changes it.
    /// </summary>
    [Fact]
    public void Templates_nest_in_templates_and_the_outermost_override_wins()
    {
        // A variant whose root is itself an instance, then a rig using the variant, then a level using the rig.
        Write("Rigs/BlueSpot", """
            { "template": "Rigs/Spot", "name": "BlueSpot",
              "set": { "Marker": { "Target": { "Tag": "blue" } }, ".": { "Target": { "Tag": "blue spot" } } } }
            """);
        Write("Rigs/Pair", """
            { "name": "Pair", "components": [ { "type": "Target", "m_Peer": { "ref": "Right/Marker" } } ],
              "children": [
                { "template": "Rigs/BlueSpot", "name": "Left", "position": [-5, 0, 0] },
                { "template": "Rigs/BlueSpot", "name": "Right", "position": [5, 0, 0], "set": { "Marker": { "Target": { "Tag": "pair" } } } } ] }
            """);
        Write("Levels/L", """
            { "children": [ { "template": "Rigs/Pair", "position": [0, 0, 60],
                "set": { "Right/Marker": { "Target": { "Tag": "level" } }, "Left/Lamp#1": { "Target": { "Tag": "deep" } } } } ] }
            """);
        var root = _store.Load<Template>("Levels/L")!.Prototype;

        // The level gives the instance no name, so it keeps the one from Rigs/Pair, while the
        // position is the level's own.
        Assert.Equal("Pair", root.Transform.GetChild(0).Name);
        Near(new Vector3(0, 0, 60), root.Transform.Find("Pair")!.LocalPosition);
        Assert.Equal("blue spot", T(root, "Pair/Left").Tag);
        Assert.Equal("blue", T(root, "Pair/Left/Marker").Tag);
        Assert.Equal("level", T(root, "Pair/Right/Marker").Tag);
        // Picked by index because two children are named Lamp: the order is Marker, Lamp, Lamp, so
        // index 2 is the one the level addressed as Lamp#1.
        Assert.Equal("deep", root.Transform.Find("Pair/Left")!.ChildList[2].Entity.GetComponent<Target>()!.Tag);
        Assert.Same(T(root, "Pair/Right/Marker"), T(root, "Pair").m_Peer);
        Assert.Same(T(root, "Pair/Left/Marker"), T(root, "Pair/Left").m_Peer);
    }

    /// <summary>
    /// A row holds the level's JSON, a flat list of further files (path, JSON, path, JSON) and a
    /// fragment of the expected message. These levels give their root no name, so it appears as L,
    /// the last part of the path. In the longer cycle, Levels/L places Rigs/A as X, that places
    /// Rigs/B as Y, and that places Rigs/A again as Z: the entity is L/X/Y/Z and the file at fault
    /// Rigs/B.json.
    /// </summary>
    public static TheoryData<string, string[], string> Errors => new()
    {
        // A missing template names the file, the entity and the missing file.
        { """{ "children": [ { "name": "P", "children": [ { "template": "Rigs/Nope", "name": "X" } ] } ] }""", [],
          "Levels/L.json: entity \"L/P/X\": template \"Rigs/Nope\" does not exist (no Rigs/Nope.json" },
        { """{ "children": [ { "template": "Rigs/Nope" } ] }""", [], "entity \"L\", child 0: template \"Rigs/Nope\" does not exist" },
        { """{ "children": [ { "template": "../outside", "name": "X" } ] }""", [], "is not a path inside the resource folder" },
        // A cycle names the chain of files, from inside the nested one.
        { """{ "children": [ { "template": "Rigs/A", "name": "X" } ] }""",
          ["Rigs/A", """{ "children": [ { "template": "Rigs/B", "name": "Y" } ] }""", "Rigs/B", """{ "children": [ { "template": "Rigs/A", "name": "Z" } ] }"""],
          "Levels/L.json: entity \"L/X/Y/Z\" (in Rigs/B.json): template \"Rigs/A\" contains itself: Levels/L → Rigs/A → Rigs/B → Rigs/A" },
        { """{ "children": [ { "template": "Levels/L", "name": "X" } ] }""", [], "template \"Levels/L\" contains itself: Levels/L → Levels/L" },
        // Mistakes inside a nested file name that file and the instance.
        { """{ "children": [ { "template": "Rigs/A", "name": "X" } ] }""", ["Rigs/A", """{ "components": [ { "type": "Target", "m_Peer": { "ref": "Gone" } } ] }"""],
          "entity \"L/X\" (in Rigs/A.json), component Target, field m_Peer: broken reference \"Gone\": no entity at that path under the root of Rigs/A.json (the instance \"L/X\")" },
        { """{ "children": [ { "template": "Rigs/A", "name": "X" } ] }""", ["Rigs/A", """{ "oops": 1 }"""], "entity \"L/X\" (in Rigs/A.json): unknown key \"oops\"" },
        { """{ "children": [ { "template": "Rigs/A", "name": "X" } ] }""", ["Rigs/A", "{ broken"], "entity \"L/X\": template \"Rigs/A\" cannot be read: Rigs/A.json: invalid JSON" },
        // Overrides that miss.
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "set": { "Nope": { "active": false } } } ] }""", [],
          "entity \"L/X\", set \"Nope\": no entity \"Nope\" in this instance" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "set": { "Lamp#2": { "active": false } } } ] }""", [], "no entity \"Lamp#2\"" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "set": { "Marker": { "KindsProbe": { "m_Int": 1 } } } } ] }""", [],
          "set \"Marker\": the entity has no KindsProbe" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "set": { "Marker": { "Nonsense": {} } } } ] }""", [],
          "\"Nonsense\" is neither an entity key" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "set": { "Marker": { "Target": { "Tagg": "t" } } } } ] }""", [],
          "set \"Marker\", component Target: Target has no field or settable property \"Tagg\"" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "set": { "Marker": { "Target": { "m_Peer": { "ref": "Marker" } } } } } ] }""", [],
          "set \"Marker\", component Target, field m_Peer: broken reference \"Marker\": no entity at that path under the template root" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "remove": [ "Ghost" ] } ] }""", [], "\"remove\": no entity \"Ghost\"" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "remove": [ "Marker" ] } ] }""", [],
          "entity \"L/X\" (in Rigs/Spot.json), component Target, field m_Peer: broken reference \"Marker\"" },
        { """{ "children": [ { "template": "Rigs/Spot", "name": "X", "colour": 1 } ] }""", [], "unknown key \"colour\" (a template instance has template, name" },
    };

    /// <summary>
    /// The exception's File is the level that was asked for, even if the mistake lies in a nested
    /// file; that one is named in the message, as in "(in Rigs/A.json)". Removing Marker from a
    /// Spot shows the difference: the level removes it, but the reference that breaks is written in
    /// Rigs/Spot.json, so the message points there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Errors))]
    public void Mistakes_name_both_files_and_the_entity(string level, string[] parts, string problem)
    {
        // Steps by two because parts holds pairs; an odd number of entries would throw at parts[i
        // + 1].
        for (int i = 0; i < parts.Length; i += 2) Write(parts[i], parts[i + 1]);
        Write("Levels/L", level);
        var e = Assert.Throws<ContentException>(() => _store.Load<Template>("Levels/L"));
        Assert.Equal("Levels/L.json", e.File);
        Assert.Contains(problem, e.Message);
        // A failed load must also take down what it had built so far, or half-made entities would
        // stay in the scene that holds the prototypes.
        Assert.Empty(_store.PrototypeScene.Roots);
    }
}
