/*
 * Checks Entity.Instantiate and Template.Instantiate by building a small tree, cloning it and
 * comparing the two sides. The rule under test is that references to entities, transforms and
 * components inside the cloned tree point at their copies, while references leading outside, and
 * loaded resources, stay shared. Collections and records are duplicated, and delegates and events
 * are dropped. Other tests cover when and in what order cloned components wake, and what happens
 * with destroyed objects. Witness and LifecycleProbe write to static lists, so tests clear those
 * before the step they measure.
 */
using System.Numerics;
using Skidspot.Engine.Content;
using Skidspot.Engine.Core;
using Skidspot.Engine.Mathematics;

namespace Skidspot.Engine.Tests.Content;

public sealed class CloneTests : IDisposable
{
    private readonly GameRuntime _runtime = new();

    public CloneTests()
    {
        // The resource root has to be set before a test loads a sprite or template. The probe log
        // is static and outlives each test instance, so it is emptied here.
        _runtime.Resources = new ResourceStore(TemplateLoadTests.FixtureRoot);
        LifecycleProbe.Log.Clear();
    }

    public void Dispose() => _runtime.Dispose();

    /// <summary>Records, when it is created, what it can see of the tree around it.</summary>
    private sealed class Witness : Component
    {
        public static readonly List<string> Seen = new();
        public Target? m_Other;
        public string Tag = "";

        /// <summary>
        /// Takes its snapshot inside OnCreate, because looking after Instantiate returns could not
        /// tell whether the tree was complete when the component woke. A missing m_Other leaves
        /// blanks instead of throwing.
        /// </summary>
        protected internal override void OnCreate() =>
            Seen.Add($"{Tag}:{m_Other?.Tag}:{m_Other?.Entity.Transform.Path}:{Transform.ChildCount}");
    }

    /// <summary>
    /// Gathers field shapes that need separate treatment: a delegate, a readonly list, a tuple, and
    /// an array of pairs, the last two being structs that hold references.
    /// </summary>
    private sealed class Box : Component
    {
        public Func<int>? Callback;
        public readonly List<Vector3> Points = new();
        public (Transform? Anchor, float Weight) Pair;
        public KeyValuePair<string, Entity>[] Named = [];
    }

    [Fact]
    public void Clone_copies_the_tree_and_remaps_references_inside_it()
    {
        var outside = new Entity("Outside");
        var outsideTarget = outside.AddComponent<Target>();
        var sprite = _runtime.Resources.Load<Sprite>("Sprites/dot")!;

        var root = new Entity("Root");
        root.Layer = 3;
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var a = new Entity("A", root.Transform);
        var b = new Entity("B", root.Transform);
        var b1 = new Entity("B1", b.Transform);
        b1.Layer = 7;
        // The inactive entity and the disabled component below check that such parts are still
        // cloned and keep their own flags.
        b1.SetActive(false);
        b1.Transform.LocalPosition = new Vector3(0, 5, 0);
        var ta = a.AddComponent<Target>();
        ta.Tag = "a";
        var tb1 = b1.AddComponent<Target>();
        tb1.Tag = "b1";
        tb1.m_Peer = ta;
        tb1.Enabled = false;

        var k = root.AddComponent<KindsProbe>();
        k.m_Int = 42;
        k.m_Text = "text";
        k.m_Self = root;
        k.m_Wheel = b1.Transform;
        k.m_Target = outsideTarget;
        // Mixes inside and outside targets, so each element must be decided by itself: [ta,
        // outsideTarget, tb1] becomes [cta, outsideTarget, ctb1]. The inside ones sit deeper than
        // this component, so their copies must be known before its references are settled.
        k.m_Targets = [ta, outsideTarget, tb1];
        k.m_TargetList = [tb1, ta];
        k.m_Ints = [1, 2, 3];
        k.m_Names = ["x"];
        k.m_Sprite = sprite;
        k.m_Curve = new KeyCurve { Keys = [new CurveKey { Time = 1, Value = 2 }], PostWrap = Wrap.Loop };
        // The same entry goes into both the array and the list, so the clone must hold one copy
        // seen from both places, not two.
        var shared = new SoundEntry { m_Volume = 0.5f, m_Anchor = a.Transform };
        k.m_Sounds = [shared, new SoundEntry { m_Anchor = outside.Transform }];
        k.m_SoundList = [shared];
        k.m_Link = new Link { Target = b, Weight = 9 };
        // Dictionary values follow the same rule under unchanged keys: "a" leads to the cloned A,
        // "out" still to the outside entity.
        k.m_ByName = new() { ["a"] = a, ["out"] = outside };
        k.Cache.Add(5);
        // Gives the original a listener; without one, the clone's lack of listeners would show
        // nothing.
        k.Changed += () => { };
        k.Speed = 3f;

        // With no parent given, the clone becomes a root of its own.
        var c = Entity.Instantiate(root);
        var ck = c.GetComponent<KindsProbe>()!;
        var ca = c.Transform.Find("A")!.Entity;
        var cb = c.Transform.Find("B")!.Entity;
        var cb1 = c.Transform.Find("B/B1")!.Entity;

        // The tree: names, order, layers, flags, poses.
        Assert.NotSame(root, c);
        Assert.Equal("Root", c.Name);
        Assert.Equal(new[] { "A", "B" }, new[] { c.Transform.GetChild(0).Name, c.Transform.GetChild(1).Name });
        Assert.Equal(3, c.Layer);
        Assert.Equal(7, cb1.Layer);
        Assert.False(cb1.ActiveSelf);
        Assert.True(c.ActiveSelf);
        Assert.Equal(root.Transform.LocalPosition, c.Transform.LocalPosition);
        Assert.Equal(root.Transform.LocalRotation, c.Transform.LocalRotation);
        Assert.Equal(root.Transform.LocalScale, c.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 5, 0), cb1.Transform.LocalPosition);
        Assert.Null(c.Transform.Parent);

