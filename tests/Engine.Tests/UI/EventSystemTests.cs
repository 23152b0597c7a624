/*
 * Checks which graphic a point hits and how buttons, toggles and sliders answer the pointer. Apart
 * from the clamping test, each test starts a HeadlessRunner before building widgets on a pixel
 * canvas and disposes it at the end. Hit tests then ask EventSystem directly, while widget tests
 * send presses, moves and taps through the runner and read widget state or the calls collected by
 * listeners. Positions are canvas pixels with y pointing up, so a widget's place and size tell
 * which points lie on it.
 */
using System.Numerics;
using Storyloom.Engine.UI;
using static Storyloom.Engine.Tests.Widgets.UITestKit;

namespace Storyloom.Engine.Tests.Widgets;

public class HitTestTests
{
    [Fact]
    public void Topmost_hit_comes_first_by_canvas_order_then_drawing_order()
    {
        using var run = HeadlessRunner.Start();
        var low = PixelCanvas(0, "Low");
        var high = PixelCanvas(5, "High");
        var back = Solid(low.SceneObject, 0, 0, 200, 200, "Back");
        var front = Solid(low.SceneObject, 50, 50, 100, 100, "Front");   // later sibling draws on top
        var over = Solid(high.SceneObject, 90, 90, 20, 20, "Over");      // higher canvas beats both
        // The point (100, 100) lies in all three: Over spans 90 to 110, Front 50 to 150 and Back 0
        // to 200. At (60, 60) Over is missed.
        var hits = EventSystem.RaycastAll(new Vector2(100, 100)).Select(h => h.Graphic.Name).ToList();
        Assert.Equal(["Over", "Front", "Back"], hits);
        Assert.Equal(["Front", "Back"], EventSystem.RaycastAll(new Vector2(60, 60)).Select(h => h.Graphic.Name));
        // Raising the low canvas above the high one swaps them.
        low.SortingOrder = 10;
        Assert.Equal("Front", EventSystem.Raycast(new Vector2(100, 100))!.Name);
    }

    [Fact]
    public void Non_targets_inactive_objects_and_non_blocking_groups_let_hits_through()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        Solid(c.SceneObject, 0, 0, 200, 200, "Back");
        var label = Solid(c.SceneObject, 0, 0, 200, 200, "Deco");
        label.RaycastTarget = false;
        var hidden = Solid(c.SceneObject, 0, 0, 200, 200, "Hidden");
        hidden.SceneObject.SetActive(false);
        var groupObj = Box(c.SceneObject, 0, 0, 200, 200, "Group").SceneObject;
        var group = groupObj.AddComponent<CanvasGroup>();
        Solid(groupObj, 0, 0, 200, 200, "InGroup");
        Assert.Equal("InGroup", EventSystem.Raycast(new Vector2(10, 10))!.Name);
        group.BlocksRaycasts = false;
        // Deco and Hidden were added after Back and cover the same point, so reaching Back proves
        // that both are passed over as well as the group.
        Assert.Equal("Back", EventSystem.Raycast(new Vector2(10, 10))!.Name);
    }

    [Fact]
    public void A_mask_clips_hits_on_its_children()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var view = Box(c.SceneObject, 100, 100, 100, 100, "View");
        view.SceneObject.AddComponent<Mask>();
        // Placed at -100 inside the view, it spans 0 to 400 on the canvas. So (50, 50) lies on the
        // graphic and the mask alone can reject it.
        Solid(view.SceneObject, -100, -100, 400, 400, "Big");
        Assert.Equal("Big", EventSystem.Raycast(new Vector2(150, 150))!.Name);
        Assert.Null(EventSystem.Raycast(new Vector2(50, 50)));      // outside the mask
        var rounded = view.SceneObject.GetComponent<Mask>()!;
        rounded.Shape = MaskShape.Rounded;
        rounded.CornerRadius = 40;
        // The corner circle has its centre at (140, 140) and radius 40. This point is about 52
        // away from it and so cut off, while (150, 103) sits on the straight edge between the
        // corners.
        Assert.Null(EventSystem.Raycast(new Vector2(103, 103)));    // cut corner
        Assert.Equal("Big", EventSystem.Raycast(new Vector2(150, 103))!.Name);
    }

    [Theory]
    [InlineData(0f, 5, 5, true)]     // no threshold: the whole rectangle
    [InlineData(0.5f, 5, 5, false)]  // transparent left half
    [InlineData(0.5f, 15, 5, true)]  // opaque right half
    [InlineData(0.9f, 15, 5, false)] // right half is only 80 % opaque
    public void Alpha_threshold_hits_only_opaque_pixels(float threshold, float x, float y, bool hit)
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var img = Solid(c.SceneObject, 0, 0, 20, 10, "Picture");
        // Four columns stretched over 20 pixels make each 5 wide, so the picture is clear below x
        // = 10. An alpha of 204 out of 255 is 0.8, which passes a threshold of 0.5 and fails 0.9.
        img.Sprite = SpriteFromAlpha(4, 2, (px, _) => px < 2 ? (byte)0 : (byte)204);
        img.AlphaHitTestMinimumThreshold = threshold;
        Assert.Equal(hit, EventSystem.Raycast(new Vector2(x, y)) is not null);
    }
}

