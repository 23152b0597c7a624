namespace Storyloom.Engine;

/// <summary>
/// Scene registry and loading. Each scene is built in code by a registered builder; the objects it creates get their
/// creation callbacks only after the builder returns. A load requested during a frame happens at the end of it.
/// </summary>
public static class Scenes
{
    private sealed record Registration(int BuildIndex, string Name, Action<Scene> Builder);

    private static readonly Dictionary<int, Registration> s_byIndex = new();
    private static readonly List<Scene> s_loadedScenes = new();
    private static readonly List<Action> s_pendingSync = new();
    private static readonly List<(SceneLoadOperation Op, Action<SceneLoadOperation> Run)> s_pendingAsync = new();
    private static Scene? s_active;
    private static Scene? s_building;
    private static Scene s_kept = NewKept();

    /// <summary>Raised with (previous active scene or null, new active scene).</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene was built and its objects woke.</summary>
    public static event Action<Scene, LoadMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The loaded scenes in load order (the objects kept across loads are not listed here).</summary>
    public static IReadOnlyList<Scene> Loaded => s_loadedScenes;

    internal static List<Scene> LoadedInternal => s_loadedScenes;

    internal static Scene KeptScene => s_kept;

    public static Scene? ActiveScene => s_active;

    public static int SceneCount => s_loadedScenes.Count;

    public static void Register(int buildIndex, string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (s_byIndex.Values.Any(r => r.Name == name && r.BuildIndex != buildIndex))
            throw new ArgumentException($"A scene named '{name}' is already registered.", nameof(name));
        s_byIndex[buildIndex] = new Registration(buildIndex, name, builder);
    }

    public static bool IsRegistered(int buildIndex) => s_byIndex.ContainsKey(buildIndex);

    public static bool IsRegistered(string name) => s_byIndex.Values.Any(r => r.Name == name);

    /// <summary>The build index registered under the name, or -1.</summary>
    public static int BuildIndexOf(string name) => s_byIndex.Values.FirstOrDefault(r => r.Name == name)?.BuildIndex ?? -1;

