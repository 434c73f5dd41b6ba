/*
 * Checks how scene objects and their components behave as a tree: activation, lookup, reparenting,
 * layers, tags and copying. Each test builds a small hierarchy under a headless host, changes one
 * part of it and reads the effect from logged events, from counters in the small probe components,
 * or from the references it gets back. Enable and disable events arrive inside the call that
 * causes them, whereas Start and the updates need a host step.
 */
using System.Numerics;
using Velmora.Engine.Runtime;

namespace Velmora.Engine.Tests.Runtime;

public class SceneObjectTests
{
    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_wakes_late_ones()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject("P");
        // Done before the child and its component exist, so that component is created inactive and
        // its Awake is put off until the parent is switched on.
        parent.SetActive(false);
        var child = new SceneObject("C", parent);
        child.AddComponent<EventRecorder>(c => c.Log = log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Empty(log);

        parent.SetActive(true);
        host.Step();
        parent.SetActive(false);
        // SetActive(true) gives Awake and OnEnable, the single step gives Start, Update and
        // LateUpdate, and SetActive(false) gives OnDisable.
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.Update", "C.LateUpdate", "C.OnDisable"], log);
        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void Hiding_and_showing_a_tree_again_allocates_nothing_and_still_tells_every_component()
    {
        using var host = new HeadlessHost();
        var tile = new SceneObject("Tile");
        var counters = new List<EnableCounter>();
        for (var i = 0; i < 4; i++)
        {
            var part = new SceneObject("Part" + i, tile);
            counters.Add(part.AddComponent<EnableCounter>());
            counters.Add(new SceneObject("Leaf" + i, part).AddComponent<EnableCounter>());
        }
        // The step and one full hide and show come before the measurement, so work done only the
        // first time, such as compiling methods or growing buffers, is not counted.
        host.Step();
        tile.SetActive(false);
        tile.SetActive(true);

        // This counter covers the current thread only, so allocations made by tests on other
        // threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        tile.SetActive(false);
        tile.SetActive(true);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each of the eight counters is enabled once when created and once by each of the two
        // shows, which makes 3, and disabled by the two hides, which makes 2.
        Assert.All(counters, c => Assert.Equal((3, 2), (c.Enables, c.Disables)));
    }

    /// <summary>
    /// Only raises integers, so its own callbacks add no allocation to the measured span. Writing
    /// strings to a log here would break that test.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enables { get; private set; }

        public int Disables { get; private set; }

        protected override void OnEnable() => Enables++;

        protected override void OnDisable() => Disables++;
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_resumes_them()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var rec = new SceneObject("X").AddComponent<EventRecorder>(c => c.Log = log);
        host.Step();
        rec.Enabled = false;
        host.Step();
        rec.Enabled = true;
        host.Step();
        // Three steps were made but Update appears twice, as the middle step found the component
        // disabled. Enabling again brings OnEnable without another Awake or Start.
        Assert.Equal(["X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.LateUpdate", "X.OnDisable", "X.OnEnable", "X.Update", "X.LateUpdate"], log);
    }

