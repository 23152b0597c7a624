/*
 * Checks how the heroine and the side character are put together and moved: which picture each
 * layer takes, where the figure stands, which animation trigger it gets and what follows when the
 * heroine has hidden. Tests start a small script with PlayRun, often altering the picture bundle
 * or the character records first, and then read layerSprites, position and lastTrigger. Heroine
 * tests replace the look function and call StartGame or ShowDress, which read it again; side
 * character tests let the script line choose the form, mood and side. Errors collected by the run
 * show whether a missing picture or bad record was reported.
 */
using GameLogic;
using Storyloom.Engine;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class FigureTests
{
    private static readonly string s_end = Line("end");
    /// <summary>
    /// Speaker 0 is narration, so a script opening with this line brings up the scene without a
    /// speaking figure.
    /// </summary>
    private static readonly string s_narration = Line("0;;5;center;1", "Morning.");

    /// <summary>
    /// Bead -1 means none and leaves the layer null. When the picture of bead 1 is absent, its
    /// "under" form is used instead and the layer's sorting order drops from 4 to 2.
    /// </summary>
    [Theory]
    // bead, first form present, expected beads sprite, expected sorting order
    [InlineData(-1, true, null, 4)]
    [InlineData(2, true, "heroine/beads_2", 4)]
    [InlineData(1, false, "heroine/beads_under_1", 2)]
    public void The_heroine_wears_her_look_in_five_layers(int bead, bool firstForm, string? beads, int order)
    {
        using var play = Start(Script(s_narration, s_end), bundle: b =>
        {
            b.WithPicture("heroine/beads_under_1", 400, 800);
            if (!firstForm) b.WithoutPicture("heroine/beads_" + bead);
        });
        var heroine = play.Stage.Heroine;
        // The look's numbers fill the names by place: the first is the body, the third the hair,
        // the fourth the dress and the fifth the beads. The face joins the first, second and
        // sixth, hence face_1_2_4.
        heroine.look = () => new HeroineLook(1, 2, 3, 0, bead, 4);
        heroine.StartGame();
        Assert.Equal(new[] { "heroine/body_1", "heroine/face_1_2_4", "heroine/hair_3", "heroine/dress_0", beads }, heroine.layerSprites.ToArray());
        Assert.Equal(order, heroine.beadsSortingOrder);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_missing_heroine_layer_stays_empty_and_is_named_in_an_error()
    {
        using var play = Start(Script(s_narration, s_end), bundle: b => b.WithoutPicture("heroine/hair_7"));
        var heroine = play.Stage.Heroine;
        heroine.look = () => new HeroineLook(0, 0, 7, 0, -1, 0);
        heroine.StartGame();
        // Only the hair picture is taken from the bundle, so the layer must be null rather than
        // keep or borrow another picture, and the error must give the full picture name.
        Assert.Null(heroine.layerSprites[Player.HairLayer]);
        Assert.Single(play.Errors, e => e.Contains("heroine/hair_7", StringComparison.Ordinal));
    }

    [Fact]
    public void The_heroine_speaks_from_her_side_and_comes_to_the_middle_for_the_wardrobe()
    {
        using var play = Start(Script(Line("1;3;5;center;1", "Hello."), s_end));
        Assert.True(play.WaitForTaps());
        var heroine = play.Stage.Heroine;
        // 960 / 540 - 3 is about -1.22, left of the middle.
        Assert.Equal(960f / 540f - 3f, heroine.position.X, 3);
        Assert.Equal(StageClips.ShowTrigger, heroine.lastTrigger);
        // The 3 at the end of the face name is the second field of the script line.
        Assert.Equal("heroine/face_0_0_3", heroine.layerSprites[Player.FaceLayer]);
        // The wardrobe keyword goes through the same Visible call, but centres her, plays the
        // change trigger instead of show, and sets the emotion back to 0, so the face picture
        // changes too.
        heroine.Visible(ScriptWords.OpenWardrobeKeyword);
        Assert.Equal(0f, heroine.position.X);
        Assert.Equal(StageClips.ChangeTrigger, heroine.lastTrigger);
        Assert.Equal(0, play.Content.CurrentEmotion);
        Assert.Equal("heroine/face_0_0_0", heroine.layerSprites[Player.FaceLayer]);
    }

    /// <summary>
    /// The exclamation mark puts the character on the left, mirrored, at -1.5 instead of 1.5. The
    /// current type is 1 in every row but counts only when the head has ",t". Then char2_1_body is
    /// taken if present; the last row lacks it and gets char2_body2, while the emotion still uses
    /// the char2_1 form.
    /// </summary>
    [Theory]
    // line head, type variant given (-1 none), pictures added, expected body / emotion / clothes, flipped, x
    [InlineData("2;smile;5;center;1", "", "char2_body", "char2_smile", "char2_clothes", false, 1.5f)]
    [InlineData("!2;sad;5;center;1", "", "char2_body", "char2_sad", "char2_clothes", true, -1.5f)]
    [InlineData("2,t;smile;5;center;1", "char2_1_body,char2_1_clothes,char2_1_smile", "char2_1_body", "char2_1_smile", "char2_1_clothes", false, 1.5f)]
    [InlineData("2,t;smile;5;center;1", "char2_body2,char2_clothes2,char2_1_smile", "char2_body2", "char2_1_smile", "char2_clothes2", false, 1.5f)]
    public void The_side_character_is_drawn_in_its_form_on_its_side(string head, string pictures, string body, string emotion, string clothes, bool flipped, float x)
    {
        using var play = Start(Script(Line(head, "Words."), s_end), content: c => c.CurrentType = 1, bundle: b =>
        {
            // Empty entries must be removed, because splitting an empty string gives one empty
            // name, and the first two rows would then add a picture without a name.
            foreach (var name in pictures.Split(',', StringSplitOptions.RemoveEmptyEntries)) b.WithPicture(name, 400, 800);
        });
        Assert.True(play.WaitForTaps());
        var npc = play.Stage.Character;
        Assert.Equal(new string?[] { body, emotion, clothes }, npc.layerSprites.ToArray());
        Assert.Equal(flipped, npc.flipped);
        Assert.Equal(x, npc.position.X);
        // The three layers are mirrored on the left, each at the fitted scale (9 units over an 8-unit picture).
        Assert.All(Layers(npc.figure!), l => Assert.Equal(new System.Numerics.Vector2(flipped ? -1.125f : 1.125f, 1.125f), l.RectTransform.Scale2));
        // Offset 10 hundredths of a unit of the unscaled picture, from the characters table.
        Assert.Equal(-0.1f * 1.125f, npc.position.Y, 0.0005f);
        Assert.Equal(flipped ? StageClips.ShowLeftTrigger : StageClips.ShowTrigger, npc.lastTrigger);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_shown_side_character_changes_in_place_and_leaves_on_its_side()
    {
        // The same speaker stays on the left with a new mood, then narration sends him off, then
        // he returns on the right. The steps below follow these four lines in order.
        var script = Script(Line("!2;smile;5;center;1", "One."), Line("!2;sad;5;;1", "Two."), Line("0;;5;;1", "Narration."), Line("2;smile;5;;1", "Three."), s_end);
        using var play = Start(script);
        Assert.True(play.WaitForTaps());
        var npc = play.Stage.Character;
        play.Advance();
        Assert.True(play.WaitForTaps());
        // A character already on stage gets the change trigger, not a second show, and keeps his
        // place.
        Assert.Equal(StageClips.ChangeTrigger, npc.lastTrigger);
        Assert.Equal("char2_sad", npc.layerSprites[NPC.EmotionLayer]);
        Assert.Equal(-1.5f, npc.position.X);
        play.Advance();
        // Read right after the advance, when the hide has been triggered; whether he is gone is
        // checked only after taps open again. The left variant is needed because he stood on that
        // side.
        Assert.Equal(StageClips.HideLeftTrigger, npc.lastTrigger);
        Assert.True(play.WaitForTaps());
        Assert.False(npc.shown);
        Assert.Equal("Narration.", play.Dialogs.dialogText!.Text);
        play.Advance();
        Assert.True(play.WaitForTaps());
        // Back on the right it is no longer mirrored.
        Assert.False(npc.flipped);
        Assert.All(Layers(npc.figure!), l => Assert.True(l.RectTransform.Scale2.X > 0));
    }

    /// <summary>
    /// Takes the Image of each direct child, in child order. A child without an Image would give a
    /// null entry despite the annotation.
    /// </summary>
    private static Storyloom.Engine.UI.Image[] Layers(SceneObject figure) =>
        figure.Transform.Children.Select(c => c.SceneObject.GetComponent<Storyloom.Engine.UI.Image>()!).ToArray();

    /// <summary>
    /// A picture has 100 pixels to a unit, so 800 pixels are 8 units and the scale is 9 / 8 =
    /// 1.125. The panel then lands at 590 x 2.96 x 1.125 - 1250, about 714.7. At 2000 pixels the
    /// scale is 0.45 and the sum about -464, so the margin applies.
    /// </summary>
    [Theory]
    // picture height in pixels, the panel's expected bottom for Marco ((600 - 10) x 2.96 x scale - 1250, never below the margin)
    [InlineData(800, 590 * 2.96f * 1.125f - 1250)]
    [InlineData(1400, DialogsControl.PanelBottomMargin)] // the sample art's size: scale 9/14 would put it at -127
    [InlineData(2000, DialogsControl.PanelBottomMargin)]
    public void Every_layer_is_fitted_to_the_figure_height_and_the_panel_stays_in_view(int height, float panelY)
    {
        // Whole-number division drops the fraction: 800 gives 571, 1400 gives 1000 and 2000 gives
        // 1428.
        int width = height * 5 / 7;
        using var play = Start(Script(Line("!2;smile;5;center;1", "Words."), s_end), bundle: b =>
            b.WithPicture("char2_body", width, height).WithPicture("char2_smile", width, height).WithPicture("char2_clothes", width, height));
        Assert.True(play.WaitForTaps());
        var figure = play.Stage.Character.figure!;
        // Converts view units to canvas units, so the drawn size can be compared with 9 units
        // without fixing a screen size in the test.
        float stagePerUnit = StageFigure.PixelsPerUnit(figure);
        foreach (var layer in Layers(figure))
        {
            var fitter = layer.SceneObject.GetComponent<SpriteFitter>()!;
            // Drawn 9 view units high whatever the picture's size; its widths are kept.
            Assert.Equal(9f * stagePerUnit, layer.RectTransform.SizeDelta.Y * MathF.Abs(layer.RectTransform.Scale2.Y), 1);
            Assert.Equal(width, fitter.widthPixels);
            Assert.Equal(width / 100f * fitter.scale, fitter.widthUnits, 3);
        }
        Assert.Equal(panelY, play.Dialogs.positionDialog!.AnchoredPosition.Y, 1);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void The_hair_and_dress_masks_follow_their_pictures_and_the_beads_pass_under_the_hair()
    {
        using var play = Start(Script(s_narration, s_end));
        var heroine = play.Stage.Heroine;
        heroine.look = () => new HeroineLook(0, 0, 1, 2, 0, 0);
        heroine.StartGame();
        // Sorted by object name, because the test indexes the array with Player's layer constants
        // and does not rely on the child order. Renaming a layer object could break this match.
        var layers = Layers(heroine.figure!).OrderBy(l => l.SceneObject.Name, StringComparer.Ordinal).ToArray();
        Assert.Same(layers[Player.HairLayer].Sprite, heroine.hairMask!.Sprite);
        Assert.Same(layers[Player.DressLayer].Sprite, heroine.dressMask!.Sprite);
        // Guards the sameness check above, which would also pass if both sprites were null.
        Assert.NotNull(heroine.hairMask.Sprite);
        Assert.Same(heroine.hairMask, layers[Player.BeadsLayer].MaskImage);
        // The beads are drawn only outside the hair mask, so they disappear wherever the hair
        // picture covers them.
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, layers[Player.BeadsLayer].MaskInteraction);
        // Only the dress number changes, from 2 to 3, and only ShowDress is called: that call
        // alone must update both the layer and its mask.
        heroine.look = () => new HeroineLook(0, 0, 1, 3, 0, 0);
        heroine.ShowDress();
        Assert.Same(layers[Player.DressLayer].Sprite, heroine.dressMask.Sprite);
        Assert.Equal("heroine/dress_3", heroine.layerSprites[Player.DressLayer]);
    }

    /// <summary>
    /// The rows are an offset that is not a number, a record with too few values, and a speaker 9
    /// for whom the row set on character 2 is no help.
    /// </summary>
    [Theory]
    [InlineData("600;x;marco", 2)]
    [InlineData("600", 2)]
    [InlineData("600;10;marco", 9)]
    public void A_bad_character_record_logs_one_error_and_counts_as_offset_zero(string row, int character)
    {
        var script = Script(Line(character.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";smile;5;center;1", "Words."), s_end);
        using var play = Start(script, content: c => c.Characters[2] = row, bundle: b =>
        {
            // Gives character 9 pictures to draw, so that what is missing for him is the record.
            b.WithPicture("char9_smile", 400, 800).WithPicture("char9_body", 400, 800).WithPicture("char9_clothes", 400, 800);
        });
        Assert.True(play.WaitForTaps());
        // A zero offset puts the figure at exactly 0, where the good record of 10 gives about
        // -0.11.
        Assert.Equal(0f, play.Stage.Character.position.Y);
        Assert.Single(play.Errors, e => e.Contains("Character " + character.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }

    /// <summary>
    /// The outcomes that the hide-end test can tell apart, each read from a different trace left in
    /// the scene.
    /// </summary>
    public enum After { Transition, Pan, NextLine }

    /// <summary>
    /// The wardrobe is decided first. If it is shown, a clothes choice coming next closes it and
    /// advances, and otherwise a transition plays and it stays; view mode is ignored in both cases.
    /// Without the wardrobe, view mode starts a pan, and otherwise the next line follows.
    /// </summary>
    [Theory]
    // wardrobe shown, next is a clothes choice, view mode → what follows, wardrobe shown afterwards
    [InlineData(false, false, false, After.NextLine, false)]
    [InlineData(false, false, true, After.Pan, false)]
    [InlineData(false, true, false, After.NextLine, false)]
    [InlineData(false, true, true, After.Pan, false)]
    [InlineData(true, false, false, After.Transition, true)]
    [InlineData(true, false, true, After.Transition, true)]
    [InlineData(true, true, false, After.NextLine, false)]
    [InlineData(true, true, true, After.NextLine, false)]
    public void The_heroine_hide_end_decides_wardrobe_then_view_then_advance(bool wardrobe, bool nextIsClothes, bool view, After expected, bool wardrobeAfter)
    {
        using var play = Start(Script(s_narration, Line("0;;5;;1", "Two."), Line("0;;5;;1", "Three."), s_end));
        Assert.True(play.WaitForTaps());
        var sc = play.Scenario;
        // The three flags are set directly on a waiting scene, so all eight combinations can be
        // tried without a script that leads to them.
        sc.wardrobeShown = wardrobe;
        sc.nextIsClothesChoice = nextIsClothes;
        play.Stage.Background._isView = view;
        // Counts taken before the call, since the scene has already played a line and only what
        // the call adds matters.
        int line = sc.lineIndex, transitions = sc.transitionsPlayed;
        play.Stage.Heroine.NoVisibleAnimationEnd();
        // Transition is tested first, then the pan, then the line. If none happened the result is
        // -1, which is no member of After, so the comparison fails in every row.
        var happened = sc.transitionsPlayed > transitions ? After.Transition
            : play.Stage.Background.viewStep > 0 ? After.Pan
            : sc.lineIndex > line ? After.NextLine
            : (After)(-1);
        Assert.Equal(expected, happened);
        Assert.Equal(wardrobeAfter, sc.wardrobeShown);
    }

    [Fact]
    public void Next_and_previous_step_the_clothes_selection()
    {
        using var play = Start(Script(s_narration, s_end));
        var steps = new List<int>();
        // Replaces the selection callback with the list's Add, so the test records the step passed
        // on: 1 for next and -1 for previous.
        play.Stage.Heroine.selectionStep = steps.Add;
        play.Stage.Heroine.Next();
        play.Stage.Heroine.Previous();
        Assert.Equal([1, -1], steps);
    }
}
