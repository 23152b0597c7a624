/*
 * Exercises loading, unloading and activating scenes through a headless run. Each test starts a
 * HeadlessRunner, and builders registered under an index and a name fill the scenes with objects.
 * A load called from test code, between frames, has finished when Load returns; one asked from an
 * Update waits for the end of that frame, and an async one needs later calls to Step. Small
 * Behaviour classes store what they saw in Awake or Update, and the tests read those fields
 * afterwards. Scenes and World are static, so the tests reach scenes and objects through them and
 * not through the runner.
 */
using System.Collections;

namespace Storyloom.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Stores facts that hold only at the moment Awake runs, so a test can check the order of
    /// building, activating and waking after the load is over.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public Marker? Partner;
        public bool PartnerSetInAwake;
        public bool SceneActiveInAwake;
        protected override void Awake()
        {
            PartnerSetInAwake = Partner is not null;
            SceneActiveInAwake = Scenes.ActiveScene == SceneObject.Scene;
        }
    }

    /// <summary>
    /// The builders run at load time, not here. Each scene gets one root object with its own name,
    /// so World.Find can tell which scene's content is present.
    /// </summary>
    private static void RegisterTwo()
    {
        Scenes.Register(0, "Boot", _ => new SceneObject("boot-thing").AddComponent<Marker>());
        Scenes.Register(1, "Menu", _ => new SceneObject("menu-thing").AddComponent<Marker>());
    }

    [Fact]
    public void Builder_objects_wake_only_after_the_builder_returns_in_the_active_scene()
    {
        using var run = HeadlessRunner.Start();
        // Captured by the builder, since LoadScene returns only the scene and the asserts need the
        // component.
        Marker? a = null;
        var scene = run.LoadScene("Built", _ =>
        {
            // AddComponent does not run Awake while the builder is still at work. If it did,
            // Partner would be null in Awake and PartnerSetInAwake would stay false.
            a = new SceneObject("a").AddComponent<Marker>();
            var b = new SceneObject("b").AddComponent<Marker>();
            a.Partner = b; // set after AddComponent: still seen by Awake
        });
        Assert.True(a!.PartnerSetInAwake);
        Assert.True(a.SceneActiveInAwake);
        Assert.Same(scene, a.SceneObject.Scene);
        Assert.Equal(2, scene.RootObjects.Count);
    }

    [Fact]
    public void Active_scene_change_is_raised_after_the_new_scene_woke()
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        Scenes.Load(0);
        var boot = Scenes.ActiveScene;
        var seen = new List<string>();
        // Read while the event is being raised: a Marker that had not yet run Awake would give
        // "awake=False", and no Marker at all would leave the text after "awake=" blank.
        Scenes.ActiveSceneChanged += (before, now) =>
            seen.Add($"{before?.Name}->{now.Name} awake={World.FindByType<Marker>()?.SceneActiveInAwake}");
        Scenes.SceneLoaded += (scene, mode) => seen.Add($"loaded {scene.Name} {mode}");
        Scenes.Load(1);
        // The list fixes the order too: ActiveSceneChanged comes before SceneLoaded. A Load
        // without a mode reports Single.
        Assert.Equal(["Boot->Menu awake=True", "loaded Menu Single"], seen);
        Assert.False(boot!.IsLoaded);
    }

    [Fact]
    public void A_throwing_scene_handler_is_logged_and_the_others_still_hear_it()
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        new SceneObject("loader").AddComponent<LoadOnUpdate>();
        var heard = 0;
        // The throwing handler is subscribed first on purpose. A plain call of the event would
        // stop at it and the counting handler would never run, leaving heard at 0.
        Scenes.ActiveSceneChanged += (_, _) => throw new InvalidOperationException("handler broke");
        Scenes.ActiveSceneChanged += (_, _) => heard++;
        run.Step(); // the load runs at the end of this frame, inside the loop
        Assert.Equal(1, heard);
        Assert.Equal("Menu", Scenes.ActiveScene!.Name);
        Assert.Contains(run.Errors, e => e.Contains("handler broke", StringComparison.Ordinal));
        // One more frame shows that the loop still runs after a handler threw inside it.
        run.Step();
    }

    private sealed class LoadOnUpdate : Behaviour
    {
        private bool _done;
        protected override void Update()
        {
            if (_done) return;
            // Set before the load is asked, so a later Update cannot ask for it a second time.
            _done = true;
            Scenes.Load(1);
        }
    }

    [Fact]
    public void Additive_load_and_unload_keep_the_other_scene_and_kept_objects()
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        Scenes.Load(0);
        var kept = new SceneObject("kept");
        // The object was made while Boot was active, so without this mark it would go away with
        // Boot below.
        World.KeepAcrossLoads(kept);
        var boot = Scenes.ActiveScene!;

        var menu = Scenes.Load(1, LoadMode.Additive);
        Assert.Equal(["Boot", "Menu"], Scenes.Loaded.Select(s => s.Name));
        // An additive load leaves the active scene alone. Boot is then unloaded while it is the
        // active one, so the role must pass to Menu, the only scene left.
        Assert.Same(boot, Scenes.ActiveScene);
        var op = Scenes.UnloadAsync(boot);
        Assert.True(run.StepUntil(() => op.IsDone, 10));

        Assert.Null(op.Error);
        Assert.False(boot.IsLoaded);
        Assert.Same(menu, Scenes.ActiveScene);
        Assert.NotNull(World.Find("menu-thing"));
        Assert.Null(World.Find("boot-thing"));
        Assert.True(kept.IsAlive);
    }

    [Fact]
    public void Single_load_drops_everything_not_kept()
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        Scenes.Load(0);
        var loose = new SceneObject("loose");
        var keptRoot = new SceneObject("kept-root");
        var keptChild = new SceneObject("kept-child");
        keptChild.SetParent(keptRoot);
        World.KeepAcrossLoads(keptChild); // keeps the whole tree it belongs to
        Scenes.Load(1, LoadMode.Additive);

        // Boot is already loaded here, so this load replaces it with a fresh copy. The list below
        // must hold one Boot, not two, and the loose object made in the old Boot must be gone.
        Scenes.Load(0, LoadMode.Single);

        Assert.Equal(["Boot"], Scenes.Loaded.Select(s => s.Name));
        Assert.True(loose.IsDestroyed);
        Assert.Null(World.Find("menu-thing"));
        Assert.True(keptRoot.IsAlive && keptChild.IsAlive);
        Assert.Same(keptRoot, World.Find("kept-root"));
    }

    [Fact]
    public void Load_asked_during_a_frame_happens_at_its_end_and_the_caller_finishes_its_frame()
    {
        using var run = HeadlessRunner.Start();
        Scenes.Register(0, "Boot", _ => new SceneObject("loader").AddComponent<Reloader>());
        // A builder that makes nothing still gives a scene that can become active.
        Scenes.Register(1, "Next", _ => { });
        Scenes.Load(0);
        // Fetched before the step, because the loader is destroyed in that frame and could not be
        // found afterwards.
        var loader = World.FindByType<Reloader>()!;
        run.Step();
        Assert.True(loader.SawItselfAliveAfterLoad);
        Assert.True(loader.IsDestroyed);
        Assert.Equal("Next", Scenes.ActiveScene!.Name);
    }

    /// <summary>
    /// Needs no guard against asking twice: its object is destroyed at the end of the frame in
    /// which it first asks.
    /// </summary>
    private sealed class Reloader : Behaviour
    {
        public bool SawItselfAliveAfterLoad;
        protected override void Update()
        {
            Scenes.Load(1);
            // Runs right after the request in the same Update, so it is true only if Load left
            // both this object and Boot in place.
            SawItselfAliveAfterLoad = SceneObject.IsAlive && Scenes.ActiveScene!.Name == "Boot";
        }
    }

    [Fact]
    public void Async_load_reports_progress_completes_in_later_frames_and_can_be_awaited_by_a_routine()
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        Scenes.Load(0);
        var changes = new List<string>();
        Scenes.ActiveSceneChanged += (_, now) => changes.Add(now.Name);
        var host = World.FindByType<Marker>()!;
        SceneLoadOperation? op = null;
        var resumed = false;
        // StartRoutine runs this up to the first yield at once, which is why op is already set on
        // the line after that call. Progress then goes 0, 0.9 after one step and 1 after two; the
        // test looks for the resumed routine after the third.
        IEnumerator Body()
        {
            op = Scenes.LoadAsync("Menu");
            yield return op;
            resumed = true;
        }
        // The host was made by Boot's builder. It is marked before the routine starts, so the
        // object that runs the routine outlives the change to Menu.
        World.KeepAcrossLoads(host.SceneObject);
        host.StartRoutine(Body());
        Assert.Equal(0f, op!.Progress);
        run.Step();
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        run.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(["Menu"], changes);
        run.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void Async_load_waits_while_activation_is_not_allowed()
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        var op = Scenes.LoadAsync(1);
        op.AllowSceneActivation = false;
        // Five frames are more than the two an unhindered load needs, so progress resting at 0.9
        // shows that the load is held back. The builder's object must not exist yet either.
        run.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.Null(World.Find("menu-thing"));
        op.AllowSceneActivation = true;
        run.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(World.Find("menu-thing"));
    }

    /// <summary>
    /// Each text selects a case in the switch below. A row without a matching case would run only
    /// the shared checks at the end.
    /// </summary>
    public static TheoryData<string> BadRequests => new() { "unknown index", "unknown name", "unload not loaded", "unload only scene" };

    [Theory]
    [MemberData(nameof(BadRequests))]
    public void Bad_requests_fail_clearly_and_change_nothing(string request)
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        Scenes.Load(0);
        switch (request)
        {
            case "unknown index":
                Assert.Throws<ArgumentException>(() => Scenes.Load(7));
                break;
            case "unknown name":
                Assert.Throws<ArgumentException>(() => Scenes.LoadAsync("Nope"));
                break;
            case "unload not loaded":
                // Menu is registered but not loaded. Unlike the unknown index and name, which
                // throw, this returns an operation that carries its error from the start.
                Assert.NotNull(Scenes.UnloadAsync(1).Error);
                break;
            case "unload only scene":
                var op = Scenes.UnloadAsync(0);
                run.Step(3);
                Assert.True(op.IsDone);
                Assert.NotNull(op.Error);
                break;
        }
        // Gives a change that was wrongly queued by the bad request a frame to take effect before
        // the state is checked.
        run.Step();
        Assert.Equal(["Boot"], Scenes.Loaded.Select(s => s.Name));
        Assert.NotNull(World.Find("boot-thing"));
    }

    [Fact]
    public void A_failing_builder_is_logged_and_what_it_made_still_wakes()
    {
        using var run = HeadlessRunner.Start();
        var scene = run.LoadScene("Broken", _ =>
        {
            // Made before the throw, so it belongs to a half-built scene. That scene still counts
            // as loaded, and this object must still get its Awake with the scene active.
            new SceneObject("made").AddComponent<Marker>();
            throw new FormatException("bad scene data");
        });
        Assert.True(scene.IsLoaded);
        Assert.Contains(run.Errors, e => e.Contains("bad scene data", StringComparison.Ordinal));
        Assert.True(World.FindByType<Marker>()!.SceneActiveInAwake);
    }

    [Fact]
    public void New_objects_go_to_the_active_scene_and_set_active_moves_that()
    {
        using var run = HeadlessRunner.Start();
        RegisterTwo();
        var boot = Scenes.Load(0);
        var menu = Scenes.Load(1, LoadMode.Additive);
        // Menu was loaded last, but the additive load did not make it active, so the new object
        // goes to Boot.
        Assert.Same(boot, new SceneObject("x").Scene);
        Scenes.SetActive(menu);
        Assert.Same(menu, new SceneObject("y").Scene);
    }
}
