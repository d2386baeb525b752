/*
 * Pins down when a scene calls its components and when objects appear, sleep and die. Recorder
 * writes its callbacks into a static journal, which tests clear between steps and compare as a
 * list; WakePlace and Spinner serve the tests on waking position and on allocation. Spawning,
 * activating and adding components call back at once, Start and the updates come from Step, and a
 * destroyed object leaves when the step ends.
 */
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Scenes;

/// <summary>A component that writes every callback it gets into a shared journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Static, so recorders in whichever test is running share it. Null switches recording off.
    /// </summary>
    public static List<string>? journal;
    /// <summary>
    /// While the journal is null the message is not even built, because the argument is skipped
    /// along with the call.
    /// </summary>
    void Note(string what) => journal?.Add($"{gameObject.name}.{what}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Tests in one xunit collection do not run in parallel, which keeps others in it from writing into
/// this static journal midway.
/// </summary>
[Collection("journal")]
public class LifecycleTests
{
    /// <summary>
    /// Returns the very list the recorders write to, so a test must Clear it rather than replace
    /// its own variable.
    /// </summary>
    static List<string> Journal() => Recorder.journal = new List<string>();

    [Fact]
    public void One_frame_runs_in_the_documented_order()
    {
        using var w = new TestWorld();
        var j = Journal();
        w.Spawn(new CodeTemplate("A").With<Recorder>());
        // Both callbacks come from inside Spawn, before a frame has run.
        Assert.Equal(["A.Awake", "A.OnEnable"], j);
        j.Clear();
        w.Step();
        // Start waits for the first frame and then precedes the fixed update; the next step no
        // longer has it.
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], j);
        j.Clear();
        w.Step();
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate"], j);
    }

    [Fact]
    public void Inactive_parent_holds_back_awake_and_updates_until_activated()
    {
        using var w = new TestWorld();
        var j = Journal();
        // The child itself is active; its parent alone holds it back.
        var root = w.Spawn(new CodeTemplate("P").Inactive().Child(new CodeTemplate("C").With<Recorder>()));
        w.Step(2);
        Assert.Empty(j);
        root.SetActive(true);
        // Waking happens inside SetActive, not in the next step.
        Assert.Equal(["C.Awake", "C.OnEnable"], j);
        w.Step();
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.FixedUpdate", "C.Update", "C.LateUpdate"], j);
        j.Clear();
        root.SetActive(false);
        w.Step();
        // Switching off gives OnDisable alone, and the step afterwards adds nothing.
        Assert.Equal(["C.OnDisable"], j);
        // The child keeps its own flag, which is why reactivating the parent would bring it back.
        Assert.False(root.transform.Find("C")!.gameObject.activeInHierarchy);
        Assert.True(root.transform.Find("C")!.gameObject.activeSelf);
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_takes_the_children()
    {
        using var w = new TestWorld();
        var j = Journal();
        var root = w.Spawn(new CodeTemplate("P").With<Recorder>().Child(new CodeTemplate("C").With<Recorder>()));
        var child = root.transform.Find("C")!.gameObject;
        w.Step();
        j.Clear();
        w.scene.Destroy(root);
        // Destroy marks the object right away but leaves the removal to the step.
        Assert.True(root.isDestroyed);
        // Still in the scene and still reachable until the frame ends.
        Assert.Same(root, w.scene.GetRoot(0));
        w.Step();
        // The filter leaves out update callbacks, so this checks teardown alone: the child goes
        // before its parent, and OnDisable comes before OnDestroy.
        Assert.Equal(["C.OnDisable", "C.OnDestroy", "P.OnDisable", "P.OnDestroy"], j.Where(s => s.EndsWith("Destroy") || s.EndsWith("Disable")));
        Assert.Equal(0, w.scene.rootCount);
        Assert.False(child.isAlive);
        Assert.Null(w.scene.Find("C"));
        j.Clear();
        w.Step();
        Assert.Empty(j);
    }

    [Fact]
    public void Delayed_destruction_happens_in_the_frame_its_time_comes()
    {
        using var w = new TestWorld();
        var o = w.Spawn(new CodeTemplate("O"));
        w.scene.Destroy(o, 0.5f);
        // After 29 steps of a sixtieth of a second about 0.483 s have passed; the 30th reaches the
        // 0.5 s delay.
        w.Step(29);
        Assert.True(o.isAlive);
        w.Step();
        Assert.False(o.isAlive);
    }

    [Fact]
    public void Components_added_at_run_time_wake_at_once_and_start_before_their_first_update()
    {
        using var w = new TestWorld();
        var j = Journal();
        var o = w.Spawn(new CodeTemplate("O"));
        w.Step();
        var r = o.AddComponent<Recorder>();
        Assert.Equal(["O.Awake", "O.OnEnable"], j);
        j.Clear();
        w.Step();
        // Just the first entry matters here: Start must come before any update.
        Assert.Equal("O.Start", j[0]);
        Assert.Same(r, o.GetComponent<Recorder>());
        // Destroying a component also waits for the end of the step, so the lookup right after
        // still finds it.
        w.scene.Destroy(r);
        Assert.Same(r, o.GetComponent<Recorder>());
        w.Step();
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Contains("O.OnDestroy", j);
    }

    [Fact]
    public void A_disabled_component_gets_no_updates_and_its_start_waits()
    {
        using var w = new TestWorld();
        var j = Journal();
        var o = w.Spawn(new CodeTemplate("O").With<Recorder>());
        var r = o.GetComponent<Recorder>()!;
        // Disabling calls OnDisable at once, although Start has not run yet.
        r.enabled = false;
        w.Step();
        Assert.Equal(["O.Awake", "O.OnEnable", "O.OnDisable"], j);
        r.enabled = true;
        w.Step();
        // Start was postponed, not lost: it runs in the first frame that finds the component
        // enabled, after a second OnEnable but with no second Awake.
        Assert.Equal(["O.Awake", "O.OnEnable", "O.OnDisable", "O.OnEnable", "O.Start", "O.FixedUpdate", "O.Update", "O.LateUpdate"], j);
    }

    [Fact]
    public void Find_by_tag_and_name_sees_only_active_objects_in_hierarchy_order()
    {
        using var w = new TestWorld();
        // Carries the tag and comes first, so a search that ignored the active state would return
        // it.
        w.Spawn(new CodeTemplate("A").Tagged("T").Inactive());
        var b = w.Spawn(new CodeTemplate("B").Child(new CodeTemplate("Kid").Tagged("T")));
        w.Spawn(new CodeTemplate("Kid").Tagged("T"));
        // The child of B wins over the root of the same name, because B's children are visited
        // before the next root.
        Assert.Same(b.transform.Find("Kid")!.gameObject, w.scene.FindWithTag("T"));
        Assert.Same(b.transform.Find("Kid")!.gameObject, w.scene.Find("Kid"));
        Assert.Null(w.scene.Find("A"));
        var all = new List<SceneObject>();
        w.scene.FindAllWithTag("T", all);
        // The two Kids; A has the tag but is inactive.
        Assert.Equal(2, all.Count);
        Assert.Null(b.transform.Find("Nope"));
    }

    [Fact]
    public void Closing_the_scene_ends_every_object_the_ones_kept_across_scene_loads_too()
    {
        using var w = new TestWorld();
        var j = Journal();
        var kept = w.Spawn(new CodeTemplate("Kept").With<Recorder>());
        w.scene.DontDestroyOnLoad(kept);
        w.Spawn(new CodeTemplate("Map").With<Recorder>());
        w.Step();
        j.Clear();
        w.scene.Close();
        // Close tears down without a further step, finishing one root before it starts on the
        // next.
        Assert.Equal(["Kept.OnDisable", "Kept.OnDestroy", "Map.OnDisable", "Map.OnDestroy"], j);
        Assert.Equal(0, w.scene.rootCount);
        Assert.False(kept.isAlive);
    }

    [Fact]
    public void Component_lookups_reach_self_children_and_parents()
    {
        using var w = new TestWorld();
        // The inactive recorder comes first in the hierarchy and the active one sits two levels
        // down, so the lookups must both skip and descend.
        var root = w.Spawn(new CodeTemplate("R").Child(new CodeTemplate("Off").Inactive().With<Recorder>(), new CodeTemplate("On").Child(new CodeTemplate("Deep").With<Recorder>())));
        var deep = root.transform.Find("On")!.Find("Deep")!.gameObject;
        Assert.Same(deep.GetComponent<Recorder>(), root.GetComponentInChildren<Recorder>());
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Single(root.GetComponentsInChildren<Recorder>());
        // The search upwards starts at the object itself, not at its parent.
        Assert.Same(deep.GetComponent<Recorder>(), deep.GetComponentInParent<Recorder>());
        Assert.Null(root.GetComponentInParent<Collider2D>());
    }
}

