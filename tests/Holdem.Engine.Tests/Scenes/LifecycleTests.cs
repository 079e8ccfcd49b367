/*
 * Checks the order in which the engine calls component hooks, and when it holds them back. Objects
 * are built and changed inside rt.In, which makes the runtime current, and frames are stepped with
 * rt.Tick. Recorder components write each hook they receive into one list per test, so the list
 * gives the order across objects as well as within one. Clearing that list between phases limits
 * an assertion to the hooks of its own phase. The last test covers lookup by name, path and type
 * instead.
 */
using Holdem.Engine.Scenes;

namespace Holdem.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_documented_order_from_creation_to_destruction()
    {
        var rt = TestRuntime.Create();
        var journal = new List<string>();
        var obj = rt.In(() => new SceneObject("a"));
        // The callback must run before Awake: a Recorder whose Journal is still null drops the
        // note, and "a.Awake" would be missing below.
        rt.In(() => obj.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "a"; }));
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, journal);

        // Start waits for the first frame and runs once, just ahead of the first Update, so two
        // ticks give one Start and two Updates.
        rt.Tick();
        rt.Tick();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, journal);

        journal.Clear();
        rt.In(() => obj.SetActive(false));
        // A frame passes while the object is inactive and adds no Update. Switching back on
        // repeats OnEnable but not Awake.
        rt.Tick();
        rt.In(() => obj.SetActive(true));
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, journal);

        journal.Clear();
        rt.In(obj.Destroy);
        Assert.Empty(journal); // destruction waits for the end of the frame
        Assert.False(obj.IsDestroyed);
        rt.Tick();
        // The object still gets its Update in the frame that destroys it; teardown follows, with
        // OnDisable before OnDestroy.
        Assert.Equal(new[] { "a.Update", "a.OnDisable", "a.OnDestroy" }, journal);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Components_of_a_built_template_wake_after_the_whole_copy_is_built()
    {
        var rt = TestRuntime.Create();
        var journal = new List<string>();
        var template = new Template("seat", root =>
        {
            root.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "root"; });
            journal.Add("built root");
            var child = new SceneObject("child", root);
            child.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "child"; });
            journal.Add("built child");
        });
        var parent = rt.In(() => new SceneObject("anchor"));
        // Hooks are held until the template's build action has returned, so Awake may rely on
        // children that were added later. Then the parent gets its Awake and OnEnable before the
        // child gets either.
        var copy = rt.In(() => SceneObject.Instantiate(template, parent));

        Assert.Equal(new[] { "built root", "built child", "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, journal);
        Assert.Same(parent, copy.Parent);
        Assert.Equal("seat", copy.Name);
        Assert.NotNull(copy.FindChild("child"));
    }

    [Fact]
    public void A_component_on_an_inactive_object_wakes_when_the_object_is_first_activated()
    {
        var rt = TestRuntime.Create();
        var journal = new List<string>();
        var obj = rt.In(() => new SceneObject("hidden"));
        rt.In(() => obj.SetActive(false));
        // The object is already inactive when the component is added, so even Awake is withheld.
        rt.In(() => obj.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "h"; }));
        rt.Tick();
        Assert.Empty(journal);

        rt.In(() => obj.SetActive(true));
        rt.Tick();
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.Update" }, journal);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_but_not_its_objects_children()
    {
        var rt = TestRuntime.Create();
        var journal = new List<string>();
        Recorder parent = null!;
        rt.In(() =>
        {
            var o = new SceneObject("p");
            parent = o.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "p"; });
            // The child has its own recorder under the same parent object, so its updates show
            // whether disabling reaches further than one component.
            new SceneObject("c", o).AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "c"; });
        });
        rt.Tick();
        journal.Clear();
        // This switches off the component only. Its object stays active, which is why "c" is still
        // updated.
        rt.In(() => parent.Enabled = false);
        rt.Tick();
        Assert.Equal(new[] { "p.OnDisable", "c.Update" }, journal);
    }

    [Fact]
    public void Objects_are_found_by_name_path_and_type_and_destroyed_children_go_with_their_parent()
    {
        var rt = TestRuntime.Create();
        rt.In(() =>
        {
            var table = new SceneObject("Table");
            var seat = new SceneObject("Seat", table);
            new SceneObject("Button_Position", seat);
            var hidden = new SceneObject("Hidden", table);
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>();

            Assert.Same(seat, table.FindChild("Seat"));
            Assert.Equal("Button_Position", table.Find("Seat/Button_Position")!.Name);
            // Button_Position is a grandchild of the table, so a bare name is looked up below the
            // direct children too.
            Assert.Equal("Button_Position", table.Find("Button_Position")!.Name);
            Assert.Same(seat, SceneObject.FindByName("Seat"));
            Assert.Null(SceneObject.FindByName("Hidden")); // only active objects are found globally
            Assert.Null(table.GetComponentInChildren<Recorder>());
            Assert.NotNull(table.GetComponentInChildren<Recorder>(includeInactive: true));
            // Only the table is destroyed here. Seat being gone after the tick shows that the
            // children went with it.
            table.Destroy();
        });
        rt.Tick();
        rt.In(() => Assert.Null(SceneObject.FindByName("Seat")));
    }
}
