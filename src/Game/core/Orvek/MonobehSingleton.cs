using Storyloom.Engine;

namespace Orvek;

/// <summary>
/// Base of every scene-level manager that exists once. <see cref="Instance"/> finds the one live object of
/// the type; a copy created while another lives destroys its own scene object on creation (deferred to the
/// end of the frame, so a derived creation hook still finishes its own work); <see cref="isDontDestroy"/>
/// keeps the instance across scene loads.
/// </summary>
public abstract class MonobehSingleton<T> : Behaviour where T : MonobehSingleton<T>
{
    private const string MissingPrefix = "No live object of type ";
    private const string MissingSuffix = " exists in the loaded scenes.";

    private static T? s_instance;

    /// <summary>When set on the scene object, the instance survives scene loads.</summary>
    public bool isDontDestroy;

    /// <summary>The one instance; searched among the active objects of the loaded scenes when none is stored
    /// alive. Fails with <see cref="MissingReferenceException"/> when there is none.</summary>
    public static T Instance
    {
        get
        {
            if (!HasInstance) throw new MissingReferenceException(MissingPrefix + typeof(T).Name + MissingSuffix);
            return s_instance!;
        }
    }

    /// <summary>Whether an instance is stored and alive; otherwise searches, stores what it finds and tells
    /// whether it found one. Never fails.</summary>
    public static bool HasInstance
    {
        get
        {
            if (s_instance is not null && !s_instance.IsDestroyed) return true;
            s_instance = World.FindByType<T>();
            return s_instance is not null;
        }
    }

    /// <summary>The creation hook. A derived manager that overrides it calls this first.</summary>
    protected override void Awake()
    {
        if (HasInstance && !ReferenceEquals(Instance, this))
        {
            World.Destroy(SceneObject);
            return;
        }
        if (isDontDestroy) World.KeepAcrossLoads(Instance.SceneObject);
    }

    /// <summary>Reset hook; does nothing unless a manager overrides it.</summary>
    protected virtual void Reset() { }
}

/// <summary>A manager was asked for while no live object of its type exists.</summary>
public sealed class MissingReferenceException(string message) : Exception(message);
