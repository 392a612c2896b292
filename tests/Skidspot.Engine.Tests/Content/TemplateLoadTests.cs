/*
 * Checks how a resource store turns files in a fixture folder into templates and other resources,
 * and how templates turn into entities in a running game. xUnit builds the class anew for each
 * test, so each one starts with its own runtime and its own store with nothing cached. The
 * constructor joins the two and empties the static probe log, which outlives a single test. A test
 * then loads a template, looks at its prototype, and where waking matters, clones it and reads the
 * callbacks from that log.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tests.Content;

public sealed class TemplateLoadTests : IDisposable
{
    /// <summary>
    /// Resolved from the test binaries' folder, not the working directory, so the fixtures have to
    /// sit beside the built assembly under Content/Fixtures.
    /// </summary>
    internal static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Content", "Fixtures");

    private readonly GameRuntime _runtime = new();
    private readonly ResourceStore _store = new(FixtureRoot);

    public TemplateLoadTests()
    {
        // The static Resources.Load answers from the store set here. The cache test relies on this
        // when it expects the same object from both ways of loading.
        _runtime.Resources = _store;
        LifecycleProbe.Log.Clear();
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Walks one template that uses the field kinds in turn. Most values differ from the type's
    /// default, so a field the loader skips shows up as a failure.
    /// </summary>
    [Fact]
    public void Every_field_kind_loads_into_the_prototype()
    {
        var template = _store.Load<Template>("Templates/Kinds")!;
        var root = template.Prototype;

        Assert.Equal("Templates/Kinds", template.Path);
        Assert.Equal("Car", root.Name);
        Assert.Equal(Layers.UI, root.Layer);
        // The authored active flag is read from the template, because the prototype itself is kept
        // inactive whatever the file says.
        Assert.False(template.RootActive);
        Near(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Near(new Vector3(0, 90, 0), root.Transform.LocalEulerAngles);
        Near(new Vector3(2, 2, 2), root.Transform.LocalScale);

        var body = root.Transform.Find("Body")!;
        var wheel = root.Transform.Find("Body/Wheel")!;
        // Compares names in sequence, so children must keep a fixed order and not merely be
        // present.
        Assert.Equal(new[] { "Body", "Shadow" }, Enumerable.Range(0, root.Transform.ChildCount).Select(i => root.Transform.GetChild(i).Name));
        Assert.Equal(Layers.UI, body.Entity.Layer); // inherited from the parent
        // Body has the UI layer but its child Wheel is on layer 0, so a parent's layer does not
        // override every descendant.
        Assert.Equal(0, wheel.Entity.Layer);
        Assert.False(root.Transform.Find("Body/Light")!.Entity.ActiveSelf);
        Near(new Vector3(1, 0.1f, 1), root.Transform.Find("Shadow")!.LocalScale);

        var k = root.GetComponent<KindsProbe>()!;
        Assert.Equal(-7, k.m_Int);
        Assert.Equal(0.25f, k.m_Float);
        Assert.Equal(1e-3, k.Double);
        Assert.True(k.m_Bool);
        // Nine billion is beyond int's limit of 2,147,483,647, so this value fails if the number
        // passes through an int.
        Assert.Equal(9_000_000_000L, k.m_Long);
        Assert.Equal((byte)200, k.m_Byte);
        Assert.Equal("Привет", k.m_Text);
        Assert.Equal(Mood.Angry, k.GetMood);
        Assert.Equal(Paint.Red | Paint.Blue, k.m_Flags);
        Assert.Equal(new Vector2(1, 2), k.m_V2);
        Assert.Equal(new Vector3(1, 2, 3), k.m_V3);
        Assert.Equal(new Vector4(1, 2, 3, 4), k.m_V4);
        Near(new Vector3(0, 0, 90), MathUtil.ToEuler(k.m_Rot));
        // Equality is exact, so a hex byte must become byte / 255: 128 gives about 0.502, not 0.5.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), k.m_Hex);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), k.m_Rgb);
        Assert.Equal(new[] { 3, 1, 2 }, k.m_Ints);
        Assert.Equal(new[] { "a", "b" }, k.m_Names);
        Assert.Equal(new[] { Vector3.UnitZ, Vector3.UnitY }, k.m_Points);
        Assert.Equal(12.5f, k.Speed);

        Assert.Equal(Wrap.Loop, k.m_Curve!.PostWrap);
        Assert.Equal(2, k.m_Curve.Keys.Length);
        Assert.Equal(2f, k.m_Curve.Keys[0].OutTangent);
        Assert.Equal(1f, k.m_Curve.Keys[1].Time);
        Assert.Equal(0.5f, k.m_Curve.Keys[1].InTangent);

        Assert.Equal(2, k.m_Sounds.Length);
        Assert.Equal(Mood.Angry, k.m_Sounds[0].m_Type);
        // Assert.Same works because loading the clip again returns the cached object the field
        // already holds.
        Assert.Same(_store.Load<AudioClip>("Sounds/beep"), k.m_Sounds[0].m_Clip);
        Assert.Equal(0.5f, k.m_Sounds[0].m_Volume);
        Assert.Same(wheel, k.m_Sounds[0].m_Anchor);
        Assert.Null(k.m_Sounds[1].m_Clip);
        Assert.True(k.m_Sounds[1].m_Loop);
        Assert.Equal(1f, k.m_Sounds[1].m_Volume); // unauthored fields keep the record's defaults
        Assert.Equal(0.75f, Assert.Single(k.m_SoundList).m_Volume);

        Assert.Same(root, k.m_Self);
        Assert.Same(wheel, k.m_Wheel);
        Assert.Same(body.Entity.GetComponent<Target>(), k.m_Target);
        Assert.Equal(new[] { "body", "wheel" }, k.m_Targets.Select(t => t.Tag));
        Assert.Equal("wheel", Assert.Single(k.m_TargetList).Tag);
        // Body and wheel name each other as peers. Neither order of creation can satisfy both
        // links at once, so references must be resolved once both components exist.
        Assert.Same(wheel.Entity.GetComponent<Target>(), body.Entity.GetComponent<Target>()!.m_Peer);
        Assert.Same(body.Entity.GetComponent<Target>(), wheel.Entity.GetComponent<Target>()!.m_Peer);

        Assert.Same(_store.Load<Sprite>("Sprites/dot"), k.m_Sprite);
        Assert.Same(_store.Load<Template>("Templates/Other"), k.m_Other);
        Assert.Equal("Hello, мир\n", k.m_Note!.Text);

        var rootTarget = root.GetComponent<Target>()!;
        Assert.False(rootTarget.Enabled);
        Assert.Equal("root", rootTarget.Tag);
    }

    [Fact]
    public void Loads_are_cached_by_path_and_type_and_missing_or_unsafe_paths_give_null()
    {
        var a = _store.Load<Template>("Templates/Other");
        // A leading slash and backslashes are normalised before the cache lookup, so these
        // spellings reach the same object.
        Assert.Same(a, _store.Load<Template>("/Templates/Other"));
        Assert.Same(a, Resources.Load<Template>("Templates\\Other"));
        // The same path loaded as another type is a separate cache entry; here it gives the raw
        // text of the template file.
        Assert.NotSame(a, (object?)_store.Load<TextAsset>("Templates/Other"));
        Assert.StartsWith("{ \"name\": \"Other\"", _store.Load<TextAsset>("Templates/Other")!.Text);

        Assert.Null(_store.Load<Template>("Templates/Nope"));
        Assert.Null(_store.Load<Sprite>("Templates/Other")); // a template is no sprite
        Assert.Null(_store.Load<Template>("../Content/Fixtures/Templates/Other"));
        // This path would resolve to a template that exists inside the root, so null shows that a
        // dot-dot segment is refused in itself, wherever it leads.
        Assert.Null(_store.Load<Template>("Templates/../Templates/Other"));
        Assert.Null(_store.Load<Template>(FixtureRoot + "/Templates/Other"));
        Assert.Null(_store.Load<Template>(""));
        // A type the store cannot load is a caller's mistake and throws, unlike a missing
        // resource, which gives null.
        Assert.Throws<ArgumentException>(() => _store.Load<string>("Texts/hello"));
    }

    [Fact]
    public void Folders_list_their_resources_of_one_type()
    {
        // Listed names are relative to the root, carry no extension and can be passed straight
        // back to Load. The comparison also fixes their order.
        Assert.Equal(new[] { "Templates/Animated", "Templates/Hidden", "Templates/Kinds", "Templates/Other", "Templates/Probe", "Templates/SelfSpawner" },
            _store.List<Template>("Templates"));
        Assert.Equal(new[] { "Sounds/beep", "Sounds/stereo" }, _store.List<AudioClip>("Sounds/"));
        // A folder without sprites, a missing folder and a path outside the root all give an empty
        // list, so callers need no null check.
        Assert.Empty(_store.List<Sprite>("Sounds"));
        Assert.Empty(_store.List<Sprite>("Nowhere"));
        Assert.Empty(_store.List<Sprite>("../.."));
    }

    [Fact]
    public void Prototypes_never_wake_and_are_never_found_but_their_clones_do()
    {
        var template = _store.Load<Template>("Templates/Probe")!;
        // Three whole frames give a prototype every chance to wake before the log is checked.
        for (int i = 0; i < 3; i++) _runtime.RunFrame(0.02f);
        Assert.Empty(LifecycleProbe.Log);
        var found = new List<LifecycleProbe>();
        _runtime.FindComponents(found);
        Assert.Empty(found);
        Assert.False(template.Prototype.ActiveInHierarchy);

        var clone = template.Instantiate();
        // The clone wakes inside Instantiate, before any further frame: parent before child, and
        // create followed by enable for each.
        Assert.Equal(new[] { "root:create", "root:enable", "child:create", "child:enable" }, LifecycleProbe.Log);
        _runtime.FindComponents(found);
        Assert.Equal(2, found.Count);
        Assert.All(found, p => Assert.True(p.Entity == clone || p.Entity.Transform.Parent == clone.Transform));

        // Loading a scene leaves the prototype alone; a second clone wakes as the first did.
        _runtime.Scenes.Register("Empty", _ => { });
        // The clone belongs to the scene being replaced and goes with it; the prototype is held by
        // the template and stays.
        _runtime.Scenes.LoadNow("Empty");
        Assert.True(clone.IsDestroyed);
        Assert.False(template.Prototype.IsDestroyed);
        // Drops the first clone's entries, so the count of 4 below is the second clone's alone:
        // create and enable for two probes.
        LifecycleProbe.Log.Clear();
        template.Instantiate();
        Assert.Equal(4, LifecycleProbe.Log.Count);
    }

    [Fact]
    public void A_template_whose_root_is_inactive_gives_inactive_clones_that_wake_when_shown()
    {
        var template = _store.Load<Template>("Templates/Hidden")!;
        var parent = new Entity("Parent");
        var clone = template.Instantiate(parent.Transform);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        Assert.False(clone.ActiveSelf);
        // Being attached to an active parent does not wake the clone, since its own flag is off.
        Assert.Empty(LifecycleProbe.Log);
        clone.SetActive(true);
        Assert.Equal(new[] { "hidden:create", "hidden:enable" }, LifecycleProbe.Log);

        // The kinds template starts inactive too; Entity.Instantiate of its prototype follows the same rule.
        var kinds = _store.Load<Template>("Templates/Kinds")!;
        Assert.False(Entity.Instantiate(kinds.Prototype).ActiveSelf);
        // The contrast case: a template authored active gives an active clone, although its
        // prototype is inactive as well.
        Assert.True(_store.Load<Template>("Templates/Probe")!.Instantiate().ActiveSelf);
    }

    [Fact]
    public void Templates_load_without_a_running_game()
    {
        // xUnit calls Dispose again after the test, so disposing the runtime twice has to be
        // harmless.
        _runtime.Dispose();
        Assert.False(GameRuntime.HasCurrent);
        // A fresh store has an empty cache, so the template is really built while no runtime
        // exists.
        var template = new ResourceStore(FixtureRoot).Load<Template>("Templates/Kinds")!;
        Assert.Equal("wheel", template.Prototype.Transform.Find("Body/Wheel")!.Entity.GetComponent<Target>()!.Tag);
    }

    /// <summary>
    /// While the file is loading, its own path is asked for again. The store must hand back the
    /// template under construction, or the load would recurse without end.
    /// </summary>
    [Fact]
    public void A_template_may_refer_to_itself()
    {
        var template = _store.Load<Template>("Templates/SelfSpawner")!;
        Assert.Equal("SelfSpawner", template.Prototype.Name);
        Assert.Same(template, template.Prototype.GetComponent<Spawner>()!.m_Template);
        var clone = template.Instantiate();
        // Cloning remaps no reference here: the clone's field still points to the shared template,
        // so it can spawn further copies.
        Assert.Same(template, clone.GetComponent<Spawner>()!.m_Template);
    }
}
