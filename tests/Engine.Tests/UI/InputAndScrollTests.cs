/*
 * Drives text fields, scroll views, drop-downs and labels in a headless run. Typing, taps, drags
 * and wheel turns go in through the runner, and the results are read from the widgets and from
 * lists filled by their listeners. The two Make helpers fix anchors and sizes so that pointer
 * positions can be written as plain numbers. A field takes text once it has focus, so the typing
 * tests tap it first. The label tests send no input and read the layout right after changing text
 * or size.
 */
using System.Numerics;
using Storyloom.Engine.UI;
using static Storyloom.Engine.Tests.Widgets.UITestKit;

namespace Storyloom.Engine.Tests.Widgets;

public class InputFieldTests
{
    private static (InputField Field, List<string> Changes, List<string> Ends) Make(Canvas c)
    {
        var f = UIFactory.InputField(c.SceneObject, "Your name");
        var rt = f.RectTransform;
        // With anchors and pivot at zero, the position is the field's lower left corner. It covers
        // 50 to 450 by 50 to 130, so a tap at (100, 90) lands on it and one at (500, 900) does
        // not.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(400, 80);
        rt.AnchoredPosition = new Vector2(50, 50);
        var changes = new List<string>(); var ends = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);
        return (f, changes, ends);
    }

    [Fact]
    public void Typing_Unicode_backspace_and_enter()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (f, changes, ends) = Make(c);
        run.Step();
        Assert.True(f.Placeholder!.SceneObject.ActiveSelf);
        run.Type("Ж"); // not focused yet: ignored
        Assert.Equal("", f.Text);
        run.Tap(100, 90);
        Assert.True(f.IsFocused);
        run.Type("Şöför ");
        run.Type("Привет");
        Assert.Equal("Şöför Привет", f.Text);
        Assert.False(f.Placeholder.SceneObject.ActiveSelf);
        Assert.Equal("Şöför Привет", f.TextComponent!.Text);
        run.Key(Key.Backspace);
        Assert.Equal("Şöför Приве", f.Text);
        // Two steps left put the caret before the last two letters. The x goes in there, and
        // Delete then takes the letter after the caret, where Backspace would have taken the x.
        run.Key(Key.Left); run.Key(Key.Left);
        run.Type("x");
        Assert.Equal("Şöför Приxве", f.Text);
        run.Key(Key.Delete);
        Assert.Equal("Şöför Приxе", f.Text);
        // One entry per Type call or editing key, not per letter. The ignored first letter and the
        // caret moves leave none.
        Assert.Equal(["Şöför ", "Şöför Привет", "Şöför Приве", "Şöför Приxве", "Şöför Приxе"], changes);
        run.Key(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(["Şöför Приxе"], ends);
    }

    [Fact]
    public void Tapping_elsewhere_ends_the_edit()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (f, _, ends) = Make(c);
        run.Tap(100, 90);
        run.Type("Ana");
        // Ends the edit without Enter, and the text typed so far is still reported once.
        run.Tap(500, 900);
        Assert.False(f.IsFocused);
        Assert.Equal(["Ana"], ends);
    }

    [Fact]
    public void Password_limit_paste_and_surrogate_pairs()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (f, _, _) = Make(c);
        f.ContentType = InputContentType.Password;
        // The limit cuts the paste below: two letters are left after the backspace, so three of
        // the six pasted ones fit.
        f.CharacterLimit = 5;
        run.Tap(100, 90);
        // The emoji takes two UTF-16 units, so this text has a length of 4 but shows three masks.
        run.Type("ab😀");
        Assert.Equal("ab😀", f.Text);
        Assert.Equal("•••", f.TextComponent!.Text); // one mask per character, the emoji included
        run.Key(Key.Backspace);                    // removes the whole pair
        Assert.Equal("ab", f.Text);
        AppServices.Clipboard = "cdefgh";
        // Control is held by a separate KeyDown and must be let go again, or the next key would
        // still be combined with it.
        run.KeyDown(Key.LeftControl);
        run.Key(Key.V);
        run.KeyUp(Key.LeftControl);
        Assert.Equal("abcde", f.Text);            // cut at the limit
        run.KeyDown(Key.LeftControl);
        run.Key(Key.C);                            // never copies a password
        run.KeyUp(Key.LeftControl);
        Assert.Equal("cdefgh", AppServices.Clipboard);
    }

    /// <summary>
    /// The integer type drops the letter. The decimal type turns the comma into a point, then drops
    /// the second point and the x. Standard text drops the control character.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12a3", "-123")]
    [InlineData(InputContentType.DecimalNumber, "3,5.1x", "3.51")]
    [InlineData(InputContentType.Standard, "a\u0007b", "ab")]
    public void Content_types_filter_what_is_typed(InputContentType type, string typed, string expected)
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (f, _, _) = Make(c);
        f.ContentType = type;
        run.Tap(100, 90);
        run.Type(typed);
        Assert.Equal(expected, f.Text);
    }
}

