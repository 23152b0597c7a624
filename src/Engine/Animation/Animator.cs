/*
 * Drives one object's animation from a controller that several animators may share, so playback
 * times, blend progress and parameter values live in the Animator itself. Rebind sets up that
 * state when a controller is assigned, a copy is made or the object starts over; Play and
 * CrossFade change it on demand. Tick then fires pending start events, advances the clips,
 * finishes a blend or looks for a transition, and writes the pose last. Clip events can call back
 * into these methods halfway through, so Tick and Advance compare _generation around them.
 * EventMethods uses reflection to resolve events given by method name.
 */
using System.Reflection;

namespace Storyloom.Engine;

/// <summary>What an animator reports about a state it plays.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object: each frame after Update the playing
/// state advances (firing the clip's events it passes), transitions whose conditions hold are taken, and the
/// clip's tracks are applied. A trigger stays set until a transition uses it.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// One run of a state. Entering a state again makes a new object, so two runs of the same state
    /// can blend with each other while keeping separate times and start flags.
    /// </summary>
    private sealed class Playback
    {
        public Playback(AnimatorState state, float time) { State = state; Time = time; }
        public AnimatorState State;
        /// <summary>Seconds played, not wrapped by loops.</summary>
        public float Time;
        /// <summary>
        /// Enter and StartTransition fire start events at once. A playback made by Rebind leaves
        /// this false until the next Tick, so assigning a controller runs no clip callbacks.
        /// </summary>
        public bool EntryFired;
    }

    private AnimatorController? _controller;
    // Play state is per instance: copies made from a template start over (see CopyFrom).
    [DontCopy] private Playback? _current;
    /// <summary>
    /// Set only during a blend. While it is set Tick does not call TryTransition, so conditions
    /// cannot interrupt a blend, but Play, CrossFade and Rebind can.
    /// </summary>
    [DontCopy] private Playback? _next;
    [DontCopy] private float _transitionElapsed;
    [DontCopy] private float _transitionDuration;
    /// <summary>
    /// Normalised time of the current state before its latest advance. Ready compares it with the
    /// time now to see whether a looping state crossed an exit point in this frame.
    /// </summary>
    [DontCopy] private float _previousNormalized;
    /// <summary>
    /// Raised by Enter and Rebind. Code that calls out to events keeps the old number and compares
    /// it afterwards, which reveals a jump even when it led back into the same state.
    /// </summary>
    [DontCopy] private int _generation;
    /// <summary>
    /// The four parameter kinds share this table as floats: a set trigger or a true bool is 1, a
    /// cleared one is 0.
    /// </summary>
    [DontCopy] private readonly Dictionary<string, float> _values = new(StringComparer.Ordinal);
    [DontCopy] private readonly Dictionary<string, SceneObject?> _paths = new(StringComparer.Ordinal);
    [DontCopy] private bool _wasDisabled;

    /// <summary>Playback speed multiplier (0 holds the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Plays on real time, unaffected by the time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Keep state and parameters when the object is deactivated (otherwise it starts over).</summary>
    public bool KeepStateOnDisable { get; set; }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public string? CurrentStateName => _current?.State.Name;

    /// <summary>The state being blended to, during a transition.</summary>
    public string? NextStateName => _next?.State.Name;

    public bool IsInTransition => _next != null;

    /// <summary>Passes of the current state so far (1 = played once to its end; keeps growing past 1).</summary>
    public float NormalizedTime => _current == null ? 0f : _current.Time / _current.State.Length;

    public bool IsInState(string name) => _current?.State.Name == name;

    public AnimatorStateInfo CurrentStateInfo => Info(_current);

    public AnimatorStateInfo NextStateInfo => Info(_next);

    /// <summary>
    /// Length cannot be zero here: a clip's constructor demands a positive length, and a state
    /// without a clip counts as 1. With no playback the result is default, so its Name is null.
    /// </summary>
    private static AnimatorStateInfo Info(Playback? p) =>
        p == null ? default : new AnimatorStateInfo(p.State.Name, p.Time / p.State.Length, p.State.Length, p.State.Loop);

    public void SetTrigger(string name) => SetValue(name, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => SetValue(name, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetValue(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) => SetValue(name, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => SetValue(name, value, AnimatorParameterType.Int);
    public bool GetBool(string name) => GetValue(name, AnimatorParameterType.Bool) != 0f;
    public bool GetTrigger(string name) => GetValue(name, AnimatorParameterType.Trigger) != 0f;
    public float GetFloat(string name) => GetValue(name, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)GetValue(name, AnimatorParameterType.Int);

    /// <summary>Jumps to a state at once (no blend), at a normalised time.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (_controller == null) { Log.Warning($"Animator on {SceneObject.Name} has no controller to play \"{state}\"."); return; }
        var s = _controller.GetState(state);
        if (s == null) { Log.Warning($"Animator on {SceneObject.Name} has no state \"{state}\"."); return; }
        // Start times past 1 are kept: 1.25 on a 2 s clip starts at 2.5 s, which ClipTime maps to
        // 0.5 s if the clip loops and to its end if not.
        Enter(s, Math.Max(0f, normalizedTime) * s.Length);
        // Without this the object would keep its old pose until the next Tick.
        ApplyPose();
    }

    /// <summary>Blends into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (_controller?.GetState(state) is not { } s) { Log.Warning($"Animator on {SceneObject.Name} has no state \"{state}\"."); return; }
        // A blend needs a state to leave and a positive duration; otherwise this becomes a jump. A
        // real blend leaves _generation alone, so when a clip event of the current state calls
        // CrossFade, the running Tick carries on into the blend.
        if (_current == null || seconds <= 0f) { Play(state); return; }
        StartTransition(s, seconds, 0f);
    }

    /// <summary>Back to the default state with the parameters' default values.</summary>
    public void Rebind()
    {
        _values.Clear();
        _paths.Clear();
        _current = _next = null;
        _generation++;
        if (_controller == null) return;
        // Defaults are copied once, so a parameter added to the controller later reads as 0 until
        // it is set or Rebind runs again.
        foreach (var (name, p) in _controller.Parameters) _values[name] = p.Default;
        // If the default state is unset or unknown, _current stays null and Tick does nothing
        // until Play or CrossFade enters a state.
        if (_controller.DefaultState is { } d && _controller.GetState(d) is { } s) _current = new Playback(s, 0f);
    }

    protected override void Awake() => AnimatorSystem.Register(this);

    protected internal override void CopyFrom(Component source, InstantiateMap map)
    {
        base.CopyFrom(source, map);
        Rebind();
    }

    protected override void OnEnable()
    {
        // The flag keeps the first enable from rebinding, so a state or parameter set before then
        // survives. After a disable, whatever was set in the meantime is lost unless
        // KeepStateOnDisable is on.
        if (_wasDisabled && !KeepStateOnDisable) Rebind();
        _wasDisabled = false;
    }

    protected override void OnDisable() => _wasDisabled = true;

    protected override void OnDestroy() => AnimatorSystem.Unregister(this);

    internal void Tick(float unscaled, float scaled)
    {
        if (_controller == null || _current == null) return;
        // A negative Speed counts as 0. The state's own Speed is multiplied in later, in Advance,
        // so the blend timer below follows this delta only.
        float dt = (UseUnscaledTime ? unscaled : scaled) * Math.Max(0f, Speed);
        int gen = _generation;

        if (!_current.EntryFired) { FireEntry(_current); if (Stale(gen)) return; }
        Advance(_current, dt);
        if (Stale(gen)) return;

        if (_next != null)
        {
            if (!_next.EntryFired) { FireEntry(_next); if (Stale(gen)) return; }
            Advance(_next, dt);
            if (Stale(gen)) return;
            _transitionElapsed += dt;
            if (_transitionElapsed >= _transitionDuration) FinishTransition();
        }
        else
        {
            TryTransition();
            // Stale would be the wrong test here: a transition without a duration goes through
            // Enter, which raises _generation, yet its pose still has to be applied. Only a start
            // event that disabled or destroyed the animator ends the frame.
            if (!IsActiveAndEnabled) return;
        }
        ApplyPose();
    }

    // An event may have jumped to another state, destroyed or deactivated us: the rest of the frame is void.
    private bool Stale(int gen) => gen != _generation || !IsActiveAndEnabled;

    private void TryTransition()
    {
        var controller = _controller!;
        var current = _current!;
        // Order is priority: transitions from any state come before the state's own, and within
        // each list the first ready one in order of adding wins.
        foreach (var t in controller.AnyStateTransitions)
        {
            if (t.To == current.State.Name && !t.CanTransitionToSelf) continue;
            if (Ready(t, current)) { Take(t); return; }
        }
        foreach (var t in current.State.TransitionList)
        {
            if (Ready(t, current)) { Take(t); return; }
        }
    }

    private bool Ready(AnimatorTransition t, Playback from)
    {
        // With neither conditions nor an exit time a transition waits for the end of the state.
        float? exit = t.ExitTime ?? (t.Conditions.Count == 0 ? 1f : null);
        if (exit is { } e)
        {
            // Eps is in seconds, so dividing by the length turns it into the same tolerance in
            // normalised time.
            float slack = Eps / from.State.Length;
            float now = from.Time / from.State.Length + slack;
            if (from.State.Loop)
            {
                // True only in the frame that crosses the exit point, once per loop. With an exit
                // of 0.75, going from 0.74 to 0.76 moves the floor from -1 to 0 and passes; going
                // from 0.76 to 0.78 stays at 0 and fails. The conditions must therefore hold in
                // that same frame. A state that does not loop stays eligible once it has reached
                // the exit time.
                if (MathF.Floor(now - e) <= MathF.Floor(_previousNormalized + slack - e)) return false;
            }
            else if (now < e) return false;
        }
        foreach (var c in t.Conditions)
        {
            float v = _values.GetValueOrDefault(c.Parameter);
            // Exact comparison works for bools because both sides are stored as 0 or 1. The last
            // arm stands for Compare.Less.
            bool ok = c.Type switch
            {
                AnimatorParameterType.Trigger => v != 0f,
                AnimatorParameterType.Bool => v == c.Value,
                _ => c.Compare switch
                {
                    Compare.Equals => v == c.Value,
                    Compare.NotEquals => v != c.Value,
                    Compare.Greater => v > c.Value,
                    _ => v < c.Value,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // Triggers are used up before the new state is entered, so a start event of that state can
        // set the same trigger again for a later transition. Triggers of transitions that were not
        // taken stay set.
        foreach (var c in t.Conditions)
            if (c.Type == AnimatorParameterType.Trigger) _values[c.Parameter] = 0f;
        var to = _controller!.RequireState(t.To);
        if (t.Duration <= 0f) Enter(to, t.Offset * to.Length);
        else StartTransition(to, t.Duration, t.Offset * to.Length);
    }

    /// <summary>
    /// Both callers pass a positive duration. _current keeps playing, and its events keep firing,
    /// until FinishTransition replaces it.
    /// </summary>
    private void StartTransition(AnimatorState to, float seconds, float startTime)
    {
        _next = new Playback(to, startTime);
        _transitionElapsed = 0f;
        _transitionDuration = seconds;
        FireEntry(_next);
    }

    /// <summary>
    /// The destination playback moves over with its time and start flag intact, so its clip
    /// continues without a jump and its start events do not fire again.
    /// </summary>
    private void FinishTransition()
    {
        _current = _next;
        _next = null;
        _previousNormalized = _current!.Time / _current.State.Length;
    }

    /// <summary>
    /// The start events come last, so a callback already sees the new state and may itself call
    /// Play.
    /// </summary>
    private void Enter(AnimatorState state, float time)
    {
        _generation++;
        _current = new Playback(state, time);
        _next = null;
        _previousNormalized = time / state.Length;
        FireEntry(_current);
    }

    /// <summary>
    /// Fires events lying exactly at the start time, which Advance leaves out because its interval
    /// excludes its lower end. Starting at 0.5 s fires an event at 0.5 s but not one at 0.2 s.
    /// </summary>
    private void FireEntry(Playback p)
    {
        p.EntryFired = true;
        if (p.State.Clip is not { } clip) return;
        float clipTime = p.State.Loop ? p.Time % clip.Length : Math.Min(p.Time, clip.Length);
        foreach (var e in clip.Events)
            if (e.Time >= clipTime && e.Time <= clipTime + Eps) Fire(clip, e);
    }

    // Frame deltas add up with rounding: a time within this of a key counts as reached, so an event at 0.5 s
    // fires on the 30th frame at 60 fps, not the 31st.
    private const float Eps = 1e-5f;

    private void Advance(Playback p, float dt)
    {
        float before = p.Time;
        if (p == _current) _previousNormalized = before / p.State.Length;
        float after = before + dt * p.State.Speed;
        p.Time = after;
        if (after <= before || p.State.Clip is not { } clip || clip.Events.Count == 0) return;
        int gen = _generation;
        float len = clip.Length;
        // Both ends are shifted by Eps, so each frame's interval starts where the last one ended
        // and an event near a boundary fires once.
        float lo = before + Eps, hi = after + Eps;
        if (!clip.Loop)
        {
            // The whole clip was already played, so no event can be left.
            if (lo > len) return;
            foreach (var e in clip.Events)
            {
                if (e.Time > lo && e.Time <= hi) Fire(clip, e);
                if (Stale(gen)) return;
            }
            return;
        }
        int firstLoop = (int)MathF.Floor(lo / len);
        // Caps the loop passes walked in one frame, so a very long delta on a very short clip
        // cannot stall it. The playback time still moves by the full amount.
        int lastLoop = Math.Min((int)MathF.Floor(hi / len), firstLoop + 1000);
        for (int k = firstLoop; k <= lastLoop; k++)
        {
            foreach (var e in clip.Events)
            {
                // Event times are placed on the unwrapped time line. With a 1 s loop going from
                // 0.95 to 1.05, an event at 0 is found at 1.0 in pass 1 and fires.
                float at = k * len + e.Time;
                if (at > lo && at <= hi) Fire(clip, e);
                if (Stale(gen)) return;
            }
        }
    }

    private void Fire(AnimationClip clip, ClipEvent e)
    {
        // An exception ends this event, including receivers not yet called, but later events and
        // the pose still run.
        try
        {
            if (e.Action != null) e.Action(this);
            else SendToBehaviours(clip, e.Method!, e.Argument);
        }
        catch (Exception ex)
        {
            Log.Error($"Animation event at {e.Time}s of \"{clip.Name}\" on {SceneObject.Name} failed: {ex}");
        }
    }

    private void SendToBehaviours(AnimationClip clip, string method, object? argument)
    {
        bool received = false;
        foreach (var b in SceneObject.GetComponents<Behaviour>())
        {
            // A receiver called earlier in this loop may have destroyed this one.
            if (b.IsDestroyed) continue;
            var m = EventMethods.Find(b.GetType(), method, argument);
            if (m == null) continue;
            received = true;
            var ps = m.GetParameters();
            m.Invoke(b, ps.Length == 0 ? null : new[] { argument });
            if (IsDestroyed) return;
        }
        if (!received) Log.Warning($"Animation event \"{method}\" of clip \"{clip.Name}\" has no receiver on {SceneObject.Name}.");
    }

    /// <summary>
    /// Writes the current clip alone, or the mix of both clips during a blend. While blending into
    /// a state without a clip, the state being left keeps its pose at full strength.
    /// </summary>
    private void ApplyPose()
    {
        var from = _current?.State.Clip;
        var next = _next?.State.Clip;
        float fromTime = from != null ? ClipTime(_current!) : 0f;
        if (next == null)
        {
            if (from == null) return;
            foreach (var track in from.Tracks)
                if (Resolve(track.Path) is { } o) track.Apply(o, fromTime, null, 0f, 1f);
            return;
        }
        float nextTime = ClipTime(_next!);
        float w = _transitionDuration > 0f ? Math.Clamp(_transitionElapsed / _transitionDuration, 0f, 1f) : 1f;
        if (from != null)
        {
            // Tracks only the state being left animates hold its values; shared ones blend below.
            foreach (var track in from.Tracks)
            {
                if (Match(next, track) != null) continue;
                if (Resolve(track.Path) is { } o) track.Apply(o, fromTime, null, 0f, 1f);
            }
        }
        // A property that only the destination animates gets no blend source, so it takes the
        // destination's value at full strength from the first frame of the blend.
        foreach (var track in next.Tracks)
            if (Resolve(track.Path) is { } o) track.Apply(o, nextTime, from != null ? Match(from, track) : null, fromTime, w);
    }

    private static ClipTrack? Match(AnimationClip clip, ClipTrack track)
    {
        foreach (var t in clip.Tracks)
            if (t.Path == track.Path && t.Property == track.Property) return t;
        return null;
    }

    /// <summary>
    /// The playback must have a clip. Time is never wrapped in Playback itself: 2.5 s on a 1 s loop
    /// gives 0.5 s here, while a clip that does not loop holds its end.
    /// </summary>
    private static float ClipTime(Playback p)
    {
        var clip = p.State.Clip!;
        if (!clip.Loop) return Math.Min(p.Time, clip.Length);
        float t = p.Time % clip.Length;
        return t;
    }

    private SceneObject? Resolve(string path)
    {
        if (path.Length == 0) return SceneObject;
        // A cached object is used only while it is alive and still below this one; its name is not
        // checked again. A cached null fails this test, so a child added later is found.
        if (_paths.TryGetValue(path, out var found) && found is { IsDestroyed: false } && IsUnderUs(found)) return found;
        SceneObject? o = SceneObject;
        foreach (var part in path.Split('/'))
        {
            SceneObject? child = null;
            foreach (var c in o!.Children)
                if (c.Name == part && !c.IsDestroyed) { child = c; break; }
            o = child;
            if (o == null) break;
        }
        _paths[path] = o;
        return o;
    }

    private bool IsUnderUs(SceneObject o)
    {
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p == SceneObject) return true;
        return false;
    }

    private void SetValue(string name, float value, AnimatorParameterType type)
    {
        // An unknown name, a wrong type or a missing controller logs a warning and changes
        // nothing; GetValue returns 0 in the same cases.
        if (!CheckParameter(name, type)) return;
        _values[name] = value;
    }

    private float GetValue(string name, AnimatorParameterType type) =>
        CheckParameter(name, type) ? _values.GetValueOrDefault(name) : 0f;

    private bool CheckParameter(string name, AnimatorParameterType type)
    {
        if (_controller == null)
        {
            Log.Warning($"Animator on {SceneObject.Name} has no controller (parameter \"{name}\").");
            return false;
        }
        if (!_controller.Parameters.TryGetValue(name, out var p))
        {
            Log.Warning($"Animator on {SceneObject.Name} has no parameter \"{name}\".");
            return false;
        }
        if (p.Type != type)
        {
            Log.Warning($"Animator parameter \"{name}\" on {SceneObject.Name} is a {p.Type}, not a {type}.");
            return false;
        }
        return true;
    }
}

/// <summary>Finds the method an animation event names: instance, any visibility, no parameter or one that accepts
/// the event's argument.</summary>
internal static class EventMethods
{
    /// <summary>
    /// Failed searches are cached as null too, so reflection runs once per behaviour type, method
    /// name and argument type.
    /// </summary>
    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> s_cache = new();

    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        var key = (type, name, argument?.GetType());
        if (s_cache.TryGetValue(key, out var m)) return m;
        m = null;
        // Searches from the behaviour's own type upwards, one level at a time, which also reaches
        // private methods of base classes. The first level with any match wins, even over a closer
        // fit further up.
        for (var t = type; t != null && m == null; t = t.BaseType)
        {
            foreach (var candidate in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (candidate.Name != name || candidate.IsGenericMethodDefinition) continue;
                var ps = candidate.GetParameters();
                // With an argument, a method that accepts it beats one without parameters. Without
                // an argument the preference is reversed, and a single parameter will do only if
                // it is a reference type, as it then receives null.
                if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                {
                    m = candidate;
                    if (argument != null) break;
                }
                else if (ps.Length == 0 && (m == null || argument == null))
                {
                    m = candidate;
                    if (argument == null) break;
                }
            }
        }
        s_cache[key] = m;
        return m;
    }
}
