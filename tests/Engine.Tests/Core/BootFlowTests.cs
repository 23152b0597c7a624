/*
 * Runs a boot scene and a menu scene through two full rounds of loading and counts what happened
 * in static fields. The state object subscribes to active scene changes in Awake, and each
 * activation of scene 0 starts a routine that waits for the loader, adds scene 1 and unloads scene
 * 0. Setting GoBack on the menu reloads scene 0, whose new state object finds the kept one and
 * removes itself. A separate kept watcher counts the menu's appearances from outside that
 * sequence.
 */
using System.Collections;

namespace Storyloom.Engine.Tests.Core;

/// <summary>
/// The start-up shape the game uses: a boot scene whose kept state object loads the menu on top, unloads the boot
/// scene, and repeats the whole sequence when the boot scene is loaded again from the menu.
/// </summary>
public class BootFlowTests
{
    private sealed class GameState : Behaviour
    {
        public static GameState? Instance;
        public static int Created, BootActivations;
        public Routine? Switch;

        protected override void Awake()
        {
            // Counted before the duplicate check, so the copy made by the reload is included in
            // the total of 2.
            Created++;
            if (Instance is { IsAlive: true } && Instance != this)
            {
                World.Destroy(SceneObject);
                // Returning here keeps the duplicate from subscribing; otherwise a second handler
                // could start the switch twice for one activation.
                return;
            }
            Instance = this;
            World.KeepAcrossLoads(SceneObject);
            // Raised after this scene's objects woke, so the first boot is heard too.
            Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        }

        private void OnActiveSceneChanged(Scene? before, Scene now)
        {
            // The menu becoming active also raises this event, and the build index test filters it
            // out.
            if (now.BuildIndex != 0 || IsDestroyed) return;
            BootActivations++;
            Switch = StartRoutine(SwitchToMenu());
        }

        private IEnumerator SwitchToMenu()
        {
            // The boot scene's Loader sets Ready in Start, so the menu load waits until that has
            // run. The additive load then keeps the boot scene in place until its own unload.
            yield return new WaitUntil(() => World.FindByType<Loader>() is { Ready: true });
            var load = Scenes.LoadAsync(1, LoadMode.Additive);
            yield return load;
            yield return Scenes.UnloadAsync(0);
        }
    }

    private sealed class Loader : Behaviour
    {
        public static int Starts;
        public bool Ready;
        protected override void Start()
        {
            Starts++;
            Ready = true;
        }
    }

    private sealed class Waiter : Behaviour
    {
        public int MenuSightings;
        public IEnumerator Watch()
        {
            while (true)
            {
                // Waiting for the menu to appear and then to go away counts each visit once,
                // however many frames it lasts.
                yield return new WaitUntil(() => Scenes.ActiveScene?.BuildIndex == 1);
                MenuSightings++;
                yield return new WaitWhile(() => Scenes.ActiveScene?.BuildIndex == 1);
            }
        }
    }

    private sealed class Menu : Behaviour
    {
        public bool GoBack;
        protected override void Update()
        {
            if (GoBack) Scenes.Load(0);
        }
    }

    [Fact]
    public void Boot_menu_and_back_keep_one_state_and_rerun_the_sequence()
    {
        using var run = HeadlessRunner.Start();
        // Static fields outlive the runner, so they are cleared before any scene is loaded.
        GameState.Instance = null;
        GameState.Created = GameState.BootActivations = Loader.Starts = 0;
        Scenes.Register(0, "Boot", _ =>
        {
            new SceneObject("state").AddComponent<GameState>();
            new SceneObject("loader").AddComponent<Loader>();
        });
        Scenes.Register(1, "Menu", _ => new SceneObject("menu").AddComponent<Menu>());
        var watcherObj = new SceneObject("watcher");
        World.KeepAcrossLoads(watcherObj);
        var watcher = watcherObj.AddComponent<Waiter>();
        watcher.StartRoutine(watcher.Watch());

        Scenes.Load(0);
        var state = GameState.Instance!;
        Assert.True(run.StepUntil(() => state.Switch!.IsDone, 20));
        Assert.Equal(["Menu"], Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Menu", Scenes.ActiveScene!.Name);

        World.FindByType<Menu>()!.GoBack = true;
        run.Step();
        Assert.Equal(["Boot"], Scenes.Loaded.Select(s => s.Name));
        // Switch holds the finished first routine until the reload replaces it, so the active
        // scene is checked as well.
        Assert.True(run.StepUntil(() => state.Switch!.IsDone && Scenes.ActiveScene!.BuildIndex == 1, 20));

        Assert.Same(state, GameState.Instance);
        Assert.True(state.IsAlive);
        Assert.Single(World.FindAllByType<GameState>());
        Assert.Equal(2, GameState.Created); // the first and the reload's duplicate
        Assert.Equal(2, GameState.BootActivations);
        Assert.Equal(2, Loader.Starts);
        Assert.Null(World.FindByType<Loader>());
        Assert.Equal(2, watcher.MenuSightings); // a kept object's routine lives across every load
    }
}
