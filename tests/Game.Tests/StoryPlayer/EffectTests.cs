/*
 * Checks the background overlays a script line switches on, first through a whole play scene and
 * then piece by piece. EffectTests builds short scripts whose lines differ mainly in their effect
 * field, waits until taps are open, and reads which children of the moving and still groups are
 * active. EffectMotionTests skips the script: it creates a piece on a bare canvas, feeds it data
 * through EventHub and calls Step by hand, so progress can be counted in steps. The drifting
 * particle is the exception, since there the whole engine is stepped. Runs are held in using
 * declarations, which end them with the test.
 */
using System.Numerics;
using Core;
using Data;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>Field 9's overlays on the built play scene, and the three motions of their pieces.</summary>
public class EffectTests
{
    private static readonly string s_end = Line("end");

    /// <summary>
    /// Makes one script line per effect field, so Advance moves from one field to the next. Split
    /// at semicolons and counted from 0, the field lands at index 9; the end line closes the
    /// script.
    /// </summary>
    private static PlayRun Play(params string[] effectFields)
    {
        var lines = effectFields.Select((f, i) => Line($"0;;5;center;1;;;;;{f}", $"Line {i + 1}.")).Append(s_end).ToArray();
        return PlayRun.Start(Script(lines));
    }

    private static EffectBackgroundControl Effects(PlayRun play) => play.Scenario.effects!;

