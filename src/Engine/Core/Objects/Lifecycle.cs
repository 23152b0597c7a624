/*
 * Drives behaviours through awake, enable, start, update, disable and destroy by keeping flags on
 * each one together with static lists shared by the whole engine. Adding a component or activating
 * an object leads to Activate, which awakens once and then enables; enabling queues the first
 * Start for RunPendingStarts. While a Defer scope is open, activations collect in a list that the
 * outermost Dispose works through. Destruction is either immediate or queued until FlushDestroy,
 * which also drops dead entries from the update list. User callbacks all go through Guard, so the
 * lists must tolerate being changed by the code they call.
 */
namespace Storyloom.Engine;

/// <summary>The callback rules: creation, enable/disable, first-frame starts, destruction.</summary>
internal static class Lifecycle
{
    /// <summary>Behaviours that have been awoken, in creation order (the update order).</summary>
    internal static readonly List<Behaviour> Behaviours = new();
    private static readonly List<Behaviour> s_pendingStarts = new();
    private static readonly List<object> s_pendingDestroy = new();
    private static readonly List<Component> s_deferred = new();
    private static int s_deferDepth;
    /// <summary>
    /// Counts awoken behaviours that were destroyed but still sit in Behaviours; zero lets
    /// CompactIfNeeded skip the scan.
    /// </summary>
    private static int s_removedSinceCompact;

    internal static bool Deferring => s_deferDepth > 0;

    /// <summary>True while an engine callback of a behaviour runs.</summary>
    internal static bool InCallback => s_callbackDepth > 0;

    private static int s_callbackDepth;

    /// <summary>Holds back creation callbacks until the outermost scope ends (scene builders, instantiation).</summary>
    internal static DeferScope Defer()
    {
        s_deferDepth++;
        return new DeferScope();
    }

    /// <summary>
    /// Carries no state of its own, so each Defer must be matched by exactly one Dispose, normally
    /// through a using statement.
    /// </summary>
    internal readonly struct DeferScope : IDisposable
    {
        public void Dispose()
        {
            // Nested scopes only lower the depth: with two open, the first Dispose goes from 2 to
            // 1 and returns, the second reaches 0 and activates.
            if (--s_deferDepth > 0) return;
            if (s_deferred.Count == 0) return;
            // The batch is copied and the shared list cleared before any callback runs, because an
            // Awake may open a new scope and add to that list.
            var batch = ListPool<Component>.Rent();
            batch.AddRange(s_deferred);
            s_deferred.Clear();
            // State is checked again here, since an earlier callback in the batch may have
            // destroyed the component or deactivated its object. A component listed twice is
            // harmless: Activate tests Awoken and EnabledState.
            foreach (var c in batch)
                if (!c.IsDestroyed && c.OwnerOrNull is { ActiveInHierarchy: true }) Activate(c);
            ListPool<Component>.Return(batch);
        }
    }

    internal static void ComponentAdded(Component c)
    {
        if (c is not Behaviour) return;
        if (Deferring) { s_deferred.Add(c); return; }
        // On an inactive object nothing happens yet; HierarchyActivationChanged awakens the
        // behaviour when the object first becomes active.
        if (c.OwnerOrNull is { ActiveInHierarchy: true }) Activate(c);
    }

