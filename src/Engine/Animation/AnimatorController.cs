/*
 * Holds the description of a state graph and plays nothing itself. It is built through calls that
 * check names as they go, so states must exist before transitions that name them, and parameters
 * before conditions that use them. Animator reads the resulting lists directly on each Tick and
 * keeps times and values on its own side, which is what lets animators share one controller.
 * States, parameters, transitions and conditions can be added but not removed, so a destination
 * checked once stays valid.
 */
namespace Storyloom.Engine;

/// <summary>
/// Animator.Ready gives Trigger and Bool their own tests and sends the other kinds through Compare,
/// so a new kind would be compared as a number there.
/// </summary>
public enum AnimatorParameterType
{
    Trigger,
    Bool,
    Float,
    Int,
}

/// <summary>
/// Animator.Ready handles Less as its fallback, so a new member needs its own case there.
/// </summary>
public enum Compare
{
    Equals,
    NotEquals,
    Greater,
    Less,
}

/// <summary>States (each playing a clip, or nothing), parameters and the transitions between states. One
/// controller can be shared by many animators; each keeps its own state and parameter values.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimatorParameterType Type, float Default)> _parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Tested before the current state's own transitions, in the order of adding.
    /// </summary>
    private readonly List<AnimatorTransition> _anyState = new();

    /// <summary>The state an animator enters first (the first one added unless set).</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyCollection<AnimatorState> States => _states.Values;
    internal List<AnimatorTransition> AnyStateTransitions => _anyState;
    internal IReadOnlyDictionary<string, (AnimatorParameterType Type, float Default)> Parameters => _parameters;

    /// <summary>
    /// A speed of 0 is allowed and holds the state at its start time; the check is written so that
    /// NaN is rejected as well. The first state added becomes the default if none was set.
    /// </summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_states.ContainsKey(name)) throw new ArgumentException($"State \"{name}\" already exists.", nameof(name));
        if (!(speed >= 0f)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "State speed must be 0 or more.");
        var state = new AnimatorState(this, name, clip, speed);
        _states.Add(name, state);
        DefaultState ??= name;
        return state;
    }

    /// <summary>
    /// Returns null for an unknown name, which lets Animator log a warning; RequireState throws
    /// instead, for names that have to exist.
    /// </summary>
    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);

    internal AnimatorState RequireState(string name) =>
        _states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"No state \"{name}\" in this controller.", nameof(name));

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);
    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);

    /// <summary>
    /// Names are unique across the kinds, so a trigger and a bool cannot share one.
    /// </summary>
    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameters.ContainsKey(name)) throw new ArgumentException($"Parameter \"{name}\" already exists.", nameof(name));
        _parameters.Add(name, (type, value));
        return this;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>; add conditions and timing on it.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var source = RequireState(from);
        // Both names are checked before the list changes, so a failed call leaves the graph as it
        // was.
        var t = new AnimatorTransition(this, source, RequireState(to).Name);
        source.TransitionList.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state plays (except into the state itself unless allowed).</summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        // With no source state, an exit time on this transition is measured against whichever
        // state is current when it is tested.
        var t = new AnimatorTransition(this, null, RequireState(to).Name);
        _anyState.Add(t);
        return t;
    }

    internal AnimatorParameterType RequireParameter(string name, params AnimatorParameterType[] allowed)
    {
        if (!_parameters.TryGetValue(name, out var p))
            throw new ArgumentException($"No parameter \"{name}\" in this controller.", nameof(name));
        if (Array.IndexOf(allowed, p.Type) < 0)
            throw new ArgumentException($"Parameter \"{name}\" is a {p.Type}, not usable here.", nameof(name));
        return p.Type;
    }
}

public sealed class AnimatorState
{
    /// <summary>
    /// The order of adding is the order of testing, so put the more specific transition first.
    /// </summary>
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(AnimatorController controller, string name, AnimationClip? clip, float speed)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    /// <summary>Seconds one pass takes at speed 1 (a state without a clip counts as one second).</summary>
    public float Length => Clip?.Length ?? 1f;
    /// <summary>
    /// A state without a clip does not loop, so a transition from it with neither conditions nor
    /// exit time is taken after one second at normal speed.
    /// </summary>
    public bool Loop => Clip?.Loop ?? false;
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>Adds a transition from this state.</summary>
    public AnimatorTransition To(string state) => Controller.AddTransition(Name, state);
}

public sealed class AnimatorTransition
{
    /// <summary>
    /// Values are floats to match the animator's table. Compare has an effect only for Float and
    /// Int.
    /// </summary>
    internal readonly record struct Condition(string Parameter, AnimatorParameterType Type, Compare Compare, float Value);

    private readonly List<Condition> _conditions = new();
    private readonly AnimatorController _controller;

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, string to)
    {
        _controller = controller;
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public string To { get; }
    /// <summary>Normalised time of the source state from which the transition may be taken; null for none.</summary>
    public float? ExitTime { get; private set; }
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; private set; }
    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; private set; }
    /// <summary>
    /// Looked at only for transitions from any state. A state's own transition back to itself is
    /// taken without it.
    /// </summary>
    public bool CanTransitionToSelf { get; private set; }
    internal List<Condition> Conditions => _conditions;

    /// <summary>
    /// Conditions add up: all of them must hold in the same frame for the transition to be taken.
    /// </summary>
    public AnimatorTransition WhenTrigger(string trigger)
    {
        _controller.RequireParameter(trigger, AnimatorParameterType.Trigger);
        _conditions.Add(new Condition(trigger, AnimatorParameterType.Trigger, Compare.Equals, 1f));
        return this;
    }

    public AnimatorTransition WhenBool(string parameter, bool value)
    {
        _controller.RequireParameter(parameter, AnimatorParameterType.Bool);
        _conditions.Add(new Condition(parameter, AnimatorParameterType.Bool, Compare.Equals, value ? 1f : 0f));
        return this;
    }

    public AnimatorTransition WhenFloat(string parameter, Compare compare, float value)
    {
        // Rounding makes exact matches on computed floats unreliable. WhenInt accepts all four
        // comparisons.
        if (compare is Compare.Equals or Compare.NotEquals) throw new ArgumentException("Compare floats with Greater or Less.", nameof(compare));
        _controller.RequireParameter(parameter, AnimatorParameterType.Float);
        _conditions.Add(new Condition(parameter, AnimatorParameterType.Float, compare, value));
        return this;
    }

    public AnimatorTransition WhenInt(string parameter, Compare compare, int value)
    {
        _controller.RequireParameter(parameter, AnimatorParameterType.Int);
        _conditions.Add(new Condition(parameter, AnimatorParameterType.Int, compare, value));
        return this;
    }

    /// <summary>Taken only once the source state has played to <paramref name="normalizedTime"/> (1 = its end).</summary>
    public AnimatorTransition WithExitTime(float normalizedTime = 1f)
    {
        // Values above 1 make a state that does not loop hold its end: with a 2 s clip at normal
        // speed, 1.5 means leaving after 3 s.
        if (!(normalizedTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time must be 0 or more.");
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        // A duration of 0, which is also the default, makes the animator jump without a blend.
        if (!(seconds >= 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Duration must be 0 or more.");
        Duration = seconds;
        return this;
    }

    public AnimatorTransition WithOffset(float normalizedTime)
    {
        // Negative offsets become 0. The offset is scaled by the destination's length, so 0.5 on a
        // 2 s clip starts at 1 s, and events before that point are not fired.
        Offset = Math.Max(0f, normalizedTime);
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }
}