public class ButtonTests
{
    private static (Button Button, Image Image, List<long> Clicks) MakeButton(SceneObject parent, float x, float y, string name = "Button")
    {
        var img = Solid(parent, x, y, 100, 50, name);
        var b = img.SceneObject.AddComponent<Button>();
        var clicks = new List<long>();
        // Each click stores its frame number; the tests look at how many entries there are.
        b.OnClick.AddListener(() => clicks.Add(GameTime.FrameCount));
        return (b, img, clicks);
    }

    [Fact]
    public void Tap_clicks_once_and_the_pressed_tint_shows_in_the_press_frame()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (b, img, clicks) = MakeButton(c.SceneObject, 0, 0);
        run.Step();
        run.PointerDown(50, 25);
        // No Step separates the press from this check, so the tint has to be in place when
        // PointerDown returns.
        Assert.Equal(b.Colors.Pressed, img.StateTint); // set before drawing of the same frame
        Assert.Empty(clicks);
        run.PointerUp(50, 25);
        Assert.Single(clicks);
        Assert.NotEqual(b.Colors.Pressed, img.StateTint);
    }

    [Fact]
    public void Release_elsewhere_or_a_disabled_button_gives_no_click()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (b, img, clicks) = MakeButton(c.SceneObject, 0, 0, "A");
        MakeButton(c.SceneObject, 200, 0, "B");
        run.PointerDown(50, 25);
        // This point is on button B, so the press and the release fall on different buttons, and A
        // must not count that as a click.
        run.PointerMove(250, 25);
        run.PointerUp(250, 25);
        Assert.Empty(clicks);
        b.Interactable = false;
        run.Step();
        Assert.Equal(b.Colors.Disabled, img.StateTint);
        run.Tap(50, 25);
        Assert.Empty(clicks);
        // A group that switches interaction off disables it too.
        b.Interactable = true;
        // The button's own flag is on again by now, so the group on its parent is what holds the
        // click back.
        c.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        run.Tap(50, 25);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Nothing_is_hovered_before_the_pointer_has_been_seen()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (b, _, _) = MakeButton(c.SceneObject, 0, 0); // under (0, 0), where the pointer is before any event
        run.Step(3);
        Assert.False(b.IsHovered);
        Assert.False(EventSystem.IsPointerOverUI);
        // The position is the same as before; it is the arrival of an event that starts the hover.
        run.PointerMove(0, 0);
        Assert.True(b.IsHovered);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (b, _, _) = MakeButton(c.SceneObject, 0, 0);
        run.PointerMove(50, 25);
        Assert.True(b.IsHovered);
        Assert.True(EventSystem.IsPointerOverUI);
        // No widget covers (400, 400), so the button loses its hover and the UI as a whole is no
        // longer under the pointer.
        run.PointerMove(400, 400);
        Assert.False(b.IsHovered);
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_the_others_still_run()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (b, _, clicks) = MakeButton(c.SceneObject, 0, 0);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => clicks.Add(-1));
        run.Tap(50, 25);
        // One entry comes from the listener before the throwing one and one from the listener
        // after it.
        Assert.Equal(2, clicks.Count);
        Assert.Contains(run.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    /// <summary>
    /// A listener that is a method of a component, so its target belongs to the object tree and can
    /// be copied along with it.
    /// </summary>
    private sealed class Counter : Behaviour { public int Count; public void Hit() => Count++; }

    [Fact]
    public void An_instantiated_button_calls_its_own_copy_of_a_listener_in_the_tree()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var (b, _, _) = MakeButton(c.SceneObject, 0, 0, "Template");
        var counter = b.SceneObject.AddComponent<Counter>();
        b.OnClick.AddListener(counter.Hit);
        // The listener's target sits on the copied object, so the copy has to call its own
        // Counter. Moved to x = 200, the copy covers 200 to 300, and the tap at 250 misses the
        // template.
        var copy = World.Instantiate(b.SceneObject, c.SceneObject);
        ((RectTransform)copy.Transform).AnchoredPosition = new Vector2(200, 0);
        run.Tap(250, 25);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Count);
        Assert.Equal(0, counter.Count);
    }
}