    /// <summary>The component's object became active in the hierarchy (or it was added to an active object).</summary>
    private static void Activate(Component c)
    {
        if (c is not Behaviour b || b.IsDestroyed) return;
        if (!b.Awoken)
        {
            // Flag and list entry are set before Awake, so a nested activation cannot awaken it
            // twice, and behaviours created inside Awake come later in the update order.
            b.Awoken = true;
            Behaviours.Add(b);
            Guard(b, static x => x.CallAwake(), "Awake");
        }
        // Tested after Awake, which may itself have disabled the behaviour or already caused it to
        // be enabled.
        if (b.Enabled && !b.EnabledState && b.IsActiveAndEnabled) Enable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.EnabledState) return;
        b.EnabledState = true;
        Guard(b, static x => x.CallOnEnable(), "OnEnable");
        // StartQueued keeps a behaviour from entering the queue twice when it is disabled and
        // enabled again before its Start.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            s_pendingStarts.Add(b);
        }
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.EnabledState) return;
        b.EnabledState = false;
        Guard(b, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>
    /// The caller reads wasActive before making its change. Switching on an object under an
    /// inactive parent gives false before and after, so nothing runs.
    /// </summary>
    internal static void HierarchyActivationChanged(SceneObject root, bool wasActive)
    {
        var isActive = root.ActiveInHierarchy;
        if (wasActive == isActive) return;
        var subtree = ListPool<SceneObject>.Rent();
        var components = ListPool<Component>.Rent();
        try
        {
            root.CollectSubtree(subtree);
            foreach (var o in subtree)
            {
                if (o.IsDestroyed) continue;
                // Only objects whose own flags (up to the root) allow it follow the change of the root.
                if (!ChainActive(o, root)) continue;
                components.Clear();
                // Works on a copy because callbacks may add or remove components on this object.
                components.AddRange(o.Components);
                foreach (var c in components)
                {
                    if (c is not Behaviour b || b.IsDestroyed) continue;
                    if (isActive)
                    {
                        if (Deferring) s_deferred.Add(b); else Activate(b);
                    }
                    else
                    {
                        Disable(b);
                        RoutineScheduler.StopAll(b);
                    }
                }
            }
        }
        finally
        {
            ListPool<Component>.Return(components);
            ListPool<SceneObject>.Return(subtree);
        }
    }

    /// <summary>
    /// Walks from the object up to, but not including, the root, whose own change is already known.
    /// If a child between them is switched off, everything below it is skipped.
    /// </summary>
    private static bool ChainActive(SceneObject o, SceneObject root)
    {
        for (var x = o; x is not null && x != root; x = x.Parent)
            if (!x.ActiveSelf) return false;
        return true;
    }

    /// <summary>Runs Start for behaviours enabled since the last call (repeats while Starts enable more).</summary>
    internal static void RunPendingStarts()
    {
        while (s_pendingStarts.Count > 0)
        {
            var batch = s_pendingStarts.ToArray();
            s_pendingStarts.Clear();
            foreach (var b in batch)
            {
                // Cleared before the checks, so a behaviour skipped as inactive can be queued
                // again later.
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed || b.IsPendingDestroy || b.OwnerOrNull is not { } o || o.IsPendingDestroy) continue;
                if (!b.IsActiveAndEnabled) continue; // queued again on its next enable
                b.Started = true;
                Guard(b, static x => x.CallStart(), "Start");
            }
        }
    }

    internal static void RunUpdates()
    {
        // The count is fixed up front, so behaviours awoken during the pass wait for the next one;
        // the second loop test covers a list that shrinks meanwhile.
        var count = Behaviours.Count;
        for (var i = 0; i < count && i < Behaviours.Count; i++)
        {
            var b = Behaviours[i];
            if (b.TypeInfo.HasUpdate && b.Started && b.EnabledState && !b.IsDestroyed)
                Guard(b, static x => x.CallUpdate(), "Update");
        }
    }

    internal static void RunLateUpdates()
    {
        var count = Behaviours.Count;
        for (var i = 0; i < count && i < Behaviours.Count; i++)
        {
            var b = Behaviours[i];
            if (b.TypeInfo.HasLateUpdate && b.Started && b.EnabledState && !b.IsDestroyed)
                Guard(b, static x => x.CallLateUpdate(), "LateUpdate");
        }
    }

    internal static void RunFixedUpdates()
    {
        var count = Behaviours.Count;
        for (var i = 0; i < count && i < Behaviours.Count; i++)
        {
            var b = Behaviours[i];
            if (b.TypeInfo.HasFixedUpdate && b.Started && b.EnabledState && !b.IsDestroyed)
                Guard(b, static x => x.CallFixedUpdate(), "FixedUpdate");
        }
    }

    internal static void Broadcast(Action<Behaviour> call, string what)
    {
        // Reaches disabled and not yet started behaviours too, unlike the update passes.
        foreach (var b in Behaviours.ToArray())
            if (!b.IsDestroyed) Guard(b, call, what);
    }

    internal static void QueueDestroy(object target)
    {
        switch (target)
        {
            // The pending flag makes repeated requests for the same target count once.
            case SceneObject o when !o.IsDestroyed && !o.IsPendingDestroy:
                o.IsPendingDestroy = true;
                s_pendingDestroy.Add(o);
                break;
            case Component c when !c.IsDestroyed && !c.IsPendingDestroy:
                c.IsPendingDestroy = true;
                s_pendingDestroy.Add(c);
                break;
        }
    }

    internal static bool HasPendingDestroy => s_pendingDestroy.Count > 0;

    /// <summary>Carries out the destructions requested during the frame (and any requested by OnDestroy).</summary>
    internal static void FlushDestroy()
    {
        // Each pass handles what the previous pass's callbacks queued. The limit of 100 stops an
        // endless chain, and whatever remains stays queued for the next flush.
        for (var guard = 0; s_pendingDestroy.Count > 0 && guard < 100; guard++)
        {
            var batch = s_pendingDestroy.ToArray();
            s_pendingDestroy.Clear();
            foreach (var t in batch)
            {
                if (t is SceneObject o) DestroyObject(o);
                else if (t is Component c) DestroyComponent(c);
            }
        }
        CompactIfNeeded();
    }

    internal static void DestroyObject(SceneObject root)
    {
        if (root.IsDestroyed) return;
        var subtree = ListPool<SceneObject>.Rent();
        var components = ListPool<Component>.Rent();
        try
        {
            root.CollectSubtree(subtree);
            // OnDisable runs across the whole tree before the first OnDestroy, while links and
            // components are still in place. Objects already inactive are skipped.
            foreach (var o in subtree)
            {
                if (!o.ActiveInHierarchy) continue;
                components.Clear();
                components.AddRange(o.Components);
                foreach (var c in components)
                    if (c is Behaviour b) Disable(b);
            }
            foreach (var o in subtree)
            {
                components.Clear();
                components.AddRange(o.Components);
                foreach (var c in components)
                {
                    if (c is not Behaviour b) continue;
                    RoutineScheduler.StopAll(b);
                    if (b.Awoken && !b.IsDestroyed) Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
                }
            }
            // Only the link above the root is cut; links inside the destroyed tree remain.
            root.Transform.DetachForDestroy();
            foreach (var o in subtree)
            {
                o.IsDestroyed = true;
                o.IsPendingDestroy = false;
                foreach (var c in o.Components)
                {
                    c.IsDestroyed = true;
                    c.IsPendingDestroy = false;
                    if (c is Behaviour b) Forget(b);
                }
            }
        }
        finally
        {
            ListPool<Component>.Return(components);
            ListPool<SceneObject>.Return(subtree);
        }
    }

    internal static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy the object '{c.OwnerOrNull?.Name}' instead.");
            // Clears the mark left by QueueDestroy, as the transform lives on.
            c.IsPendingDestroy = false;
            return;
        }
        if (c is Behaviour b)
        {
            Disable(b);
            RoutineScheduler.StopAll(b);
            if (b.Awoken) Guard(b, static x => x.CallOnDestroy(), "OnDestroy");
            Forget(b);
        }
        c.IsDestroyed = true;
        c.IsPendingDestroy = false;
        c.OwnerOrNull?.RemoveComponent(c);
    }

    /// <summary>
    /// Leaves the entry in Behaviours so that indexes stay stable for a running update pass;
    /// removal waits for CompactIfNeeded.
    /// </summary>
    private static void Forget(Behaviour b)
    {
        if (b.Awoken) s_removedSinceCompact++;
        b.EnabledState = false;
    }

    private static void CompactIfNeeded()
    {
        if (s_removedSinceCompact == 0) return;
        Behaviours.RemoveAll(static b => b.IsDestroyed);
        s_removedSinceCompact = 0;
    }

    /// <summary>
    /// An exception is logged and goes no further, so one failing callback does not stop the
    /// others. The raised depth makes World.Destroy queue its target instead of destroying it in
    /// mid-callback.
    /// </summary>
    internal static void Guard(Behaviour b, Action<Behaviour> call, string what)
    {
        s_callbackDepth++;
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} of {b}");
        }
        finally
        {
            s_callbackDepth--;
        }
    }

    /// <summary>
    /// Drops all bookkeeping without running OnDisable or OnDestroy, and leaves the flags on the
    /// behaviours as they were.
    /// </summary>
    internal static void Reset()
    {
        Behaviours.Clear();
        s_pendingStarts.Clear();
        s_pendingDestroy.Clear();
        s_deferred.Clear();
        s_deferDepth = 0;
        s_callbackDepth = 0;
        s_removedSinceCompact = 0;
    }
}
