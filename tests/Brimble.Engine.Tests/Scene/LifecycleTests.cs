/*
 * Pins down when a scene calls its components and in what order, from Awake to OnDestroy, and how
 * objects are found, activated, copied and destroyed. Most tests put Probe components on objects,
 * move the scene on with Step and compare the shared journal with the expected calls. Journals are
 * cleared between phases so that only the calls of the next step are compared. Where the order of
 * calls does not matter, UpdateOnly simply counts its updates.
 */
using Brimble.Engine;

namespace Brimble.Engine.Tests.Core;

/// <summary>Records every lifecycle call into a shared journal as "name.Call".</summary>
internal class Probe : Component
{
    /// <summary>
    /// Probes of one test are given the same list, which is what makes the order between objects
    /// visible.
    /// </summary>
    public List<string> Journal = new();
    public string Label = "";
    /// <summary>
    /// Lets a test act from inside a running Update, for instance to add or destroy objects in the
    /// middle of a frame.
    /// </summary>
    public Action<Probe>? OnUpdate;
    private void Note(string call) => Journal.Add($"{Label}.{call}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    /// <summary>
    /// The note is written before the hook runs, so whatever the hook sets off appears after this
    /// Update in the journal.
    /// </summary>
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Lower numbers run earlier, so this probe goes ahead of the plain ones, which carry no order of
/// their own.
/// </summary>
[ExecutionOrder(-100)]
internal sealed class EarlyProbe : Probe { }

/// <summary>
/// Runs a test's own code during teardown, which is how an object gets made while others are being
/// removed.
/// </summary>
internal sealed class OnDestroyCall : Component
{
    public Action? Call;
    protected internal override void OnDestroy() => Call?.Invoke();
}

internal sealed class UpdateOnly : Component
{
    public int Updates;
    protected internal override void Update() => Updates++;
}

public class LifecycleTests
{
    private static (Engine.Scene scene, List<string> journal) NewScene() => (new Engine.Scene(), new List<string>());

    /// <summary>
    /// The component is built with its journal and label before it is handed to the object. In a
    /// running scene AddComponent calls Awake at once, so values set afterwards would come too late
    /// and the first notes would go to a private list without a label.
    /// </summary>
    private static T Add<T>(GameObject go, List<string> journal, string label) where T : Probe, new()
    {
        return go.AddComponent(new T { Journal = journal, Label = label });
    }

    [Fact]
    public void A_loaded_scene_wakes_everything_before_any_start_and_starts_before_the_first_update()
    {
        var (s, j) = NewScene();
        var a = Add<Probe>(new GameObject(s, "a"), j, "a");
        var b = Add<Probe>(new GameObject(s, "b"), j, "b");
        Assert.Empty(j); // nothing runs while the scene is being built

        // The first step wakes and enables the loaded objects as a whole, then starts them, then
        // runs one fixed update, the updates and the late updates. Each phase finishes for both
        // objects before the next begins, so a Start may rely on the others being awake.
        s.Step(1f / 60f);
        Assert.Equal(new[]
        {
            "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable",
            "a.Start", "b.Start",
            "a.FixedUpdate", "b.FixedUpdate",
            "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate",
        }, j);
    }

    [Fact]
    public void Execution_order_puts_a_named_component_first_whatever_the_creation_order()
    {
        var (s, j) = NewScene();
        // The plain probe is created first on purpose: by creation order alone it would win, so
        // only the attribute can put the level ahead.
        Add<Probe>(new GameObject(s, "platform"), j, "platform");
        Add<EarlyProbe>(new GameObject(s, "level"), j, "level");
        s.Step(1f / 60f);
        Assert.True(j.IndexOf("level.Start") < j.IndexOf("platform.Start"));
        Assert.True(j.IndexOf("level.Awake") < j.IndexOf("platform.Awake"));
        Assert.True(j.IndexOf("level.Update") < j.IndexOf("platform.Update"));
    }

    [Fact]
    public void Components_added_while_running_wake_at_once_and_start_before_their_first_update()
    {
        var (s, j) = NewScene();
        var host = Add<Probe>(new GameObject(s, "host"), j, "host");
        s.Step(1f / 60f);
        j.Clear();
        host.OnUpdate = p =>
        {
            // Clears itself first, so that a single late object is made and later frames stay
            // quiet.
            p.OnUpdate = null;
            Add<Probe>(new GameObject(p.Scene, "late"), j, "late");
        };
        s.Step(1f / 60f);
        // Woken inside host.Update, not updated in the frame it was made...
        Assert.Equal(new[] { "host.FixedUpdate", "host.Update", "late.Awake", "late.OnEnable", "host.LateUpdate" }, j);
        j.Clear();
        s.Step(1f / 60f);
        // ...and started at the beginning of the next one.
        Assert.Equal("late.Start", j[0]);
    }

    [Fact]
    public void An_inactive_object_wakes_on_first_activation_and_its_children_follow_the_hierarchy()
    {
        var (s, j) = NewScene();
        var panel = new GameObject(s, "panel");
        // Switched off before the child exists, so the child's component is never active at the
        // time it is added.
        panel.SetActive(false);
        var child = new GameObject(s, "child", panel.Transform);
        Add<Probe>(child, j, "child");
        s.Step(1f / 60f);
        Assert.Empty(j);
        // ActiveSelf is the object's own switch and stays on; ActiveInHierarchy also needs its
        // parents to be on.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);

        panel.SetActive(true);
        // Awake and OnEnable come from within SetActive, before any step, while Start waits for
        // the next frame.
        Assert.Equal(new[] { "child.Awake", "child.OnEnable" }, j);
        s.Step(1f / 60f);
        Assert.Contains("child.Start", j);
        Assert.Contains("child.Update", j);

        j.Clear();
        panel.SetActive(false);
        // OnDisable also comes at once, and just once for the change.
        Assert.Equal(new[] { "child.OnDisable" }, j);
        s.Step(1f / 60f);
        Assert.Equal(new[] { "child.OnDisable" }, j); // no updates while inactive
        j.Clear();
        panel.SetActive(true);
        s.Step(1f / 60f);
        // Woken and started only once.
        Assert.Equal(new[] { "child.OnEnable", "child.FixedUpdate", "child.Update", "child.LateUpdate" }, j);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_it_resumes_them()
    {
        var s = new Engine.Scene();
        var u = new GameObject(s, "u").AddComponent<UpdateOnly>();
        s.Step(0.01f);
        u.Enabled = false;
        s.Step(0.01f);
        s.Step(0.01f);
        u.Enabled = true;
        s.Step(0.01f);
        // Of the four steps only the first and the last find the component enabled.
        Assert.Equal(2, u.Updates);
    }

    [Fact]
    public void A_component_disabled_before_its_start_starts_when_first_enabled()
    {
        var (s, j) = NewScene();
        var p = Add<Probe>(new GameObject(s, "p"), j, "p");
        p.Enabled = false;
        s.Step(0.01f);
        // Awake depends on the object being active, not on the component being enabled, so a
        // disabled component is woken but neither enabled nor started.
        Assert.Equal(new[] { "p.Awake" }, j);
        p.Enabled = true;
        s.Step(0.01f);
        // Only the first three calls are compared, because the same step goes on to log updates.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start" }, j.Take(3));
    }

    [Fact]
    public void A_destroyed_object_reads_as_gone_at_once_and_leaves_at_the_end_of_the_frame()
    {
        var (s, j) = NewScene();
        var parent = new GameObject(s, "parent");
        var child = new GameObject(s, "child", parent.Transform);
        Add<Probe>(child, j, "child");
        var killer = Add<Probe>(new GameObject(s, "killer"), j, "killer");
        s.Step(0.01f);
        j.Clear();

        bool seenGoneInFrame = false;
        killer.OnUpdate = k =>
        {
            k.OnUpdate = null;
            // Destroying the parent marks the child too. The checks that follow run within the
            // same Update, before the frame has removed anything, so they show that lookups
            // already skip marked objects, even when inactive ones are asked for.
            k.Scene.Destroy(parent);
            seenGoneInFrame = parent.IsDestroyed && child.IsDestroyed && !child.Alive()
                              && k.Scene.Find("child") is null
                              && parent.GetComponentInChildren<Probe>(includeInactive: true) is null;
        };
        // The child was created before the killer, so its Update has already run when it is
        // destroyed, but it gets no LateUpdate. OnDisable and OnDestroy follow after the killer's
        // LateUpdate.
        s.Step(0.01f);
        Assert.True(seenGoneInFrame);
        // Its own calls end with disable and destroy, after the late updates of the frame.
        Assert.Equal(new[] { "child.FixedUpdate", "killer.FixedUpdate", "child.Update", "killer.Update", "killer.LateUpdate", "child.OnDisable", "child.OnDestroy" }, j);
        Assert.DoesNotContain(parent, s.RootObjects);
        j.Clear();
        s.Step(0.01f);
        Assert.DoesNotContain(j, x => x.StartsWith("child."));
    }

    [Fact]
    public void A_timed_destruction_waits_for_scaled_time()
    {
        var s = new Engine.Scene();
        var go = new GameObject(s, "coin");
        s.Destroy(go, 0.5f);
        var host = new HeadlessHost(s);
        // Nine frames of 0.05 s reach 0.45 s, short of the 0.5 s delay. Two more reach 0.55 s and
        // pass it.
        host.RunFor(0.45f, 0.05f);
        Assert.False(go.IsDestroyed);
        host.RunFor(0.1f, 0.05f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Templates_build_independent_copies_under_a_parent()
    {
        var s = new Engine.Scene();
        // The builder runs for each Instantiate call, so the copies share no objects or
        // components.
        var template = new Template("ball", sc =>
        {
            var go = new GameObject(sc, "ball");
            go.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
            go.AddComponent<UpdateOnly>();
            return go;
        });
        var parent = new GameObject(s, "platform");
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var a = s.Instantiate(template, parent.Transform);
        var b = s.Instantiate(template, parent.Transform);
        Assert.NotSame(a, b);
        // The local position (0, 1, 0) is kept under the new parent at (5, 0, 0), which gives (5,
        // 1, 0) in the world.
        Assert.Equal(new System.Numerics.Vector3(5, 1, 0), a.Transform.Position);
        Assert.Equal(2, parent.Transform.ChildCount);
        s.Step(0.01f);
        s.Destroy(a);
        s.Step(0.01f);
        // The destroyed copy leaves its parent's list of children during the step, not at the call
        // to Destroy. The other copy goes on updating and has counted both steps.
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Equal(2, b.GetComponent<UpdateOnly>()!.Updates);
    }

    [Fact]
    public void After_a_teardown_the_scene_still_finds_what_is_left_in_creation_order_and_what_the_teardown_made()
    {
        var s = new Engine.Scene();
        var kept = new List<GameObject>();
        var platform = new GameObject(s, "platform");
        // Kept objects and doomed walls are created in turn, so the teardown has to take every
        // second one out of the scene's lists without disturbing the order of the rest.
        for (int i = 0; i < 40; i++)
        {
            kept.Add(new GameObject(s, "kept " + i));
            kept[^1].AddComponent<UpdateOnly>();
            new GameObject(s, "wall " + i, platform.Transform).AddComponent<UpdateOnly>();
        }
        // Something made while the platform goes stays.
        GameObject? made = null;
        // Creates an object while the scene is busy removing others; it must be neither lost nor
        // swept away with them.
        platform.AddComponent<OnDestroyCall>().Call = () => made = new GameObject(s, "made in teardown");
        s.Step(0.01f);

        s.Destroy(platform);
        s.Step(0.01f);

        Assert.Null(s.Find("wall 3", includeInactive: true));
        // Comparing whole name sequences checks the count, the creation order and the absence of
        // walls together.
        Assert.Equal(kept.Select(k => k.Name), s.FindObjectsOfType<UpdateOnly>(includeInactive: true).Select(c => c.Name));
        Assert.NotNull(made);
        Assert.Same(made, s.Find("made in teardown"));
        Assert.Same(kept[7], s.Find("kept 7"));
    }

    [Fact]
    public void Components_in_children_come_in_hierarchy_order_and_inactive_ones_only_when_asked()
    {
        var s = new Engine.Scene();
        var root = new GameObject(s, "root");
        var first = new GameObject(s, "1", root.Transform);
        var firstChild = new GameObject(s, "1.1", first.Transform);
        var second = new GameObject(s, "2", root.Transform);
        second.SetActive(false);
        var third = new GameObject(s, "3", root.Transform);
        // Components are added in the reverse of the hierarchy order, so a search that merely
        // followed the order of adding would fail. The expected order is each parent before its
        // children, and siblings by index.
        foreach (var go in new[] { third, second, firstChild, first }) go.AddComponent<UpdateOnly>();

        var active = root.GetComponentsInChildren<UpdateOnly>().Select(c => c.Name);
        Assert.Equal(new[] { "1", "1.1", "3" }, active);
        var all = root.GetComponentsInChildren<UpdateOnly>(includeInactive: true).Select(c => c.Name);
        Assert.Equal(new[] { "1", "1.1", "2", "3" }, all);
        Assert.Equal("1", root.GetComponentInChildren<UpdateOnly>()!.Name);
        // The object searched from is itself inactive, so its own component is left out as well
        // unless inactive ones are asked for.
        Assert.Null(second.GetComponentInChildren<UpdateOnly>());
        Assert.NotNull(second.GetComponentInChildren<UpdateOnly>(includeInactive: true));

        // Moving the last child to the front must change the search order, which shows that it
        // follows the current sibling order and not that of creation.
        third.Transform.SetSiblingIndex(0);
        Assert.Equal(new[] { "3", "1", "1.1" }, root.GetComponentsInChildren<UpdateOnly>().Select(c => c.Name));
    }

    [Fact]
    public void A_failing_component_does_not_stop_the_others()
    {
        var (s, j) = NewScene();
        var bad = Add<Probe>(new GameObject(s, "bad"), j, "bad");
        // The failing object is created first, so its exception comes before the good one's Update
        // in the same frame. Step must not pass the exception on, and both the update and the late
        // update of the good object must still run.
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        Add<Probe>(new GameObject(s, "good"), j, "good");
        s.Step(0.01f);
        Assert.Contains("good.Update", j);
        Assert.Contains("good.LateUpdate", j);
    }
}
