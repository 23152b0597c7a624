/*
 * Fixes the order and number of behaviour callbacks, from waking through frame updates to
 * destruction and engine reset. Recorder appends the name of each callback it receives, so most
 * tests compare a list with the exact sequence. Spawner runs a supplied action inside Update,
 * which is how tests create or destroy objects in the middle of a frame. Manager uses static
 * fields to follow duplicates, and the tests that use it reset those fields first.
 */
namespace Storyloom.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Every callback only adds its name, so Calls is the complete history of one component, with
    /// repeated calls showing up as repeated entries.
    /// </summary>
    internal sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void Awake() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void Start() => Calls.Add("Start");
        protected override void Update() => Calls.Add("Update");
        protected override void LateUpdate() => Calls.Add("LateUpdate");
        protected override void OnDisable() => Calls.Add("OnDisable");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>The singleton rule: a second copy destroys its own object but finishes its creation code.</summary>
    private sealed class Manager : Behaviour
    {
        /// <summary>
        /// Shared by all instances and kept between tests, so a test has to reset these three
        /// fields before creating a Manager.
        /// </summary>
        public static Manager? Instance;
        public static int CreationWorkDone;
        public static int Starts;
        protected override void Awake()
        {
            // The IsAlive test lets a new object take over when the stored instance has been
            // destroyed. Destroy does not end Awake, so the counter below goes up for the
            // duplicate too.
            if (Instance is { IsAlive: true } && Instance != this) World.Destroy(SceneObject);
            else Instance = this;
            CreationWorkDone++; // the derived type's own creation work, after the base rule
        }
        protected override void Start() => Starts++;
    }

    [Fact]
    public void Start_runs_once_before_the_first_update_then_updates_every_frame()
    {
        using var run = HeadlessRunner.Start();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent on an active object, before any frame; Start
        // waits for the first step.
        Assert.Equal(["Awake", "OnEnable"], r.Calls);
        run.Step(2);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void Behaviour_added_during_update_starts_before_its_late_update_and_never_starts_twice()
    {
        using var run = HeadlessRunner.Start();
        Recorder? added = null;
        var host = new SceneObject("host").AddComponent<Spawner>();
        // The new object appears while updates are already running, so its Start has to be fitted
        // in before its first Update and LateUpdate.
        host.Spawn = () => added = new SceneObject("b").AddComponent<Recorder>();
        run.Step(3);
        Assert.NotNull(added);
        Assert.Equal(1, added!.Calls.Count(c => c == "Start"));
        Assert.True(added.Calls.IndexOf("Start") < added.Calls.IndexOf("LateUpdate"));
        Assert.True(added.Calls.IndexOf("Start") < added.Calls.IndexOf("Update"));
    }

    private sealed class Spawner : Behaviour
    {
        public Action? Spawn;
        protected override void Update()
        {
            Spawn?.Invoke();
            // Cleared after the call, so the action runs on one frame and later steps do not
            // repeat it.
            Spawn = null;
        }
    }

    [Fact]
    public void Duplicate_destroyed_at_end_of_frame_runs_its_creation_code_and_never_starts()
    {
        using var run = HeadlessRunner.Start();
        Manager.Instance = null;
        Manager.CreationWorkDone = 0;
        Manager.Starts = 0;
        var first = new SceneObject("first").AddComponent<Manager>();
        // Lets the first manager run its Start, which accounts for the single start expected at
        // the end.
        run.Step();
        Manager? second = null;
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Spawn = () =>
        {
            second = new SceneObject("second").AddComponent<Manager>();
            // Still alive for the rest of this frame.
            Assert.True(second.SceneObject.IsAlive);
            // Destroy only marks the object during the frame; the removal itself happens at the
            // end of the frame.
            Assert.True(second.SceneObject.IsPendingDestroy);
        };
        run.Step();
        Assert.Equal(2, Manager.CreationWorkDone);
        Assert.True(second!.SceneObject.IsDestroyed);
        Assert.Same(first, Manager.Instance);
        // Two more frames give a wrongly surviving duplicate the chance to start, which would
        // raise the count to 2.
        run.Step(2);
        Assert.Equal(1, Manager.Starts);
    }

    [Fact]
    public void Duplicate_in_a_scene_loaded_between_frames_is_still_destroyed_at_the_end_of_the_next_frame()
    {
        using var run = HeadlessRunner.Start();
        Manager.Instance = null;
        Manager.CreationWorkDone = 0;
        Manager.Starts = 0;
        var kept = new SceneObject("kept").AddComponent<Manager>();
        World.KeepAcrossLoads(kept.SceneObject);
        // The load happens between frames, so the duplicate's destroy request has no running frame
        // to end it. It stays pending until the next step finishes.
        run.LoadScene("Boot", _ => new SceneObject("copy").AddComponent<Manager>());
        var copy = World.Find("copy")!;
        Assert.True(copy.IsAlive);
        Assert.True(copy.IsPendingDestroy);
        run.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Equal(2, Manager.CreationWorkDone);
        // That one step runs Start for the kept manager, while the duplicate, already marked for
        // destruction, is passed over.
        Assert.Equal(1, Manager.Starts);
        Assert.Same(kept, Manager.Instance);
    }

    [Fact]
    public void Awake_waits_for_activation_and_disabled_behaviour_still_wakes()
    {
        using var run = HeadlessRunner.Start();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        Assert.Empty(r.Calls);
        // Switching the component off before activation separates the two conditions: Awake needs
        // only an active object, while OnEnable, Start and the updates also need Enabled.
        r.Enabled = false;
        obj.SetActive(true);
        Assert.Equal(["Awake"], r.Calls);
        run.Step();
        Assert.Equal(["Awake"], r.Calls);
        r.Enabled = true;
        run.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], r.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_only_children_that_were_active()
    {
        using var run = HeadlessRunner.Start();
        var root = new SceneObject("root");
        var activeChild = new SceneObject("active");
        activeChild.SetParent(root);
        var inactiveChild = new SceneObject("inactive");
        inactiveChild.SetParent(root);
        // Switched off by itself before its component is added, so turning the root off and on
        // again never wakes it.
        inactiveChild.SetActive(false);
        var a = activeChild.AddComponent<Recorder>();
        var b = inactiveChild.AddComponent<Recorder>();

        root.SetActive(false);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], a.Calls);
        Assert.Empty(b.Calls);
        Assert.False(activeChild.ActiveInHierarchy);
        // ActiveSelf is the child's own setting and survives the parent's change, which is why the
        // child comes back when the root does.
        Assert.True(activeChild.ActiveSelf);

        root.SetActive(true);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable"], a.Calls);
        Assert.Empty(b.Calls);
    }

    [Fact]
    public void Destroy_runs_disable_then_destroy_for_the_whole_tree_and_marks_it_gone()
    {
        using var run = HeadlessRunner.Start();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.SetParent(root);
        var r1 = root.AddComponent<Recorder>();
        var r2 = child.AddComponent<Recorder>();
        run.Step();
        var doer = new SceneObject("doer").AddComponent<Spawner>();
        // Requesting the destroy inside Update shows that the tree lives on until the end of that
        // frame.
        doer.Spawn = () =>
        {
            World.Destroy(root);
            Assert.True(root.IsAlive);
        };
        run.Step();
        // Only the last two entries are compared, since the earlier frames have already added
        // start and update calls.
        Assert.Equal(["OnDisable", "OnDestroy"], r1.Calls.Skip(r1.Calls.Count - 2));
        Assert.Equal(["OnDisable", "OnDestroy"], r2.Calls.Skip(r2.Calls.Count - 2));
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(r2.IsDestroyed);
        Assert.DoesNotContain(root, Scenes.ActiveScene!.RootObjects);
        // The count is taken after the destroy and compared after one more frame, so a component
        // that is still being updated would be caught.
        var updates = r1.Calls.Count(c => c == "Update");
        run.Step();
        Assert.Equal(updates, r1.Calls.Count(c => c == "Update"));
    }

    [Fact]
    public void Object_that_never_woke_gets_no_destroy_callback()
    {
        using var run = HeadlessRunner.Start();
        var obj = new SceneObject("a");
        obj.SetActive(false);
        var r = obj.AddComponent<Recorder>();
        World.DestroyImmediate(obj);
        // Destruction is only announced to a component that has woken; one that never did is still
        // marked as destroyed.
        Assert.Empty(r.Calls);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void Exception_in_a_callback_is_logged_and_other_behaviours_still_update()
    {
        using var run = HeadlessRunner.Start();
        new SceneObject("bad").AddComponent<Thrower>();
        var good = new SceneObject("good").AddComponent<Recorder>();
        run.Step(2);
        // Both steps must reach the good object, so an exception neither breaks off the frame nor
        // stops later ones.
        Assert.Equal(2, good.Calls.Count(c => c == "Update"));
        Assert.Contains(run.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Adding_a_transform_subclass_replaces_the_transform_and_keeps_hierarchy()
    {
        using var run = HeadlessRunner.Start();
        var parent = new SceneObject("p");
        var obj = new SceneObject("o");
        obj.SetParent(parent);
        var child = new SceneObject("c");
        child.SetParent(obj);
        // Set before the replacement, so the new transform has to take over a position that is not
        // the default.
        obj.Transform.LocalPosition = new System.Numerics.Vector3(3, 4, 0);

        var special = obj.AddComponent<SpecialTransform>();

        Assert.Same(special, obj.Transform);
        Assert.Same(parent.Transform, special.Parent);
        // The link is checked from both sides: the parent's child list and the child's Parent must
        // each refer to the new transform, not the one it replaced.
        Assert.Same(special, parent.Transform.GetChild(0));
        Assert.Same(special, child.Transform.Parent);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), special.LocalPosition);
        Assert.Single(obj.Components.OfType<Transform>());

        // The subclass hears hierarchy changes through its hooks.
        obj.SetParent(null);
        // Exactly one change is expected, from the SetParent call above; taking over the existing
        // parent during the replacement does not raise the hook.
        Assert.Equal(1, special.ParentChanges);
        Assert.Contains(obj, Scenes.ActiveScene!.RootObjects);
    }

    private sealed class SpecialTransform : Transform
    {
        public int ParentChanges;
        protected override void OnParentChanged(Transform? oldParent) => ParentChanges++;
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_behaviour()
    {
        using var run = HeadlessRunner.Start();
        var app = new SceneObject("a").AddComponent<AppListener>();
        // These calls reach behaviours directly, without a frame being stepped.
        EngineLoop.ApplicationPause(true);
        EngineLoop.ApplicationFocus(false);
        EngineLoop.ApplicationQuit();
        Assert.Equal(["pause True", "focus False", "quit"], app.Calls);
    }

    [Fact]
    public void Window_state_changes_fan_out_once_per_change()
    {
        using var run = HeadlessRunner.Start();
        var app = new SceneObject("a").AddComponent<AppListener>();
        // Five reports lead to four calls. The first matches the starting state and the fourth
        // repeats the third, so neither is passed on. The last one changes both values, and focus
        // is reported before pause.
        EngineHost.ReportWindowState(focused: true, minimised: false);
        EngineHost.ReportWindowState(focused: false, minimised: false);
        EngineHost.ReportWindowState(focused: false, minimised: true);
        EngineHost.ReportWindowState(focused: false, minimised: true);
        EngineHost.ReportWindowState(focused: true, minimised: false);
        Assert.Equal(["focus False", "pause True", "focus True", "pause False"], app.Calls);
    }

    private sealed class AppListener : Behaviour
    {
        public readonly List<string> Calls = new();
        protected override void OnApplicationPause(bool paused) => Calls.Add($"pause {paused}");
        protected override void OnApplicationFocus(bool focused) => Calls.Add($"focus {focused}");
        protected override void OnApplicationQuit() => Calls.Add("quit");
    }

    [Fact]
    public void Reset_destroys_everything_with_callbacks_and_runs_reset_hooks()
    {
        using var run = HeadlessRunner.Start();
        var kept = new SceneObject("kept");
        World.KeepAcrossLoads(kept);
        var r = kept.AddComponent<Recorder>();
        var hooks = 0;
        void Hook() => hooks++;
        // OnReset is static, so the hook is removed in the finally block to keep it from running
        // in other tests. A local function is used so that the same handler can be named for both
        // adding and removing.
        EngineLoop.OnReset += Hook;
        try
        {
            EngineLoop.Reset();
        }
        finally
        {
            EngineLoop.OnReset -= Hook;
        }
        Assert.Equal("OnDestroy", r.Calls[^1]);
        // Being kept across loads does not protect an object from a reset.
        Assert.True(kept.IsDestroyed);
        Assert.Equal(1, hooks);
        Assert.Null(World.Find("kept"));
        Assert.Equal(0, GameTime.FrameCount);
    }
}