    /// <summary>
    /// Reads the direct children's own active flags, in child order. The names therefore come out
    /// in the order of the overlays in the group, not in the order the field lists them.
    /// </summary>
    private static string[] Active(SceneObject? group) =>
        group!.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name).ToArray();

    /// <summary>
    /// The overlay number counts from 1, as in the script field, while children count from 0;
    /// overlay 2 is child 1.
    /// </summary>
    private static float LocalX(PlayRun play, int moving) =>
        Effects(play).effectsMove!.Transform.GetChild(moving - 1).SceneObject.GetComponent<StagePiece>()!.localPosition.X;

    // The fixture's plain background is 1600 x 1000 pixels: fitted to the view's 10 units it is 16 units wide.
    [Theory]
    [InlineData("", new string[0], new string[0], float.NaN)]
    [InlineData("1", new[] { "Rain" }, new string[0], 0f)]
    [InlineData("2_800", new[] { "Sparkle" }, new string[0], 0f)]
    [InlineData("2_0", new[] { "Sparkle" }, new string[0], -16f)]
    [InlineData("2_1600", new[] { "Sparkle" }, new string[0], 16f)]
    [InlineData("2_400", new[] { "Sparkle" }, new string[0], -8f)]
    [InlineData("!2", new string[0], new[] { "Motes" }, float.NaN)]
    [InlineData("!2_400,3", new[] { "Glow" }, new[] { "Motes" }, float.NaN)]
    [InlineData(" 1 , ,!3,", new[] { "Rain" }, new[] { "Glints" }, float.NaN)]
    [InlineData("1,2_1600,!1,!2,!3", new[] { "Rain", "Sparkle" }, new[] { "NightFog", "Motes", "Glints" }, float.NaN)]
    public void Effect_fields_switch_on_their_overlays_at_their_columns(string field, string[] moving, string[] still, float sparkleX)
    {
        // The number after the underscore is a pixel column of the background, and the expected x
        // is (column - 800) / 50: column 400 gives -8, 800 gives 0 and 1600 gives 16. A bare "2"
        // is not checked for position.
        using var play = Play(field);
        Assert.True(play.WaitForTaps());
        var effects = Effects(play);
        Assert.Equal(moving, Active(effects.effectsMove));
        Assert.Equal(still, Active(effects.effectsNoMove));
        // NaN marks the rows without a position check. It needs IsNaN, because NaN compares
        // unequal even to itself.
        if (!float.IsNaN(sparkleX)) Assert.Equal(sparkleX, LocalX(play, 2), 3);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// Puts the bad item between two good ones, so the test fails both if parsing stops at the bad
    /// item and if it drops what came before. Unreadable items are quoted in the error, while a
    /// number past the last overlay is reported with the count, as in "overlay 4 of 3".
    /// </summary>
    [Theory]
    [InlineData("0", "0")]
    [InlineData("-1", "-1")]
    [InlineData("two", "two")]
    [InlineData("!0", "!0")]
    [InlineData("4", "overlay 4 of 3")]
    [InlineData("!9", "overlay 9 of 3")]
    [InlineData("2_left", "2_left")]
    [InlineData("2_", "2_")]
    public void A_bad_effect_item_is_logged_and_skipped_and_the_rest_still_apply(string bad, string named)
    {
        using var play = Play($"1,{bad},!2");
        Assert.True(play.WaitForTaps());
        var effects = Effects(play);
        Assert.Equal(["Rain"], Active(effects.effectsMove));
        Assert.Equal(["Motes"], Active(effects.effectsNoMove));
        // Exactly one error may appear in the whole run, so the two good items must log nothing.
        var error = Assert.Single(play.Errors);
        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_field_leaves_the_overlays_alone_a_new_one_switches_all_off_first_and_the_empty_marker_clears_them()
    {
        using var play = Play("1,!1", "1,!1", "!2", "");
        var effects = Effects(play);
        Assert.True(play.WaitForTaps());
        var fog = effects.effectsNoMove!.Transform.GetChild(0).SceneObject;
        // The veil is kept in a variable across the advance, so its later progress is compared on
        // the same component.
        var veil = fog.GetComponentInChildren<FadeInSprite>()!;
        play.StepSeconds(1f);
        var darkening = veil.progress;
        // Progress must be well above zero here, or the comparison after the advance could not
        // tell a veil left running from one started again.
        Assert.True(darkening > 0.3f, $"progress {darkening}");
        play.Advance();
        Assert.True(play.WaitForTaps());
        // Not restarted: the veil goes on darkening where it was.
        Assert.True(veil.progress >= darkening);
        Assert.Equal(["Rain"], Active(effects.effectsMove));
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Empty(Active(effects.effectsMove));
        Assert.Equal(["Motes"], Active(effects.effectsNoMove));
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Empty(Active(effects.effectsMove));
        Assert.Empty(Active(effects.effectsNoMove));
    }

    [Fact]
    public void The_moving_group_follows_the_picture_and_the_still_group_stays()
    {
        // Both lines have the same effect field and differ in the picture's side, so the change in
        // the moving group's place comes from the picture and not from new overlays.
        using var play = PlayRun.Start(Script(Line("0;;5;left;1;;;;;2,!2", "Left."), Line("0;;5;right;1;;;;;2,!2", "Right."), s_end));
        Assert.True(play.WaitForTaps());
        var effects = Effects(play);
        var picture = play.Stage.Background.picture!.RectTransform;
        var move = effects.effectsMove!.Rect();
        var still = effects.effectsNoMove!.Rect();
        // Saved as a plain number before the advance, because the group's position changes while
        // the picture pans.
        var left = move.AnchoredPosition.X;
        Assert.Equal(picture.AnchoredPosition, move.AnchoredPosition);
        Assert.Equal(picture.Scale2, move.Scale2);
        play.Advance();
        play.StepSeconds(6f);
        Assert.Equal(picture.AnchoredPosition, move.AnchoredPosition);
        // Showing the right side slides the picture to the left, so x must fall. Without this
        // check the test would also pass if neither picture nor group had moved.
        Assert.True(move.AnchoredPosition.X < left);
        Assert.Equal(Vector2.Zero, still.AnchoredPosition);
    }

    [Fact]
    public void The_shipped_background_data_configures_the_sample_overlays_pieces()
    {
        using var play = Play("1,2");
        Assert.True(play.WaitForTaps());
        var effects = Effects(play);
        var animators = effects.effectsMove!.GetComponentsInChildren<BackgroundEffectAnimator>();
        // The list runs through the pieces of both active overlays in hierarchy order, so index 1
        // here is the same piece as entry 1 of the data loaded below.
        Assert.Equal(["scroll", "move", "swing", "spin", "move"], animators.Select(a => a.effectKind));
        var rain = Resources.LoadData<BackGroundData>("Data/BackGroundData/effects1")!;
        Assert.Equal(rain.EffectsList[1].moovingPosition, animators[1].to);
        Assert.Equal(["rain", "fog", "light", "sparks", "stars"], animators.Select(a => a.SceneObject.GetComponent<Image>()!.Sprite!.Name));
        // They move on the physics clock.
        var before = animators[1].SceneObject.GetComponent<StagePiece>()!.localPosition;
        // Half a second of engine time is enough to show movement; the test asks only that the
        // position differs, not how far it went.
        play.StepSeconds(0.5f);
        Assert.NotEqual(before, animators[1].SceneObject.GetComponent<StagePiece>()!.localPosition);
    }
}

/// <summary>The motions on their own, through a background data provider of the test's.</summary>
public class EffectMotionTests
{
    private static BackGroundData Set(params Data.Effects[] effects) => new() { EffectsList = effects };

    /// <summary>
    /// Builds a 512 by 512 piece and configures it from a single effect. The provider answers only
    /// to "effects7", which is the name that set number 7 must ask for, and index 0 picks the one
    /// entry. The StagePiece is read from the object afterwards, not added here.
    /// </summary>
    private static (BackgroundEffectAnimator Animator, StagePiece Piece) Configured(Data.Effects effect)
    {
        var obj = UIFactory.Object("Piece", UIFactory.Canvas("Stage", 0, 0.5f).SceneObject);
        obj.Rect().SizeDelta = new Vector2(512, 512);
        var animator = obj.AddComponent<BackgroundEffectAnimator>();
        var data = Set(effect);
        BackGroundData? Provide(string name) => name == "effects7" ? data : null;
        EventHub.SubscribeLoadBackgroundData(Provide);
        try
        {
            animator.ConfigureEffect(7, 0);
        }
        finally
        {
            // Runs even if configuring throws, so this provider does not stay subscribed and
            // answer for a later test.
            EventHub.UnsubscribeLoadBackgroundData(Provide);
        }
        return (animator, obj.GetComponent<StagePiece>()!);
    }

    /// <summary>
    /// At speed 1 a step covers about 0.03 of the way, so 1 / 0.03 gives 33 to 34 steps. A larger
    /// speed value means a slower motion, as the move test shows with speed 3.
    /// </summary>
    [Fact]
    public void A_swing_at_speed_1_reaches_its_angle_in_about_33_steps_and_swings_back()
    {
        using var run = HeadlessRunner.Start();
        var (animator, piece) = Configured(new Data.Effects { name = "swing", position = new Vector2(1, 2), speed = 1, angle = 8 });
        Assert.Equal(new Vector3(1, 2, 0), piece.localPosition);
        int steps = 0;
        // The limit of 100 ends the loop if the angle is never reached; the range check then fails
        // instead of the test hanging.
        while (piece.rotation < 8f && steps < 100)
        {
            animator.Step();
            steps++;
        }
        Assert.InRange(steps, 33, 34);
        // Two steps are taken because the first may be spent on the turn itself; after the second
        // the angle must be below 8 again.
        animator.Step();
        animator.Step();
        Assert.True(piece.rotation < 8f);
        Assert.False(animator.forward);
    }

    [Fact]
    public void A_move_goes_there_and_back_a_spin_turns_backwards_and_a_scroll_stops_at_its_end()
    {
        using var run = HeadlessRunner.Start();
        var (move, movePiece) = Configured(new Data.Effects { name = "move", position = new Vector2(-1, 0), moovingPosition = new Vector2(1, 1), speed = 3 });
        // At speed 3 a step is 0.01 of the way, so 50 steps reach the middle between (-1, 0) and
        // (1, 1), which is (0, 0.5).
        for (int i = 0; i < 50; i++) move.Step();
        Assert.Equal(0f, movePiece.localPosition.X, 3);
        Assert.Equal(0.5f, movePiece.localPosition.Y, 3);
        // Of these 100 steps about 50 finish the way up and 50 lead back to the middle. The range
        // of 0.05 on either side leaves room for a few steps lost at the turn.
        for (int i = 0; i < 100; i++) move.Step();
        Assert.InRange(movePiece.localPosition.Y, 0.45f, 0.55f);   // up to the end and half-way back

        var (spin, spinPiece) = Configured(new Data.Effects { name = "spin", speed = 0.01f });
        for (int i = 0; i < 10; i++) spin.Step();
        // Ten steps to -30 make 3 degrees a step, with the sign giving the backward turn.
        Assert.Equal(-30f, spinPiece.rotation, 2);

        var (scroll, scrollPiece) = Configured(new Data.Effects { name = "scroll", speed = 0.3f });
        // The end is two views wide less the piece's own width (5.12 units at 256 canvas units a unit... its size
        // here: 512 of a canvas that is the screen's height high).
        float e = scrollPiece.WidthUnits / 2f;
        // The view is 10 units high, so 20 divided by height over width is two view widths; e is
        // half the piece, so 2e takes off its full width. With a ratio of 0.5 the end would be 40
        // - 2e.
        float end = 20f / ((float)Screen.Height / Screen.Width) - 2f * e;
        Assert.Equal(new Vector2(end, 0), scroll.to);
        for (int i = 0; i < 40; i++) scroll.Step();
        Assert.Equal(end, scrollPiece.localPosition.X, 3);
        // Progress runs past 1 while the position above stays at the end, so the place is held
        // without the counter being reset.
        Assert.True(scroll._progress > 1f);
    }

    /// <summary>
    /// Covers two failures: a provider that knows only "effects8" returns null for the requested
    /// set, and index 3 lies outside a set with one entry. Both must log one error naming the set.
    /// </summary>
    [Theory]
    [InlineData("effects8", 0)]
    [InlineData("effects7", 3)]
    public void Missing_data_or_entry_is_logged_and_the_piece_stays_still(string provided, int index)
    {
        using var run = HeadlessRunner.Start();
        var obj = UIFactory.Object("Piece", UIFactory.Canvas("Stage", 0, 0.5f).SceneObject);
        var animator = obj.AddComponent<BackgroundEffectAnimator>();
        var data = Set(new Data.Effects { name = "move", speed = 1, moovingPosition = new Vector2(3, 3) });
        BackGroundData? Provide(string name) => name == provided ? data : null;
        EventHub.SubscribeLoadBackgroundData(Provide);
        try
        {
            animator.ConfigureEffect(7, index);
        }
        finally
        {
            EventHub.UnsubscribeLoadBackgroundData(Provide);
        }
        // Stepping a piece that was never configured must not throw; its kind is still the empty
        // string.
        animator.Step();
        Assert.Equal("", animator.effectKind);
        Assert.Single(run.Errors, e => e.Contains("effects7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fade_darkens_to_half_black_in_100_steps_then_keeps_the_parents_particles_playing()
    {
        using var run = HeadlessRunner.Start();
        var parent = UIFactory.Object("Fog", UIFactory.Canvas("Stage", 0, 0.5f).SceneObject);
        var emitter = parent.AddComponent<ParticleEmitter>();
        // The emitter is silenced and emptied first, so any emission seen later was started by the
        // fade.
        emitter.PlayOnAwake = false;
        emitter.Stop(clear: true);
        var veil = UIFactory.Object("Veil", parent);
        var image = veil.AddComponent<Image>();
        var fade = veil.AddComponent<FadeInSprite>();
        Assert.Equal(FadeInSprite.FromColor, image.Color);
        for (int i = 0; i < 99; i++) fade.Step();
        Assert.False(emitter.IsEmitting);
        Assert.True(image.Color.A < 0.5f);
        // Two steps follow the 99, making 101, so that the end is passed and the particles have
        // been started as well.
        fade.Step();
        fade.Step();
        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.True(emitter.IsEmitting);
        // Stopping the emitter by hand shows that the finished fade keeps checking it: the very
        // next step starts it again.
        emitter.Stop();
        fade.Step();
        Assert.True(emitter.IsEmitting);
        // Off with its overlay, the particles stop; enabled again, it starts from clear.
        veil.SetActive(false);
        Assert.False(emitter.IsEmitting);
        veil.SetActive(true);
        Assert.Equal(0f, image.Color.A);
        Assert.True(fade.running);
    }

    [Fact]
    public void A_drifting_particle_wanders_to_whole_points_of_the_view()
    {
        using var run = HeadlessRunner.Start();
        var obj = UIFactory.Object("Mote", UIFactory.Canvas("Stage", 0, 0.5f).SceneObject);
        var drift = obj.AddComponent<DriftingParticle>();
        var targets = new List<Vector3>();
        for (int i = 0; i < 1800; i++)
        {
            // The target is read before the step and stored only once it has been replaced. The
            // last, unfinished target is therefore left out, and a new target equal to the old one
            // is not counted.
            var target = drift.target;
            run.Step();
            if (drift.target != target) targets.Add(target);
        }
        Assert.True(targets.Count >= 3, $"{targets.Count} drifts in 30 s");
        Assert.All(targets, t =>
        {
            Assert.InRange(t.X, -3, 3);
            Assert.InRange(t.Y, -5, 5);
            Assert.Equal(-1, t.Z);
            Assert.Equal(MathF.Round(t.X), t.X);
        });
        // The rate is one of two values, so the test accepts either instead of depending on the
        // random choice.
        Assert.Contains(drift.rate, new[] { 0.2f, 0.4f });
    }
}
