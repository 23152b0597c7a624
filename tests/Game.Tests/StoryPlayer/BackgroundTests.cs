/*
 * Checks which picture BackGroundControl shows behind a line of the story, where it puts it and
 * how it moves it. Tests start a PlayRun on a short script, add or remove pictures in its bundle,
 * and then either call ShowBackground and ApplyPosition directly or let Advance play a line.
 * ShowBackground has to come first, since positions are worked out from the width of the picture
 * it found. Positions are in units in which a picture is 10 high, so 1600 by 1000 pixels is 16
 * units wide.
 */
using Core;
using GameLogic;
using Storyloom.Engine;
using static Storyloom.Game.Tests.StoryPlayer.PlayRun;

namespace Storyloom.Game.Tests.StoryPlayer;

public class BackgroundTests
{
    private static readonly string s_end = Line("end");
    /// <summary>
    /// The third field is the background number and the fourth its position. Starting on picture 5
    /// in the center gives the slide and view tests a known x of 0.
    /// </summary>
    private static readonly string s_narration = Line("0;;5;center;1", "Morning.");
    private static readonly string s_script = Script(s_narration, s_end);

    /// <summary>
    /// Starts the short script with a changed bundle. The heroine's type is set through the content
    /// callback because it decides which type picture is looked up.
    /// </summary>
    private static PlayRun Bundle(Action<PlayRun> bundle, (int, int)? screen = null, int type = 0) =>
        Start(s_script, content: c => c.CurrentType = type, bundle: bundle, screen: screen);

    /// <summary>
    /// With no variant named, the order after the plain picture is first piece, current type,
    /// language, then other clothes. In the third row bg7_type_0 is passed over because the current
    /// type is 1. A named variant goes straight to its own form, and for other clothes item 1 is
    /// taken because item 0 is not available.
    /// </summary>
    [Theory]
    // variant, pictures in the bundle (bg7 itself is taken out), expected sprite
    [InlineData("", "bg7_p1,bg7_type_0,bg7_lang_2", "bg7_p1")]
    [InlineData("", "bg7_type_0,bg7_type_1,bg7_lang_2,bg7_0", "bg7_type_1")]
    [InlineData("", "bg7_type_0,bg7_lang_2,bg7_0", "bg7_lang_2")]
    [InlineData("", "bg7_1", "bg7_1")]
    [InlineData("Type", "bg7_type_1", "bg7_type_1")]
    [InlineData("lang", "bg7_lang_2,bg7_type_1", "bg7_lang_2")]
    [InlineData("other", "bg7_0,bg7_1", "bg7_1")]
    public void The_picture_is_the_first_form_found_in_the_fallback_order(string variant, string pictures, string expected)
    {
        using var play = Bundle(b =>
        {
            b.WithoutPicture("bg7");
            foreach (var name in pictures.Split(',')) b.WithPicture(name, 1600, 1000);
        }, type: 1);
        var background = play.Stage.Background;
        // Replaces the source of availability, so the test needs no wardrobe data.
        background.otherClothesFinder.otherAvailable = () => [false, true];
        background.ShowBackground(7, variant);
        Assert.Equal(expected, background.shownSprite);
        Assert.Empty(play.Errors);
    }

