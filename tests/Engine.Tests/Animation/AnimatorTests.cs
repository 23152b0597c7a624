/*
 * Steps a headless engine frame by frame and checks what Animator does with its controller:
 * states, transitions, parameters, events and the properties that clips write. A test builds a
 * controller and clips, puts them on scene objects, calls Step with a frame count and a frame
 * length, then reads the animator, the objects or the runner's captured log. MakeFigure supplies
 * the shared four-state controller, and its Figure component records events together with the
 * frame they came on. Times are chosen so that the expected frame can be worked out by hand. Time
 * scale and frame count are static engine state, so each test runs inside a runner of its own.
 */
using System.Numerics;

namespace Storyloom.Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    private const float Dt = 0.125f; // exact in binary, so crossings land on predictable frames
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, each InlineData row included,
    /// so a runner starts before the case and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessRunner _run = HeadlessRunner.Start();

    public void Dispose() => _run.Dispose();

    /// <summary>Receives named animation events like a figure does (show end, hide end).</summary>
    private sealed class Figure : Behaviour
    {
        /// <summary>
        /// Each entry carries the frame number, so one comparison checks which method was called,
        /// how often and when.
        /// </summary>
        public readonly List<string> Calls = new();
        public void VisibleAnimationEnd() => Calls.Add($"shown@{GameTime.FrameCount}");
        /// <summary>
        /// Private on purpose, unlike its counterpart above: the lookup by name has to reach
        /// non-public methods too.
        /// </summary>
        private void NoVisibleAnimationEnd() => Calls.Add($"hidden@{GameTime.FrameCount}");
        public void Step(int by) => Calls.Add($"step{by}@{GameTime.FrameCount}");
    }

    /// <summary>A figure with hidden, show (0.5 s, ends in an event), visible and hide (0.25 s) states.</summary>
    private static (Animator Animator, Figure Figure, SceneObject Body) MakeFigure(Action<AnimatorController>? extra = null)
    {
        // The body's X runs from -4 to 0 in 0.5 s, which is -4 + 8t, so a position tells how far
        // the clip has played. The event sits exactly on the clip's end, the hardest place to hit
        // once and on time.
        var show = new AnimationClip("show", 0.5f)
            .LocalPosition("body", new Key<Vector3>(0f, new Vector3(-4, 0, 0)), new Key<Vector3>(0.5f, Vector3.Zero))
            .Event(0.5f, "VisibleAnimationEnd");
        var hide = new AnimationClip("hide", 0.25f)
            .LocalPosition("body", new Key<Vector3>(0f, Vector3.Zero), new Key<Vector3>(0.25f, new Vector3(4, 0, 0)))
            .Event(0.25f, "NoVisibleAnimationEnd");
        var idle = new AnimationClip("idle", 1f, loop: true)
            .LocalPosition("body", new Key<Vector3>(0f, Vector3.Zero));
        var c = new AnimatorController().AddTrigger("show").AddTrigger("hide").AddBool("open").AddFloat("speed");
        // The first state added is the one an animator starts in. It has no clip, so nothing moves
        // the body while the figure is hidden.
        c.AddState("hidden");
        c.AddState("show", show);
        c.AddState("visible", idle);
        c.AddState("hide", hide);
        c.AddTransition("hidden", "show").WhenTrigger("show");
        // Exit time counts passes of the clip, not seconds: 1 is the end of the 0.5 s show. With
        // no duration given, the switch is immediate instead of a fade.
        c.AddTransition("show", "visible").WithExitTime(1f);
        c.AddTransition("visible", "hide").WhenTrigger("hide");
        c.AddTransition("hide", "hidden").WithExitTime(1f);
        // Runs before the controller reaches the animator, so a test can add transitions between
        // the states above but cannot rely on the scene objects yet.
        extra?.Invoke(c);

        var root = new SceneObject("figure");
        var body = new SceneObject("body");
        // Clip tracks find their target by its path below the animator's object, so "body" has to
        // be a child of root with that name.
        body.SetParent(root);
        // Named events go to components on the animator's own object, which is why Figure sits
        // beside Animator and not on the body.
        var figure = root.AddComponent<Figure>();
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        return (animator, figure, body);
    }

    [Fact]
    public void Trigger_starts_the_show_which_moves_the_body_and_hands_back_through_its_end_event()
    {
        var (animator, figure, body) = MakeFigure();
        _run.Step(1, Dt);
        Assert.Equal("hidden", animator.CurrentStateName);

        // The next frame takes the trigger and enters show at time 0, with the body still on the
        // first key. Time adds up from the frame after that, so 0.5 s is reached four frames
        // later.
        long triggeredFrame = GameTime.FrameCount + 1;
        animator.SetTrigger("show");
        _run.Step(1, Dt);
        Assert.Equal("show", animator.CurrentStateName);
        Assert.Equal(new Vector3(-4, 0, 0), body.Transform.LocalPosition);
        Assert.False(animator.GetTrigger("show")); // used up

        // Two frames make 0.25 s: half of the clip, and X = -4 + 8 * 0.25 = -2.
        _run.Step(2, Dt);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
        Assert.Equal(-2f, body.Transform.LocalPosition.X, 4);
        Assert.Empty(figure.Calls);

        _run.Step(2, Dt); // 0.5 s into the show
        Assert.Equal(new[] { $"shown@{triggeredFrame + 4}" }, figure.Calls);
        Assert.Equal("visible", animator.CurrentStateName); // exit time 1 reached in the same frame
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
    }

    [Fact]
    public void A_private_named_method_receives_the_hide_end()
    {
        var (animator, figure, _) = MakeFigure();
        animator.Play("visible");
        // The trigger is taken on the first step, which enters hide at time 0. Two more frames
        // make 0.25 s, where the end event and the exit to hidden fall on the same frame.
        animator.SetTrigger("hide");
        _run.Step(1, Dt);
        Assert.Equal("hide", animator.CurrentStateName);
        _run.Step(2, Dt);
        Assert.Equal(new[] { $"hidden@{GameTime.FrameCount}" }, figure.Calls);
        Assert.Equal("hidden", animator.CurrentStateName);
    }

    /// <summary>
    /// The expected count is 0.5 s divided by the clip time gained per frame: at half time scale
    /// that is 0.5 / 0.0625 = 8. Play puts the state in place before the first step, so that step
    /// already counts, unlike a state entered by a trigger.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false, 4)]   // 0.5 s clip, 0.125 s frames
    [InlineData(2f, 1f, false, 2)]   // double speed
    [InlineData(1f, 0.5f, false, 8)] // half time scale
    [InlineData(1f, 0f, true, 4)]    // real time ignores a stopped clock
    public void Speed_and_time_scale_set_the_frame_of_the_event(float speed, float timeScale, bool unscaled, int frames)
    {
        var (animator, figure, _) = MakeFigure();
        animator.Speed = speed;
        animator.UseUnscaledTime = unscaled;
        animator.Play("show");
        GameTime.TimeScale = timeScale;
        // Stopping one frame short shows that the event does not come early; the single step after
        // it shows that it does not come late.
        _run.Step(frames - 1, Dt);
        Assert.Empty(figure.Calls);
        _run.Step(1, Dt);
        Assert.Single(figure.Calls);
    }

    /// <summary>
    /// Frame lengths such as 1/60 are not exact in binary, so their sum can fall a hair short of
    /// 0.5 s. The event and the exit must still come on frame fps / 2, for example the 30th at 60
    /// frames per second, and not one frame later.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(120)]
    [InlineData(240)]
    public void At_common_frame_rates_the_end_event_comes_on_the_frame_that_reaches_it(int fps)
    {
        var (animator, figure, _) = MakeFigure();
        animator.Play("show"); // 0.5 s
        int frames = fps / 2;
        _run.Step(frames - 1, 1f / fps);
        Assert.Empty(figure.Calls);
        _run.Step(1, 1f / fps);
        Assert.Single(figure.Calls);
        Assert.Equal("visible", animator.CurrentStateName);
    }

    [Fact]
    public void Time_scale_zero_holds_a_game_time_animator()
    {
        var (animator, figure, _) = MakeFigure();
        animator.Play("show");
        GameTime.TimeScale = 0f;
        // 100 frames would be 12.5 s of unscaled time, far beyond the 0.5 s clip, so any leak of
        // real time into the animator would show.
        _run.Step(100, Dt);
        Assert.Empty(figure.Calls);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void Looping_clip_fires_its_event_every_loop_and_normalised_time_keeps_growing()
    {
        int beats = 0;
        var pulse = new AnimationClip("pulse", 0.5f, loop: true).Event(0.25f, _ => beats++);
        var c = new AnimatorController();
        c.AddState("pulse", pulse);
        var a = new SceneObject("p").AddComponent<Animator>();
        a.Controller = c;
        _run.Step(12, Dt); // 1.5 s: events at 0.25, 0.75, 1.25
        Assert.Equal(3, beats);
        // Normalised time counts passes and is not wrapped back to 0 at a loop: 1.5 s / 0.5 s = 3.
        Assert.Equal(3f, a.NormalizedTime, 4);
    }

    [Fact]
    public void Cross_fade_blends_and_reports_the_transition()
    {
        var (animator, _, body) = MakeFigure(c => c.AddTransition("visible", "show").WhenBool("open", true).WithDuration(0.5f));
        animator.Play("visible");
        body.Transform.LocalPosition = Vector3.Zero;
        animator.SetBool("open", true);
        _run.Step(1, Dt);
        // During a fade the state being left stays the current one, and the target shows up as the
        // next state until the fade is over.
        Assert.True(animator.IsInTransition);
        Assert.Equal("visible", animator.CurrentStateName);
        Assert.Equal("show", animator.NextStateName);
        _run.Step(2, Dt); // 0.25 s of 0.5: half way between idle (0) and show at 0.25 s (-2)
        Assert.Equal(-1f, body.Transform.LocalPosition.X, 3);
        Assert.True(animator.IsInTransition);
        // The fade lasts as long as the show clip, so both reach their end on this frame. The
        // finished fade leaves show as the current state; its own exit to visible is not taken in
        // the same frame.
        _run.Step(2, Dt);
        Assert.False(animator.IsInTransition);
        Assert.Equal("show", animator.CurrentStateName);
    }

    [Fact]
    public void Fading_in_from_a_state_without_a_clip_applies_the_new_clip()
    {
        var (animator, _, body) = MakeFigure(c => c.AddTransition("hidden", "visible").WhenBool("open", true).WithDuration(0.25f));
        // A position that no clip contains. After two steps the fade is half way, so blending with
        // the old position would give 4.5; with no clip to fade from, the new clip's value must
        // apply in full.
        body.Transform.LocalPosition = new Vector3(9, 9, 9);
        animator.SetBool("open", true);
        _run.Step(2, Dt);
        Assert.True(animator.IsInTransition);
        Assert.Equal(Vector3.Zero, body.Transform.LocalPosition);
    }

    [Fact]
    public void An_event_that_hides_the_object_ends_the_frame_for_its_animator()
    {
        int later = 0;
        // Both events share one time, and the first deactivates the object. The second must then
        // be dropped, although it is due in the same frame. Four steps cover the whole clip, so it
        // has no later chance to slip through either.
        var clip = new AnimationClip("close", 0.5f)
            .Event(0.25f, a => a.SceneObject.SetActive(false))
            .Event(0.25f, _ => later++);
        var c = new AnimatorController();
        c.AddState("close", clip);
        var a = new SceneObject("panel").AddComponent<Animator>();
        a.Controller = c;
        _run.Step(4, Dt);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(0, later);
    }

    /// <summary>
    /// A transition with a condition and an exit time needs both, and the exit time counts at the
    /// moment a pass ends. The bool is set at 1.25 passes, when the end at 1.0 is already gone, so
    /// the switch has to wait for 2.0.
    /// </summary>
    [Fact]
    public void Exit_time_on_a_looping_state_waits_for_the_next_crossing()
    {
        var (animator, _, _) = MakeFigure(c => c.AddTransition("visible", "hide").WhenBool("open", true).WithExitTime(1f));
        animator.Play("visible");
        _run.Step(10, Dt); // 1.25 passes of the 1 s idle
        animator.SetBool("open", true);
        _run.Step(5, Dt);  // 1.875: not yet
        Assert.Equal("visible", animator.CurrentStateName);
        _run.Step(1, Dt);  // crosses 2.0
        Assert.Equal("hide", animator.CurrentStateName);
    }

    [Fact]
    public void Step_tracks_switch_the_active_flag_and_any_setter_at_their_keys()
    {
        var root = new SceneObject("panel");
        var star = new SceneObject("star");
        star.SetParent(root);
        string? label = null;
        // Active and Steps tracks hold a key's value until the next key, while Alpha is
        // interpolated. Frame 4 lands exactly on 0.5 s, where the new active value must already
        // apply, and frame 6 on 0.75 s. The animator sits on root, so switching star off does not
        // stop it.
        var clip = new AnimationClip("flash", 1f)
            .Active("star", new Key<bool>(0f, false), new Key<bool>(0.5f, true))
            .Steps<string>("", "label", (_, v) => label = v, new Key<string>(0f, "a"), new Key<string>(0.75f, "b"))
            .Alpha("star", new Key<float>(0f, 0f), new Key<float>(1f, 1f));
        var faded = star.AddComponent<Faded>();
        var c = new AnimatorController();
        c.AddState("flash", clip);
        root.AddComponent<Animator>().Controller = c;
        _run.Step(1, Dt);
        Assert.False(star.ActiveSelf);
        Assert.Equal("a", label);
        _run.Step(3, Dt); // 0.5
        Assert.True(star.ActiveSelf);
        Assert.Equal(0.5f, faded.Alpha, 4);
        _run.Step(2, Dt); // 0.75
        Assert.Equal("b", label);
    }

    [Fact]
    public void Clips_fade_canvas_groups_and_swap_pictures()
    {
        var tex = new Texture(2, 2, name: "t");
        var a = Sprite.Create(tex, name: "a");
        var b = Sprite.Create(tex, name: "b");
        var root = new SceneObject("panel");
        // The cast at the end of the test needs this component to serve as root's Transform.
        root.AddComponent<UI.RectTransform>();
        var group = root.AddComponent<UI.CanvasGroup>();
        var icon = new SceneObject("icon");
        icon.SetParent(root);
        var image = icon.AddComponent<UI.Image>();
        var clip = new AnimationClip("blink", 0.5f)
            .Alpha("", new Key<float>(0f, 0f), new Key<float>(0.5f, 1f))
            .Sprite("icon", new Key<Sprite?>(0f, a), new Key<Sprite?>(0.25f, b))
            .AnchoredPosition("", new Key<Vector2>(0f, new Vector2(0, -50)), new Key<Vector2>(0.5f, Vector2.Zero, Ease.OutQuad));
        var c = new AnimatorController();
        c.AddState("blink", clip);
        root.AddComponent<Animator>().Controller = c;
        _run.Step(1, Dt);
        Assert.Same(a, image.Sprite);
        // At 0.25 s the second picture's key is reached and alpha is 0.25 / 0.5 = 0.5. Two more
        // frames end the clip, where the last keys must be met exactly.
        _run.Step(1, Dt);
        Assert.Same(b, image.Sprite);
        Assert.Equal(0.5f, group.Alpha, 4);
        _run.Step(2, Dt);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(Vector2.Zero, ((UI.RectTransform)root.Transform).AnchoredPosition);
    }

    /// <summary>
    /// Gives the Alpha track a target that is not a canvas group, through IHasAlpha. It starts at
    /// -1, outside the track's 0 to 1, so a value that was never written stands out.
    /// </summary>
    private sealed class Faded : Behaviour, IHasAlpha
    {
        public float Alpha { get; set; } = -1f;
    }

    [Fact]
    public void Event_argument_reaches_the_matching_method_and_a_missing_receiver_is_reported()
    {
        var clip = new AnimationClip("steps", 0.5f).Event(0.25f, "Step", 1).Event(0.5f, "NoSuchMethod");
        var c = new AnimatorController();
        c.AddState("steps", clip);
        var o = new SceneObject("f");
        var figure = o.AddComponent<Figure>();
        o.AddComponent<Animator>().Controller = c;
        long f0 = GameTime.FrameCount;
        // 0.25 s falls on the second frame, where the argument 1 is passed to Step. The event at
        // 0.5 s falls on the fourth and finds no method, which must end in a warning that names it
        // and not in an exception.
        _run.Step(4, Dt);
        Assert.Equal(new[] { $"step1@{f0 + 2}" }, figure.Calls);
        Assert.Contains(_run.Messages, m => m.Level == LogLevel.Warning && m.Message.Contains("NoSuchMethod", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_event_is_logged_and_the_animator_goes_on()
    {
        var clip = new AnimationClip("bad", 0.5f).Event(0.125f, _ => throw new InvalidOperationException("boom"));
        var c = new AnimatorController();
        c.AddState("bad", clip);
        var a = new SceneObject("f").AddComponent<Animator>();
        a.Controller = c;
        // The event throws on the first frame. Two more frames bring the clip to 0.375 s, and
        // 0.375 / 0.5 = 0.75 shows that no time was lost.
        _run.Step(3, Dt);
        Assert.Contains(_run.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(0.75f, a.NormalizedTime, 4);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_and_change_nothing()
    {
        var (animator, _, _) = MakeFigure();
        // The first name is not declared at all; the second is, but as a trigger, so setting it as
        // a bool must not start the show.
        animator.SetTrigger("shwo");
        animator.SetBool("show", true);
        _run.Step(2, Dt);
        Assert.Equal("hidden", animator.CurrentStateName);
        // The text looked for is a quote followed by sh, which matches both quoted names, so two
        // messages mean one warning for each call.
        Assert.Equal(2, _run.Messages.Count(m => m.Level == LogLevel.Warning && m.Message.Contains("\"sh", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reactivating_the_object_starts_over_from_the_default_state()
    {
        var (animator, _, _) = MakeFigure();
        animator.Play("visible");
        animator.SetBool("open", true);
        _run.Step(1, Dt);
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        // Read without a step in between: reactivation itself resets the state, and the parameters
        // with it.
        Assert.Equal("hidden", animator.CurrentStateName);
        Assert.False(animator.GetBool("open"));

        // With this set, the same off and on keeps the state that was playing.
        animator.KeepStateOnDisable = true;
        animator.Play("visible");
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal("visible", animator.CurrentStateName);
    }

    [Fact]
    public void Copies_of_a_template_play_on_their_own()
    {
        var (animator, _, _) = MakeFigure();
        var copy = World.Instantiate(animator.SceneObject).GetComponent<Animator>()!;
        Assert.NotSame(animator, copy);
        // Copies share the controller object, so a change to it reaches both, while the current
        // state and the parameter values belong to each animator.
        Assert.Same(animator.Controller, copy.Controller);
        copy.SetTrigger("show");
        _run.Step(1, Dt);
        Assert.Equal("show", copy.CurrentStateName);
        Assert.Equal("hidden", animator.CurrentStateName);
    }

    [Fact]
    public void Controller_building_errors_name_the_problem()
    {
        var c = new AnimatorController().AddTrigger("go");
        c.AddState("a");
        Assert.Throws<ArgumentException>(() => c.AddState("a"));
        Assert.Throws<ArgumentException>(() => c.AddTransition("a", "missing"));
        // With both states present, the next failure can come from the parameter alone: "go" is a
        // trigger and cannot serve as a bool condition.
        c.AddState("b");
        Assert.Throws<ArgumentException>(() => c.AddTransition("a", "b").WhenBool("go", true));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AnimationClip("x", 1f).Event(2f, "Late"));
        // Key times must not run backwards: 0.2 after 0.5 is refused, not sorted.
        Assert.Throws<ArgumentException>(() => new AnimationClip("x", 1f).LocalScale("", new Key<Vector3>(0.5f, Vector3.One), new Key<Vector3>(0.2f, Vector3.One)));
    }
}