/// <summary>
/// Copies the placement during the callbacks, since reading the transform afterwards could not show
/// that it was set too late.
/// </summary>
internal sealed class WakePlace : Component
{
    public System.Numerics.Vector3 awakeAt, enabledAt;
    public float awakeAngle;
    protected internal override void Awake() { awakeAt = transform.position; awakeAngle = transform.angle; }
    protected internal override void OnEnable() => enabledAt = transform.position;
}

public class WakePlaceTests
{
    [Fact]
    public void A_copy_wakes_where_it_is_placed_under_its_parent_too()
    {
        using var w = new TestWorld();
        var parent = w.Spawn(new CodeTemplate("Parent", 10, 0, sx: -1));
        // The position passed in replaces the template's own (1, 1).
        var loose = w.scene.Instantiate(new CodeTemplate("Loose", 1, 1).With<WakePlace>(), new System.Numerics.Vector3(4, 5, 0), 30f);
        // The position is a world position even with a parent. The parent is mirrored at x = 10,
        // so world x = -2 means local x = 12.
        var under = w.scene.Instantiate(new CodeTemplate("Under", 1, 1).With<WakePlace>(), new System.Numerics.Vector3(-2, 3, 0), 0f, parent.transform);
        var a = loose.GetComponent<WakePlace>()!;
        Assert.Equal((new System.Numerics.Vector3(4, 5, 0), new System.Numerics.Vector3(4, 5, 0), 30f), (a.awakeAt, a.enabledAt, a.awakeAngle));
        Assert.Equal(new System.Numerics.Vector3(-2, 3, 0), under.GetComponent<WakePlace>()!.awakeAt);
    }
}

/// <summary>
/// Moves and turns its object every frame, so the allocation test covers transform changes and not
/// just idle callbacks. The fixed update adds up the time that the other two read.
/// </summary>
internal sealed class Spinner : Component
{
    public float turned;
    protected internal override void FixedUpdate() => turned += Time.deltaTime;
    protected internal override void Update() => transform.localAngle = turned * 10f;
    protected internal override void LateUpdate() => transform.localPosition = new System.Numerics.Vector3(turned, 0, 0);
}

public class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        using var w = new TestWorld();
        // A moving child under a moving parent makes world placements change on both levels.
        for (int i = 0; i < 50; i++) w.Spawn(new CodeTemplate("S" + i).With<Spinner>().Child(new CodeTemplate("Kid").With<Spinner>()));
        // These steps get the Start calls and any first-time buffer growth out of the way before
        // measuring.
        w.Step(10);
        Assert.Equal(0, SteadyAllocation.Bytes(() => w.Step(100)));
    }
}