    public static void SetActive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded.");
        if (s_active == scene) return;
        var old = s_active;
        s_active = scene;
        SafeEvents.Raise(ActiveSceneChanged, old, scene, "Active-scene handler");
    }

    public static Scene? GetByName(string name) => s_loadedScenes.FirstOrDefault(s => s.Name == name);

    public static Scene? GetByBuildIndex(int buildIndex) => s_loadedScenes.FirstOrDefault(s => s.BuildIndex == buildIndex);

    /// <summary>
    /// Loads a scene. Outside a frame it happens at once and returns the loaded scene; during a frame it happens at the
    /// end of the frame (so the caller's objects live until then) and the returned scene is loaded from that point.
    /// </summary>
    public static Scene Load(int buildIndex, LoadMode mode = LoadMode.Single) => LoadRegistered(Lookup(buildIndex), mode);

    public static Scene Load(string name, LoadMode mode = LoadMode.Single) => LoadRegistered(Lookup(name), mode);

    private static Scene LoadRegistered(Registration reg, LoadMode mode)
    {
        var scene = new Scene(reg.Name, reg.BuildIndex);
        if (EngineLoop.InFrame) s_pendingSync.Add(() => Build(reg, scene, mode));
        else Build(reg, scene, mode);
        return scene;
    }

    /// <summary>Loads over the next frames; progress and completion on the operation.</summary>
    public static SceneLoadOperation LoadAsync(int buildIndex, LoadMode mode = LoadMode.Single) => QueueLoad(Lookup(buildIndex), mode);

    public static SceneLoadOperation LoadAsync(string name, LoadMode mode = LoadMode.Single) => QueueLoad(Lookup(name), mode);

    private static SceneLoadOperation QueueLoad(Registration reg, LoadMode mode)
    {
        var scene = new Scene(reg.Name, reg.BuildIndex);
        var op = new SceneLoadOperation(scene);
        s_pendingAsync.Add((op, o =>
        {
            Build(reg, scene, mode);
            o.Finish();
        }));
        return op;
    }

    public static SceneLoadOperation UnloadAsync(int buildIndex) => QueueUnload(GetByBuildIndex(buildIndex), $"build index {buildIndex}");

    public static SceneLoadOperation UnloadAsync(string name) => QueueUnload(GetByName(name), $"'{name}'");

    public static SceneLoadOperation UnloadAsync(Scene scene) => QueueUnload(scene, $"'{scene?.Name}'");

    private static SceneLoadOperation QueueUnload(Scene? scene, string what)
    {
        var op = new SceneLoadOperation(scene);
        if (scene is null || !scene.IsLoaded)
        {
            Log.Error($"Cannot unload scene {what}: it is not loaded.");
            op.Finish("not loaded");
            return op;
        }
        s_pendingAsync.Add((op, o =>
        {
            if (!scene.IsLoaded) { o.Finish("not loaded"); return; }
            if (s_loadedScenes.Count == 1)
            {
                Log.Error($"Cannot unload scene '{scene.Name}': it is the only loaded scene.");
                o.Finish("only loaded scene");
                return;
            }
            Unload(scene);
            o.Finish();
        }));
        return op;
    }

    private static Registration Lookup(int buildIndex) =>
        s_byIndex.TryGetValue(buildIndex, out var reg) ? reg : throw new ArgumentException($"No scene is registered with build index {buildIndex}.");

    private static Registration Lookup(string name) =>
        s_byIndex.Values.FirstOrDefault(r => r.Name == name) ?? throw new ArgumentException($"No scene is registered with the name '{name}'.");

    private static void Build(Registration reg, Scene scene, LoadMode mode)
    {
        var previous = s_active;
        if (mode == LoadMode.Single)
            foreach (var s in s_loadedScenes.ToArray()) Unload(s, raiseActiveChange: false);

        scene.IsLoaded = true;
        s_loadedScenes.Add(scene);
        var becomesActive = mode == LoadMode.Single || s_active is null || !s_active.IsLoaded;
        var previousBuilding = s_building;
        using (Lifecycle.Defer())
        {
            s_building = scene;
            try
            {
                reg.Builder(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Building scene '{reg.Name}'");
            }
            finally
            {
                s_building = previousBuilding;
            }
            // Active before its objects wake (what they create lands here); the change event follows their wake-up.
            if (becomesActive) s_active = scene;
        }
        if (becomesActive && previous != scene) SafeEvents.Raise(ActiveSceneChanged, previous, scene, "Active-scene handler");
        SafeEvents.Raise(SceneLoaded, scene, mode, "Scene-loaded handler");
    }

    private static void Unload(Scene scene, bool raiseActiveChange = true)
    {
        foreach (var root in scene.RootObjects.ToArray()) Lifecycle.DestroyObject(root);
        scene.IsLoaded = false;
        s_loadedScenes.Remove(scene);
        if (s_active == scene)
        {
            s_active = null;
            if (s_loadedScenes.Count > 0)
            {
                if (raiseActiveChange) SetActive(s_loadedScenes[0]);
                else s_active = s_loadedScenes[0];
            }
        }
        SafeEvents.Raise(SceneUnloaded, scene, "Scene-unloaded handler");
    }

    /// <summary>Where <c>new SceneObject()</c> goes: the scene being built, else the active one (made if none).</summary>
    internal static Scene SceneForNewObjects()
    {
        if (s_building is { IsLoaded: true } b) return b;
        if (s_active is { IsLoaded: true } a) return a;
        var scene = new Scene("Untitled", -1) { IsLoaded = true };
        s_loadedScenes.Add(scene);
        SetActive(scene);
        return scene;
    }

    /// <summary>Async operations advance at the start of a frame; a queued load is built one frame after it was asked.</summary>
    internal static void AdvanceOperations()
    {
        if (s_pendingAsync.Count == 0) return;
        var batch = s_pendingAsync.ToArray();
        s_pendingAsync.Clear();
        foreach (var item in batch)
        {
            if (item.Op.Progress < 0.9f)
            {
                item.Op.Progress = 0.9f;
                s_pendingAsync.Add(item);
                continue;
            }
            if (!item.Op.AllowSceneActivation)
            {
                s_pendingAsync.Add(item);
                continue;
            }
            item.Run(item.Op);
        }
    }

    /// <summary>Loads asked for during the frame, carried out at its end.</summary>
    internal static bool RunPendingLoads()
    {
        if (s_pendingSync.Count == 0) return false;
        var batch = s_pendingSync.ToArray();
        s_pendingSync.Clear();
        foreach (var run in batch) run();
        return true;
    }

    /// <summary>Destroys every object (callbacks run), forgets loaded and registered scenes and the event handlers.</summary>
    internal static void Reset()
    {
        foreach (var scene in s_loadedScenes.ToArray())
            foreach (var root in scene.RootObjects.ToArray()) Lifecycle.DestroyObject(root);
        foreach (var root in s_kept.RootObjects.ToArray()) Lifecycle.DestroyObject(root);
        foreach (var scene in s_loadedScenes) scene.IsLoaded = false;
        s_loadedScenes.Clear();
        s_pendingSync.Clear();
        s_pendingAsync.Clear();
        s_active = null;
        s_building = null;
        s_kept = NewKept();
        s_byIndex.Clear();
        ActiveSceneChanged = null;
        SceneLoaded = null;
        SceneUnloaded = null;
    }

    /// <summary>Forgets the registered builders too (tests that register their own scenes).</summary>
    internal static void ClearRegistrations() => s_byIndex.Clear();

    private static Scene NewKept() => new("KeptAcrossLoads", -1) { IsLoaded = true };
}