    [Fact]
    public void Components_are_found_on_self_children_and_parents_honouring_inactive_objects()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var mid = new SceneObject("Mid", root);
        var leaf = new SceneObject("Leaf", mid);
        var rootMark = root.AddComponent<ActionComponent>();
        var leafRec = leaf.AddComponent<EventRecorder>();
        // Only Mid is switched off, yet Leaf counts as inactive too, because the searches go by
        // the state of the whole chain of parents.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<EventRecorder>());
        Assert.Same(leafRec, root.GetComponentInChildren<EventRecorder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<EventRecorder>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<EventRecorder>());
        Assert.Same(rootMark, leaf.GetComponentInParent<ActionComponent>(includeInactive: true));
        Assert.Null(leaf.GetComponentInParent<EventRecorder>());
        // Asking for the base type finds a derived component.
        Assert.Same(leafRec, leaf.GetComponent<Component>());
        Assert.Empty(SceneObject.FindObjectsByType<EventRecorder>());
        Assert.Single(SceneObject.FindObjectsByType<EventRecorder>(includeInactive: true));
    }

    [Fact]
    public void Reparenting_tells_the_old_and_new_parent_and_the_moved_tree()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A").AddComponent<HierarchyProbe>();
        var b = new SceneObject("B").AddComponent<HierarchyProbe>();
        var moved = new SceneObject("Moved", a.SceneObject);
        var leaf = new SceneObject("Leaf", moved).AddComponent<HierarchyProbe>();
        // Building the tree may already have raised these events, so the counters are cleared to
        // leave only the effect of SetParent.
        a.Children = b.Children = leaf.Parents = 0;

        moved.Transform.SetParent(b.Transform);
        // Leaf is told once although its direct parent is still Moved: the change is passed down
        // the whole moved tree.
        Assert.Equal((1, 1, 1), (a.Children, b.Children, leaf.Parents));
    }

    [Fact]
    public void Layers_are_zero_to_thirty_one_and_set_recursively()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child", root);
        root.SetLayerRecursively(9);
        Assert.Equal(9, child.Layer);
        // 31 is the highest layer, so 32 is the first value above the range and must be refused
        // rather than wrapped.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
    }

    [Fact]
    public void Objects_are_found_by_name_and_tag()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Root");
        new SceneObject("Button", root).Tag = "ScaleButton";
        Assert.NotNull(SceneObject.Find("Button"));
        Assert.Equal("Button", SceneObject.FindWithTag("ScaleButton")!.Name);
        Assert.Single(SceneObject.FindObjectsWithTag("ScaleButton"));
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_turns_inner_references_to_the_copy()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("Tile");
        template.Transform.LocalPosition = new Vector3(1, 2, 3);
        var label = new SceneObject("Label", template);
        label.SetActive(false);
        var outside = new SceneObject("Outside");
        // The callback fills the fields before Awake. The list holds one reference inside the
        // template and one outside, as the copy has to treat the two differently.
        var tile = template.AddComponent<TileComponent>(t =>
        {
            t.LabelObject = label;
            t.Others = [label.Transform, outside.Transform];
            t.Shared = outside;
            t.Count = 4;
        });
        var container = new SceneObject("Grid").Transform;

        var copy = SceneObject.Instantiate(template, container);
        var copyTile = copy.GetComponent<TileComponent>()!;
        var copyLabel = copy.Transform.Find("Label")!.SceneObject;

        Assert.NotSame(tile, copyTile);
        // References to objects inside the template now point at their counterparts in the copy,
        // while those to outside objects stay as they were.
        Assert.Same(copyLabel, copyTile.LabelObject);
        Assert.Same(copyLabel.Transform, copyTile.Others[0]);
        Assert.Same(outside.Transform, copyTile.Others[1]);
        // The list itself is a new one, so adding to the copy's list leaves the template's alone.
        Assert.NotSame(tile.Others, copyTile.Others);
        Assert.Same(outside, copyTile.Shared);
        Assert.Equal(4, copyTile.Count);
        Assert.False(copyLabel.ActiveSelf);
        Assert.Equal(container, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        // Awake of the copy already saw the copied label, so fields are filled and redirected
        // before Awake runs. Code in Awake may depend on this order.
        Assert.Same(copyLabel, copyTile.LabelSeenInAwake);
        Assert.NotEqual(tile.InstanceId, copyTile.InstanceId);
    }

    /// <summary>
    /// Counts the two hierarchy events. The setters are public so that a test can clear the counts
    /// after building its tree.
    /// </summary>
    private sealed class HierarchyProbe : Component
    {
        public int Children { get; set; }

        public int Parents { get; set; }

        protected override void OnTransformChildrenChanged() => Children++;

        protected override void OnTransformParentChanged() => Parents++;
    }

    /// <summary>
    /// Holds one field of each kind that copying must handle: an inner reference, a list, an outer
    /// reference and a plain value. Awake keeps what LabelObject held at that moment.
    /// </summary>
    private sealed class TileComponent : Component
    {
        public SceneObject? LabelObject;
        public List<Transform> Others = [];
        public SceneObject? Shared;
        public int Count;

        public SceneObject? LabelSeenInAwake { get; private set; }

        protected override void Awake() => LabelSeenInAwake = LabelObject;
    }
}