public class ScrollRectTests
{
    /// <summary>
    /// Builds a 300 by 400 view over content 1000 high, which leaves 600 to scroll. The content
    /// hangs from the view's top edge, so its anchored y is 0 at the top and 600 at the bottom.
    /// </summary>
    private static (ScrollRect Scroll, RectTransform Content) Make(Canvas c, MovementType movement = MovementType.Elastic, bool inertia = true)
    {
        var view = Box(c.SceneObject, 0, 0, 300, 400, "View");
        // Gives the view a graphic, so the pointer has something to hit.
        view.SceneObject.AddComponent<Image>();
        var s = view.SceneObject.AddComponent<ScrollRect>();
        s.Horizontal = false;
        s.MovementType = movement;
        s.Inertia = inertia;
        var content = UIFactory.Object("Content", view.SceneObject).Rect();
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        s.Content = content;
        return (s, content);
    }

    [Fact]
    public void Drag_events_carry_per_event_deltas_that_add_up_to_the_movement()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        // Inertia is off so that the content rests where the finger left it.
        var (s, content) = Make(c, inertia: false);
        var deltas = new List<Vector2>();
        int begins = 0, ends = 0;
        // The first move raises the begin event and no drag event, so its delta has to be
        // collected here. Without it the ten moves of 20 would add up to 180 instead of 200.
        s.OnBeginDragEvent.AddListener(e => { begins++; deltas.Add(e.Delta); });
        s.OnDragEvent.AddListener(e => deltas.Add(e.Delta));
        s.OnEndDragEvent.AddListener(_ => ends++);
        run.Step();
        run.PointerDown(150, 100);
        for (int i = 1; i <= 10; i++) run.PointerMove(150, 100 + i * 20);
        run.PointerUp(150, 300);
        Assert.Equal(1, begins);
        Assert.Equal(1, ends);
        Assert.Equal(new Vector2(0, 200), deltas.Aggregate(Vector2.Zero, (a, b) => a + b));
        Assert.Equal(200, content.AnchoredPosition.Y, 2); // content followed the finger exactly
        // The normalized position is 1 at the top and 0 at the bottom, so one minus it is the
        // scrolled share. The var pattern matches any value, so the 0 branch is not taken.
        Assert.Equal(200f / 600f, s.VerticalNormalizedPosition is var n ? 1 - n : 0, 3);
    }

    [Fact]
    public void Disabling_the_view_mid_gesture_stops_its_drag_events()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (s, content) = Make(c);
        s.Horizontal = true; s.Vertical = false;
        // Makes the content much wider than the view, so there is room to scroll sideways.
        content.SizeDelta = new Vector2(2000, 0);
        var seen = new List<float>();
        void Pager(PointerEventData e)
        {
            seen.Add(e.Delta.X);
            // Switches the view off from inside its own drag event, which must also silence the
            // moves still to come in this gesture.
            if (MathF.Abs(e.Delta.X) > 50) s.Enabled = false; // a page flip takes over
        }
        s.OnDragEvent.AddListener(Pager);
        run.Step();
        run.PointerDown(250, 200);
        run.PointerMove(230, 200); // begins the drag
        run.PointerMove(210, 200); // delta -20: no flip
        run.PointerMove(150, 200); // delta -60: flip, view disabled
        run.PointerMove(100, 200); // ignored
        run.PointerUp(100, 200);
        Assert.Equal([-20f, -60f], seen);
        s.Enabled = true;
        // Five moves of 10 pixels: the first begins the drag and four raise drag events, which
        // makes 2 + 4 = 6. None is large enough to flip the page.
        run.Drag(new Vector2(250, 200), new Vector2(200, 200), 5);
        Assert.Equal(6, seen.Count); // a new gesture works again: four drags after its begin
    }

    [Fact]
    public void A_press_on_a_button_inside_becomes_a_drag_without_a_click()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (s, content) = Make(c);
        // Anchored to the content's top edge below, the row covers the top 100 pixels of the view,
        // so the pointer at y = 350 is on its middle.
        var row = Solid(content.SceneObject, 0, -100, 300, 100, "Row");
        row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0, 1);
        var b = row.SceneObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        run.Step();
        run.Tap(150, 350);
        Assert.Equal(1, clicks);
        run.PointerDown(150, 350);
        run.PointerMove(150, 340);
        // By now the pointer has gone 50 pixels and the scroll view owns the gesture, so the
        // button gives up its press and the release cannot click.
        run.PointerMove(150, 300);
        Assert.False(b.IsPressed);
        run.PointerUp(150, 300);
        Assert.Equal(1, clicks);
        Assert.True(s.IsDragging == false);
    }

    [Fact]
    public void Elastic_edges_spring_back_and_inertia_carries_on()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (s, content) = Make(c);
        run.Step();
        // Pull down past the top edge: the content lags (rubber band) and then returns to 0.
        run.Drag(new Vector2(150, 300), new Vector2(150, 100), 10);
        Assert.True(content.AnchoredPosition.Y < 0 && content.AnchoredPosition.Y > -200, $"{content.AnchoredPosition.Y}");
        // Gives the spring time to settle; the check accepts a remainder that rounds away at one
        // decimal.
        run.StepSeconds(1.5f);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        // A fast flick up keeps moving after release and stops within the bounds.
        run.Drag(new Vector2(150, 100), new Vector2(150, 250), 3);
        float atRelease = content.AnchoredPosition.Y;
        run.Step(10);
        Assert.True(content.AnchoredPosition.Y > atRelease + 1, $"{content.AnchoredPosition.Y} vs {atRelease}");
        run.StepSeconds(4);
        // The upper bound is content height minus view height, 1000 - 400, with half a pixel of
        // slack.
        Assert.InRange(content.AnchoredPosition.Y, 0, 600.5f);
        Assert.Equal(Vector2.Zero, s.Velocity);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_bounds_and_the_wheel_scrolls()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (s, content) = Make(c, MovementType.Clamped);
        run.Step();
        // Pulls 250 pixels down while already at the top; clamped movement allows no overshoot, so
        // the content stays at 0.
        run.Drag(new Vector2(150, 300), new Vector2(150, 50), 5);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        // The pointer is put on the view because the wheel acts on what lies under it. A negative
        // wheel value scrolls towards the end.
        run.PointerMove(150, 200);
        run.Wheel(-2);
        Assert.Equal(2 * s.ScrollSensitivity, content.AnchoredPosition.Y, 2);
        s.VerticalNormalizedPosition = 0; // bottom
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
        // Already at the bottom, so further wheel steps change nothing.
        run.Wheel(-5);
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
    }
}