        // Plain values copied; references inside the tree remapped, outside ones shared.
        Assert.Equal(42, ck.m_Int);
        Assert.Equal("text", ck.m_Text);
        Assert.Equal(3f, ck.Speed);
        Assert.Same(c, ck.m_Self);
        Assert.Same(cb1.Transform, ck.m_Wheel);
        Assert.Same(outsideTarget, ck.m_Target);
        Assert.Same(sprite, ck.m_Sprite);
        var cta = ca.GetComponent<Target>()!;
        var ctb1 = cb1.GetComponent<Target>()!;
        Assert.Same(cta, ctb1.m_Peer);
        Assert.False(ctb1.Enabled);
        Assert.Equal(new Target[] { cta, outsideTarget, ctb1 }, ck.m_Targets);
        Assert.Equal(new[] { ctb1, cta }, ck.m_TargetList);
        Assert.Same(cb, ck.m_Link.Target);
        Assert.Equal(9, ck.m_Link.Weight);
        // Remapping must write to the copy alone, so the original's link still points at the
        // original B.
        Assert.Same(b, k.m_Link.Target);
        Assert.Same(ca, ck.m_ByName["a"]);
        Assert.Same(outside, ck.m_ByName["out"]);

        // Collections and records are copies, not shared; aliasing inside the tree is kept.
        Assert.NotSame(k.m_Ints, ck.m_Ints);
        Assert.Equal(k.m_Ints, ck.m_Ints);
        Assert.NotSame(k.m_Names, ck.m_Names);
        Assert.NotSame(k.m_TargetList, ck.m_TargetList);
        Assert.NotSame(k.m_Curve, ck.m_Curve);
        Assert.NotSame(k.m_Curve.Keys, ck.m_Curve!.Keys);
        Assert.Equal(2f, ck.m_Curve.Keys[0].Value);
        Assert.NotSame(shared, ck.m_Sounds[0]);
        Assert.Same(ck.m_Sounds[0], ck.m_SoundList[0]);
        Assert.Same(ca.Transform, ck.m_Sounds[0].m_Anchor);
        Assert.Same(outside.Transform, ck.m_Sounds[1].m_Anchor);
        Assert.Equal(0.5f, ck.m_Sounds[0].m_Volume);
        Assert.NotSame(k.Cache, ck.Cache);
        Assert.Equal(new[] { 5 }, ck.Cache);
        // Writes through the clone and reads the original back, which catches shared storage that
        // comparing values would miss.
        ck.m_Ints[0] = 99;
        ck.m_Sounds[0].m_Volume = 0f;
        Assert.Equal(1, k.m_Ints[0]);
        Assert.Equal(0.5f, shared.m_Volume);

