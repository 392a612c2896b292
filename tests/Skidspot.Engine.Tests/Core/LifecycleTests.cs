/*
 * Pins down when the engine calls component callbacks and when entities come and go. Probes write
 * a tag and callback name to one static log, and the tests compare that log after changing the
 * hierarchy, destroying objects, loading scenes or running frames by hand with a chosen frame
 * time. Many tests clear the log midway, so the final check sees just the step under test.
 */
using Skidspot.Engine.Core;

namespace Skidspot.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameRuntime _runtime = new();
    /// <summary>
    /// Static so that each nested Probe can reach it. xUnit runs the tests of one class one after
    /// another, so clearing it in the constructor is enough to separate them.
    /// </summary>
    private static readonly List<string> Log = new();

    public LifecycleTests() => Log.Clear();

    public void Dispose() => _runtime.Dispose();

    private sealed class Probe : Component
    {
        public string Tag = "";
        protected internal override void OnCreate() => Log.Add(Tag + ":create");
        protected internal override void OnEnable() => Log.Add(Tag + ":enable");
        protected internal override void OnStart() => Log.Add(Tag + ":start");
        protected internal override void OnFixedUpdate() => Log.Add(Tag + ":fixed");
        protected internal override void OnUpdate() => Log.Add(Tag + ":update");
        protected internal override void OnLateUpdate() => Log.Add(Tag + ":late");
        protected internal override void OnDisable() => Log.Add(Tag + ":disable");
        protected internal override void OnDestroy() => Log.Add(Tag + ":destroy");
    }

    /// <summary>
    /// Logs nothing; it serves tests that need a component to look up, not one to listen to.
    /// </summary>
    private sealed class Quiet : Component { }

    private static Probe AddProbe(Entity e, string tag)
    {
        // The tag must be set before AddComponent, which can run OnCreate and OnEnable at once;
        // set later, those entries would start with an empty tag.
        var p = new Probe { Tag = tag };
        e.AddComponent(p);
        return p;
    }

    [Fact]
    public void Frame_runs_callbacks_in_engine_order()
    {
        var e = new Entity("a");
        AddProbe(e, "a");
        Assert.Equal(new[] { "a:create", "a:enable" }, Log);
        Log.Clear();

        // A frame of 0.02 s is as long as one fixed step, so OnFixedUpdate appears exactly once
        // between start and update.
        _runtime.RunFrame(0.02f);
        Assert.Equal(new[] { "a:start", "a:fixed", "a:update", "a:late" }, Log);
    }

    [Fact]
    public void Components_built_together_wake_after_the_whole_build()
    {
        // The build scope holds back waking until it is disposed at the closing brace. Callbacks
        // can therefore rely on the whole hierarchy being there.
        using (_runtime.BeginBuild())
        {
            var root = new Entity("root");
            AddProbe(root, "root");
            var child = new Entity("child", root.Transform);
            AddProbe(child, "child");
            Assert.Empty(Log);
        }
        Assert.Equal(new[] { "root:create", "root:enable", "child:create", "child:enable" }, Log);
    }

    [Fact]
    public void Inactive_entity_creates_its_components_when_first_activated()
    {
        var e = new Entity("a");
        e.SetActive(false);
        AddProbe(e, "a");
        Assert.Empty(Log);
        e.SetActive(true);
        Assert.Equal(new[] { "a:create", "a:enable" }, Log);
        Log.Clear();
        // The second activation logs enable but no create: creation happens once in a component's
        // life, enabling at each switch.
        e.SetActive(false);
        e.SetActive(true);
        Assert.Equal(new[] { "a:disable", "a:enable" }, Log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_stops_their_updates()
    {
        var root = new Entity("root");
        var child = new Entity("child", root.Transform);
        AddProbe(child, "c");
        // This frame gets OnStart out of the way, so the log after the clear could hold nothing
        // but updates and the disable.
        _runtime.RunFrame(0.01f);
        Log.Clear();
        root.SetActive(false);
        _runtime.RunFrame(0.01f);
        Assert.Equal(new[] { "c:disable" }, Log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_delayed_destroy_for_its_time()
    {
        var a = new Entity("a");
        AddProbe(a, "a");
        var b = new Entity("b");
        AddProbe(b, "b");
        _runtime.RunFrame(0.01f);
        Log.Clear();

        // The entity is only queued here, so it still counts as alive until the coming frame ends.
        EngineObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        EngineObject.Destroy(b, 0.05f);
        _runtime.RunFrame(0.01f);
        Assert.True(a.IsDestroyed);
        Assert.Contains("a:destroy", Log);
        Assert.False(b.IsDestroyed);
        // Frames of 0.01 s: one has run since the delayed destroy and these three bring it to 0.04
        // s, short of 0.05. The fifth frame reaches the delay.
        for (int i = 0; i < 3; i++) _runtime.RunFrame(0.01f);
        Assert.False(b.IsDestroyed);
        _runtime.RunFrame(0.01f);
        Assert.True(b.IsDestroyed);
        Assert.DoesNotContain(a, _runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Component_destroyed_during_update_is_not_called_again()
    {
        var e = new Entity("a");
        var p = AddProbe(e, "a");
        _runtime.RunFrame(0.01f);
        EngineObject.DestroyImmediate(p);
        // Drops whatever the removal itself logged, so the empty log below speaks for the next
        // frame alone.
        Log.Clear();
        _runtime.RunFrame(0.01f);
        Assert.Empty(Log);
        Assert.Null(e.GetComponent<Probe>());
    }

    [Fact]
    public void Physics_steps_follow_the_fixed_step_whatever_the_frame_time()
    {
        var e = new Entity("a");
        AddProbe(e, "a");
        _runtime.RunFrame(0.001f); // start
        Log.Clear();
        // Sixty frames of 1/60 s make about one second, which holds 50 fixed steps of 0.02 s. Some
        // frames thus run no fixed step, while each still runs one update.
        for (int i = 0; i < 60; i++) _runtime.RunFrame(1f / 60f);
        Assert.Equal(50, Log.Count(l => l == "a:fixed"));
        Assert.Equal(60, Log.Count(l => l == "a:update"));
    }

    [Fact]
    public void Scene_load_replaces_entities_except_survivors()
    {
        _runtime.Scenes.Register("One", _ => AddProbe(new Entity("one"), "one"));
        _runtime.Scenes.Register("Two", _ => AddProbe(new Entity("two"), "two"));
        _runtime.Scenes.LoadNow("One");
        var keeper = new Entity("keeper");
        keeper.AddComponent<Quiet>();
        keeper.SurviveSceneChanges();
        // Load, unlike LoadNow, is a request: the switch happens during the next frame, which is
        // why a frame follows.
        _runtime.Scenes.Load("Two");
        _runtime.RunFrame(0.01f);

        Assert.Equal("Two", _runtime.Scenes.ActiveScene.Name);
        Assert.Contains("one:destroy", Log);
        // The survivor is not among the new scene's roots, yet the runtime's component search
        // still finds it.
        Assert.Equal("two", Assert.Single(_runtime.Scenes.ActiveScene.Roots).Name);
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(_runtime.FindComponent<Quiet>());
    }

    [Fact]
    public void Async_load_reports_progress_then_done()
    {
        _runtime.Scenes.Register("One", _ => new Entity("one"));
        var load = _runtime.Scenes.LoadAsync("One");
        var seen = new List<float>();
        while (!load.IsDone)
        {
            _runtime.RunFrame(0.01f);
            seen.Add(load.Progress);
        }
        // The count comes first because seen[^2] needs two samples. Progress is read after each
        // frame, so the last sample is the one taken when the load finished.
        Assert.True(seen.Count >= 2);
        Assert.Equal(0.9f, seen[^2], 3);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal("One", _runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Component_lookups_search_children_parents_and_scene()
    {
        var root = new Entity("root");
        var mid = new Entity("mid", root.Transform);
        var leaf = new Entity("leaf", mid.Transform);
        var q = leaf.AddComponent<Quiet>();
        Assert.Same(q, root.GetComponentInChildren<Quiet>());
        Assert.Null(root.GetComponentInParent<Quiet>());
        var top = root.AddComponent<Quiet>();
        // The search upward starts at the entity itself, so leaf finds its own component before
        // root's; mid has none and climbs to root.
        Assert.Same(q, leaf.GetComponentInParent<Quiet>());
        Assert.Same(top, mid.GetComponentInParent<Quiet>());
        mid.SetActive(false);
        Assert.Null(mid.GetComponentInChildren<Quiet>());
        Assert.Same(q, mid.GetComponentInChildren<Quiet>(includeInactive: true));
        var found = new List<Quiet>();
        _runtime.FindComponents(found);
        // Leaf is inactive through its parent, so the runtime's search skips it and returns just
        // the one on root.
        Assert.Equal(new[] { top }, found);
    }
}