public class DropdownTests
{
    [Fact]
    public void Tap_opens_the_list_and_an_option_chooses_and_closes()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var d = UIFactory.Dropdown(c.SceneObject, ["English", "Deutsch", "Polski"]);
        var rt = d.RectTransform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 80);
        rt.AnchoredPosition = new Vector2(100, 700);
        var picked = new List<int>();
        d.OnValueChanged.AddListener(picked.Add);
        run.Step();
        Assert.Equal("English", d.CaptionText!.Text);
        run.Tap(200, 740);
        Assert.True(d.IsExpanded);
        // The open list is found from the root of the world, not below the drop-down. Items are
        // numbered from zero, so Item 2 is the third option.
        var item = World.Find("Dropdown List/List/Content/Item 2")!;
        var center = ((RectTransform)item.Transform).WorldRect.Center;
        run.Tap(center);
        // One more frame is run before the list is expected to be closed.
        run.Step();
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("Polski", d.CaptionText.Text);
        Assert.Equal([2], picked);
        // A tap outside the list closes it without a change.
        run.Tap(200, 740);
        Assert.True(d.IsExpanded);
        run.Tap(20, 20);
        run.Step();
        Assert.False(d.IsExpanded);
        // Still the one earlier choice: closing by an outside tap raises no change.
        Assert.Equal([2], picked);
    }
}