        // Events and delegates are not copied.
        Assert.True(k.HasListeners);
        Assert.False(ck.HasListeners);
    }

    [Fact]
    public void Delegates_are_left_out_readonly_fields_and_structs_are_copied()
    {
        var e = new Entity("E");
        var box = e.AddComponent<Box>();
        box.Callback = () => 1;
        box.Points.Add(Vector3.One);
        box.Pair = (e.Transform, 2f);
        var other = new Entity("Other");
        // One pair points at the cloned entity and one outside it: "self" must lead to the copy,
        // "other" to the same entity as before.
        box.Named = [new("self", e), new("other", other)];
        var copy = Entity.Instantiate(e);
        var clone = copy.GetComponent<Box>()!;
        Assert.Null(clone.Callback);
        Assert.NotSame(box.Points, clone.Points);
        Assert.Equal(new[] { Vector3.One }, clone.Points);

        // Structs from anywhere (tuples, pairs) are values whose references are remapped like any field's.
        Assert.Same(copy.Transform, clone.Pair.Anchor);
        Assert.Equal(2f, clone.Pair.Weight);
        Assert.Same(e.Transform, box.Pair.Anchor);
        Assert.Equal(("self", copy), (clone.Named[0].Key, clone.Named[0].Value));
        Assert.Same(other, clone.Named[1].Value);
    }

    [Fact]
    public void Clone_components_wake_after_the_whole_tree_exists_in_tree_order()
    {
        Witness.Seen.Clear();
        Entity root;
        using (_runtime.BeginBuild())
        {
            root = new Entity("Root");
            var child = new Entity("Child", root.Transform);
            var grandchild = new Entity("Grandchild", child.Transform);
            new Entity("Last", root.Transform);
            var t = grandchild.AddComponent<Target>();
            t.Tag = "deep";
            var w = root.AddComponent<Witness>();
            w.Tag = "root";
            w.m_Other = t;
            var probe = child.AddComponent<LifecycleProbe>();
            probe.Tag = "child";
            var probe2 = grandchild.AddComponent<LifecycleProbe>();
            probe2.Tag = "grandchild";
            root.AddComponent<LifecycleProbe>().Tag = "root";
        }
        // Drops whatever building the original logged, so the asserts below see the clone's
        // wake-ups alone.
        Witness.Seen.Clear();
        LifecycleProbe.Log.Clear();

        var parent = new Entity("Parent");
        var clone = Entity.Instantiate(root, parent.Transform);

        // The root's witness, the first to wake, already sees the copied grandchild and every child.
        Assert.Equal(new[] { "root:deep:Parent/Root/Child/Grandchild:2" }, Witness.Seen);
        // Each component is created and enabled before the next one wakes, parents before
        // children. The probes were added in the order child, grandchild, root, so this order
        // comes from the tree and not from when they were added.
        Assert.Equal(new[] { "root:create", "root:enable", "child:create", "child:enable", "grandchild:create", "grandchild:enable" }, LifecycleProbe.Log);
        Assert.Same(parent.Transform, clone.Transform.Parent);
    }

    [Fact]
    public void Cloning_an_entity_under_itself_copies_it_once()
    {
        var root = new Entity("Root");
        new Entity("Child", root.Transform);
        // The clone joins the children of the entity being copied, so the copying must not pick up
        // the clone itself. Root ends with Child and the clone, and the clone with a single child.
        var clone = Entity.Instantiate(root, root.Transform);
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.Same(clone.Transform, root.Transform.GetChild(1));
        Assert.Equal(1, clone.Transform.ChildCount);
    }

    [Fact]
    public void Destroyed_parts_are_not_cloned_and_a_destroyed_entity_cannot_be()
    {
        var root = new Entity("Root");
        var gone = new Entity("Gone", root.Transform);
        var t = root.AddComponent<Target>();
        EngineObject.DestroyImmediate(t); // stays in the entity's list until the end of the frame
        EngineObject.DestroyImmediate(gone);
        var clone = Entity.Instantiate(root);
        Assert.Equal(0, clone.Transform.ChildCount);
        // The destroyed Target is still in the original's list at this point, so cloning has to
        // filter by destroyed state rather than copy the list as it stands.
        Assert.Empty(clone.Components);
        Assert.Throws<ArgumentException>(() => Entity.Instantiate(gone));
    }

    [Fact]
    public void Template_clones_keep_their_local_pose_under_the_parent_and_share_resources()
    {
        var template = _runtime.Resources.Load<Template>("Templates/Kinds")!;
        var parent = new Entity("Parent");
        parent.Transform.LocalPosition = new Vector3(100, 0, 0);
        // The local pose is kept and the world pose follows from the parent: local (1, 2, 3) under
        // a parent at (100, 0, 0) gives world (101, 2, 3).
        var clone = template.Instantiate(parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), clone.Transform.LocalPosition);
        Assert.Equal(new Vector3(101, 2, 3), clone.Transform.Position);

        var k = clone.GetComponent<KindsProbe>()!;
        var proto = template.Prototype.GetComponent<KindsProbe>()!;
        Assert.Same(clone, k.m_Self);
        Assert.Same(clone.Transform.Find("Body/Wheel"), k.m_Wheel);
        Assert.Same(proto.m_Sprite, k.m_Sprite);
        Assert.Same(proto.m_Other, k.m_Other);
        Assert.Same(proto.m_Sounds[0].m_Clip, k.m_Sounds[0].m_Clip);
        // The sound entry is the clone's own, though the clip inside it is the prototype's:
        // records are copied and the resources they name are shared.
        Assert.NotSame(proto.m_Sounds[0], k.m_Sounds[0]);
        Assert.Equal(Mood.Angry, k.GetMood);
        Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), k.m_Rgb);
    }
}