public class ToggleAndSliderTests
{
    [Fact]
    public void A_group_keeps_exactly_one_toggle_on()
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var group = c.SceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var img = Solid(c.SceneObject, i * 100, 0, 80, 80, "T" + i);
            var t = img.SceneObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToList();
        // Switched on before the listeners are attached, so this first change does not end up in
        // the list.
        toggles[0].IsOn = true;
        var changes = new List<(int, bool)>();
        // The local k gives each lambda its own index. A for loop has a single i, which would read
        // 3 in all of them by the time they run.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(v => changes.Add((k, v))); }
        // The toggles start at x = 0, 100 and 200 and are 80 wide, so 140 is on the second.
        // Turning it on must also report the first one going off.
        run.Tap(140, 40);
        Assert.Equal([false, true, false], toggles.Select(t => t.IsOn));
        Assert.Contains((0, false), changes);
        Assert.Contains((1, true), changes);
        run.Tap(140, 40); // the only one on cannot be switched off
        Assert.True(toggles[1].IsOn);
        group.AllowSwitchOff = true;
        run.Tap(140, 40);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The value is the pointer's share of the slider's length: 75 of 100 is 0.75, or 0.25 counted
    /// from the right, and 30 of 40 upwards is 0.75. With whole numbers up to 10, 76 of 100 gives
    /// 7.6, which rounds to 8.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 75f, 5f, false, 0.75f)]
    [InlineData(SliderDirection.RightToLeft, 75f, 5f, false, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 5f, 30f, false, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 76f, 5f, true, 8f)] // whole numbers 0..10
    public void Pressing_sets_the_value_from_the_pointer(SliderDirection dir, float x, float y, bool whole, float expected)
    {
        using var run = HeadlessRunner.Start();
        var c = PixelCanvas();
        var vertical = dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var img = Solid(c.SceneObject, 0, 0, vertical ? 10 : 100, vertical ? 40 : 10, "Slider");
        var s = img.SceneObject.AddComponent<Slider>();
        s.Direction = dir;
        if (whole) { s.MaxValue = 10; s.WholeNumbers = true; }
        var got = new List<float>();
        s.OnValueChanged.AddListener(got.Add);
        run.PointerDown(x, y);
        run.PointerUp(x, y);
        Assert.Equal(expected, s.Value, 3);
        // Press and release at the same point must report the value once, not twice.
        Assert.Equal([expected], got);
    }

    [Fact]
    public void Values_outside_the_range_are_clamped()
    {
        // Clamping works on a bare slider, with no scene object or runner behind it.
        var s = new Slider { MinValue = 2, MaxValue = 4 };
        s.SetValueWithoutNotify(10);
        Assert.Equal(4, s.Value);
        s.SetValueWithoutNotify(-1);
        Assert.Equal(2, s.Value);
    }
}