    /// <summary>
    /// Asking for a type picture by name does not try the language form, even though one is
    /// present. The layer stays empty and one error names both the number and the variant.
    /// </summary>
    [Fact]
    public void A_missing_heroine_type_variant_falls_back_to_nothing()
    {
        using var play = Bundle(b => b.WithPicture("bg7_lang_2", 1600, 1000));
        var background = play.Stage.Background;
        background.ShowBackground(7, ScriptWords.HeroineTypeKind);
        Assert.Null(background.shownSprite);
        Assert.Single(play.Errors, e => e.Contains("Background 7", StringComparison.Ordinal) && e.Contains("\"Type\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pieces are looked up by rising number until one is missing. Without bg8_p4 the search ends,
    /// so bg8_p5 is not shown although it is there.
    /// </summary>
    [Fact]
    public void A_multi_part_picture_loads_its_pieces_up_to_the_first_missing_one()
    {
        using var play = Bundle(b =>
        {
            b.WithoutPicture("bg8");
            b.WithPicture("bg8_p1", 1600, 1000).WithPicture("bg8_p2", 1600, 1000).WithPicture("bg8_p3", 1600, 1000).WithPicture("bg8_p5", 1600, 1000);
        });
        var background = play.Stage.Background;
        background.ShowBackground(8, "");
        Assert.Equal("bg8_p1", background.shownSprite);
        Assert.Equal(["bg8_p2", "bg8_p3"], background.pieceSprites);
        Assert.Equal(2, background.picture!.SceneObject.Transform.ChildCount);
        // A later picture takes the pieces away.
        background.ShowBackground(5, "");
        Assert.Empty(background.pieceSprites);
        // The list empties at once, but the piece objects leave the picture only after the engine
        // has stepped.
        play.StepSeconds(0.05f);
        Assert.Equal(0, background.picture.SceneObject.Transform.ChildCount);
    }

    /// <summary>
    /// An item has to be available and have a picture to be preferred: in the first row item 0 has
    /// a picture but is not available, so 1 wins. When no item is available, as in the third row,
    /// the first one with a picture is used.
    /// </summary>
    [Theory]
    // other items available, variant pictures present, expected item index
    [InlineData("0,1,1", "0,1,2", 1)]
    [InlineData("0,0,1", "2", 2)]
    [InlineData("0,0,0", "1,2", 1)]
    [InlineData("1,1", "", 3)]
    public void The_other_clothes_variant_prefers_the_first_available_item(string available, string pictures, int expected)
    {
        using var play = Bundle(b =>
        {
            foreach (var i in pictures.Split(',', StringSplitOptions.RemoveEmptyEntries)) b.WithPicture("bg4_" + i, 1600, 1000);
        });
        var finder = play.Stage.Background.otherClothesFinder;
        finder.otherAvailable = () => available.Split(',').Select(a => a == "1").ToArray();
        Assert.Equal(expected, finder.FindOtherVariant(4));
    }

    /// <summary>
    /// For a 16 unit picture the left edge needs x = (16 - 5.625) / 2 = 5.1875, and column 400 of
    /// 1600 gives 8 - 4 = 4. A picture narrower than the view follows the same formula, so 5 units
    /// at the left gives -0.3125, and it gets the larger zoom. Column 0 gives 8, past the edge
    /// position, since columns are not held to the edges in this narrow view.
    /// </summary>
    [Theory]
    // picture width x 1000 high, position, expected x (units), expected zoom; the view is 5.625 wide
    [InlineData(1600, "left", 5.1875f, 0.522f)]
    [InlineData(1600, "right", -5.1875f, 0.522f)]
    [InlineData(1600, "center", 0f, 0.522f)]
    [InlineData(1600, "400", 4f, 0.522f)]
    [InlineData(1600, "0", 8f, 0.522f)]
    [InlineData(562, "center", 0f, 0.7f)]
    [InlineData(500, "left", -0.3125f, 0.7f)]
    public void Positions_and_zoom(int width, string position, float x, float zoom)
    {
        using var play = Bundle(b => b.WithPicture("bg9", width, 1000));
        var background = play.Stage.Background;
        background.ShowBackground(9, "");
        background.ApplyPosition(position, false);
        Assert.Equal(x, background.x, 3);
        Assert.Equal(zoom, background.zoom, 3);
        AssertDrawnFitsTheView(background, position);
    }

    /// <summary>
    /// Here 1125 by 2000 is 5.625 units wide, the same as the view. This fixes the boundary: only a
    /// picture wider than the view gets the smaller zoom.
    /// </summary>
    [Fact]
    public void A_picture_exactly_as_wide_as_the_view_gets_the_narrow_zoom()
    {
        using var play = Bundle(b => b.WithPicture("bg9", 1125, 2000));
        var background = play.Stage.Background;
        background.ShowBackground(9, "");
        Assert.Equal(background.viewWidth, background._widthSpriteUnits, 3);
        background.ApplyPosition("center", false);
        Assert.Equal(BackGroundControl.NarrowZoom, background.zoom);
    }

    // Whatever the zoom, the picture is as high as the view and an edge word puts its edge on the view's edge.
    private static void AssertDrawnFitsTheView(BackGroundControl background, string position)
    {
        var rect = background.picture!.RectTransform;
        var view = rect.ParentRect!.Rect;
        // The size on screen is the rectangle's size times its scale, so this check would notice a
        // zoom that changes one without the other.
        float drawnWidth = rect.SizeDelta.X * rect.Scale2.X;
        Assert.Equal(view.Height, rect.SizeDelta.Y * rect.Scale2.Y, 1);
        if (position == "left") Assert.Equal(-view.Width / 2f, rect.AnchoredPosition.X - drawnWidth / 2f, 1);
        if (position == "right") Assert.Equal(view.Width / 2f, rect.AnchoredPosition.X + drawnWidth / 2f, 1);
    }

    /// <summary>
    /// A column too close to an end would leave a bare strip if it were centered. At 1280 by 960
    /// the view is about 13.3 units wide, so half of it covers about 667 columns: column 260 is
    /// held to the left edge, while 700 keeps its own place. The right side mirrors this with 3740
    /// and 3300.
    /// </summary>
    [Theory]
    // two wide views; picture 4000 x 1000 (40 units); column, expected edge (-1 left, 1 right, 0 neither)
    [InlineData(800, 0, -1)]
    [InlineData(800, 160, -1)]
    [InlineData(800, 2000, 0)]
    [InlineData(800, 3850, 1)]
    [InlineData(800, 4000, 1)]
    [InlineData(1280, 260, -1)]
    [InlineData(1280, 700, 0)]
    [InlineData(1280, 3740, 1)]
    [InlineData(1280, 3300, 0)]
    public void Columns_near_an_end_put_that_edge_on_the_view_edge(int screenWidth, int column, int edge)
    {
        using var play = Bundle(b => b.WithPicture("bg9", 4000, 1000), screen: (screenWidth, 960));
        var background = play.Stage.Background;
        background.ShowBackground(9, "");
        background.ApplyPosition(column.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
        float w = background._widthSpriteUnits, v = background.viewWidth;
        // Holding columns to the edges depends on a wide enough view, so this confirms that the
        // chosen screens are above that limit.
        Assert.True(v > background.clampMinWidth);
        // The middle case puts the column in the center of the view: column 2000 gives 20 - 0.5 *
        // 40 = 0.
        float expected = edge switch
        {
            -1 => (w - v) / 2f,
            1 => -(w - v) / 2f,
            _ => w / 2f - column / 4000f * w,
        };
        Assert.Equal(expected, background.x, 3);
    }

    [Fact]
    public void A_picture_missing_everywhere_leaves_the_layer_empty_and_the_line_still_shows()
    {
        var script = Script(s_narration, Line("0;;42;300;1", "Nothing behind."), s_end);
        using var play = Start(script, bundle: b => b.WithoutPicture("bg42"));
        play.Advance();
        Assert.True(play.WaitForTaps());
        Assert.Equal("Nothing behind.", play.Dialogs.dialogText!.Text);
        var background = play.Stage.Background;
        Assert.Equal(0, background._widthSpritePixels);
        Assert.Equal(0, background._widthSpriteUnits);
        // The picture's width is 0 here, so dividing column 300 by it would give an infinite
        // position.
        Assert.True(float.IsFinite(background.x));
        // The layer must still report ready, because the line waits for it; otherwise the story
        // would stop at a missing picture.
        Assert.True(background.backgroundReady);
        Assert.Single(play.Errors, e => e.Contains("Background 42", StringComparison.Ordinal));
        play.Advance();
        Assert.Equal(2, play.Scenario.lineIndex);
    }

    [Fact]
    public void A_slide_moves_at_its_speed_and_its_end_shows_the_line()
    {
        var script = Script(s_narration, Line("0;;5;left;1", "Slid."), s_end);
        using var play = Start(script);
        play.Advance();
        var background = play.Stage.Background;
        Assert.True(background.sliding);
        play.StepSeconds(1f);
        // Starting from 0, one second of sliding covers about 2.5 units, with some room for the
        // length of a step. The whole way to 5.1875 takes about two seconds.
        Assert.InRange(background.x, 2.3f, 2.7f);
        Assert.True(play.WaitForTaps());
        Assert.Equal(5.1875f, background.x, 3);
        Assert.False(background.sliding);
        Assert.Equal("Slid.", play.Dialogs.dialogText!.Text);
    }

    /// <summary>
    /// The first advance shows the line with the picture centered, and the second starts the pan
    /// instead of moving on. The pan goes to the right edge, then back across to the left one,
    /// after which the next line appears by itself.
    /// </summary>
    [Fact]
    public void The_view_mode_pans_edge_to_edge_at_its_speed_and_then_moves_on_without_a_tap()
    {
        var script = Script(s_narration, Line("0;;5;view;1", "Panorama."), Line("0;;5;;1", "After."), s_end);
        using var play = Start(script);
        play.Advance();
        var background = play.Stage.Background;
        Assert.True(background._isView);
        Assert.Equal(0f, background.x, 3);
        play.Advance();
        // First pan: from the middle to the right edge, at 1.5 units a second.
        Assert.Equal(1, background.viewStep);
        Assert.Equal(BackGroundControl.ViewSlideSpeed, background.slideSpeed);
        float half = (background._widthSpriteUnits - background.viewWidth) / 2f;
        Assert.Equal(-half, background.targetX, 3);
        Assert.True(play.Run.Engine.StepUntil(() => background.viewStep == 2, 600));
        Assert.Equal(-half, background.x, 2);
        // The wait stops at the first step past the middle, so a value close to 0 proves a smooth
        // pan, not a jump. If the middle is not reached, NaN fails the range check.
        float middle = play.Run.Engine.StepUntil(() => background.x > 0, 600) ? background.x : float.NaN;
        Assert.InRange(middle, 0f, 0.1f);
        Assert.True(play.WaitForTaps());
        // The next line leaves its position blank, so the picture stays at the left edge where the
        // pan ended.
        Assert.Equal(half, background.x, 3);
        Assert.Equal("After.", play.Dialogs.dialogText!.Text);
        Assert.False(background._isView);
        Assert.Equal(0, background.viewStep);
        Assert.Equal(BackGroundControl.DefaultSlideSpeed, background.slideSpeed);
    }

    [Fact]
    public void Ready_listeners_can_be_added_and_removed()
    {
        using var play = Bundle(_ => { });
        var background = play.Stage.Background;
        int calls = 0;
        // Adding and removing turn this function into two separate delegates. They compare equal
        // because they have the same target and method, so the removal finds the first one.
        void Listener() => calls++;
        background.AddReadyListener(Listener);
        background.ApplyPosition("left", true);
        Assert.True(play.Run.Engine.StepUntil(() => !background.sliding, 600));
        background.RemoveReadyListener(Listener);
        // A second slide runs to its end after the removal, so a listener that was still attached
        // would bring the count to 2.
        background.ApplyPosition("right", true);
        Assert.True(play.Run.Engine.StepUntil(() => !background.sliding, 600));
        Assert.Equal(1, calls);
    }
}