public class LabelTests
{
    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var l = UIFactory.Label(c.SceneObject, "Zwölf Boxkämpfer jagen Viktor quer über den großen Sylter Deich.", 60);
        var rt = l.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(300, 120);
        l.AutoSize = true; l.MinFontSize = 10; l.MaxFontSize = 60;
        // Read without a Step, so the size is worked out on request. An upper bound of 59 shows
        // that it had to shrink from the maximum of 60.
        float size = l.ResolvedFontSize;
        Assert.InRange(size, 10, 59);
        Assert.True(l.Layout.TextHeight <= 120);
        // Lays the same text out one size larger to prove the chosen size is the largest: it must
        // overflow the height or the width.
        var bigger = TextLayout.Build(l.Text, new TextSettings(Font.Sans, size + 1), 300, 120);
        Assert.True(bigger.TextHeight > 120 || bigger.TextWidth > 300);
        // A short text grows to the maximum.
        l.Text = "Hi";
        // The rectangle is unchanged, so the new text alone must bring a new result, and growth
        // stops at MaxFontSize.
        Assert.Equal(60, l.ResolvedFontSize);
    }

    [Fact]
    public void Line_count_follows_the_rectangle_width()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var l = UIFactory.Label(c.SceneObject, "Pchnąć w tę łódź jeża lub ośm skrzyń fig.", 40);
        var rt = l.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.SizeDelta = new Vector2(2000, 100);
        Assert.Equal(1, l.LineCount);
        rt.SizeDelta = new Vector2(250, 100);
        // No frame runs after the resize, so the line count must follow the new width as soon as
        // it is read.
        Assert.True(l.LineCount >= 3, $"{l.LineCount}");
    }
}

public class InstantiateWidgetTests
{
    [Fact]
    public void Copies_of_an_open_drop_down_or_focused_field_start_closed_and_unfocused()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var d = UIFactory.Dropdown(c.SceneObject, ["a", "b"]);
        d.RectTransform.SizeDelta = new Vector2(200, 80);
        var f = UIFactory.InputField(c.SceneObject, "name");
        run.Step();
        d.Show();
        f.ActivateInputField();
        // Makes sure both originals are open and focused before copying; otherwise the checks on
        // the copies would prove nothing.
        Assert.True(d.IsExpanded && f.IsFocused);
        var dc = World.Instantiate(d.SceneObject, c.SceneObject).GetComponent<Dropdown>()!;
        var fc = World.Instantiate(f.SceneObject, c.SceneObject).GetComponent<InputField>()!;
        Assert.False(dc.IsExpanded);
        Assert.False(fc.IsFocused);
        dc.Hide(); // must not close the original's list
        Assert.True(d.IsExpanded);
        // The options are copied although the open state is not.
        Assert.Equal(["a", "b"], dc.Options);
    }
}
