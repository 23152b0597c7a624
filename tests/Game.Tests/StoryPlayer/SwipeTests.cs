/*
 * Tests the swipe control that pans a wide picture under the camera, with its edge limits, idle
 * hint and pause. World builds a small scene and hands back the engine, which each test must
 * dispose. Tests call BeginDrag, Drag and EndDrag directly with screen pixels, then step a frame
 * before reading the picture's position in world units. Time passes only through the engine's
 * steps, so the 15 s hint delay needs no real waiting.
 */
using System.Numerics;
using GameLogic;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.StoryPlayer;

public class SwipeTests
{
    /// <summary>
    /// Lets a test switch the pause on and off by hand through the interface the control reads.
    /// </summary>
    private sealed class Game : IPickingPauseSource
    {
        public bool pickingPaused { get; set; }
    }

    /// <summary>A camera (at <paramref name="cameraX"/>), a picture of the given width in pixels (100 to the
    /// unit) at <paramref name="pictureX"/>, and the swipe control over it.</summary>
    private static (HeadlessRunner Engine, SwipeController Swipe, Transform Picture, Game Game) World(int widthPixels, float cameraX = 0, float pictureX = 0)
    {
        var engine = HeadlessRunner.Start();
        var game = new Game();
        SwipeController swipe = null!;
        Transform picture = null!;
        engine.LoadScene("Swipe", _ =>
        {
            // The tag marks this as the scene's main camera.
            var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(cameraX, 0, 0);
            var renderer = new SceneObject("Picture").AddComponent<SpriteRenderer>();
            renderer.Sprite = new Sprite(new Texture(widthPixels, 1000), new Rect(0, 0, widthPixels, 1000), new Vector2(0.5f, 0.5f));
            picture = renderer.Transform;
            picture.Position = new Vector3(pictureX, 0, 0);
            swipe = new SceneObject("Swipe").AddComponent<SwipeController>();
            swipe.background = picture;
            swipe.hiddenGame = game;
        });
        // The control works out its limits and centring as the scene starts up, so frames must run
        // before a test reads them.
        engine.Step(2);
        return (engine, swipe, picture, game);
    }

    /// <summary>
    /// The view is 10 units high, twice the half-height of 5 used for the edges below. On a screen
    /// 1000 pixels high, one unit would be 100 pixels.
    /// </summary>
    private static float PixelsPerUnit => Screen.Height / 10f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_pans_the_picture_unless_picking_is_paused(bool paused)
    {
        var (engine, swipe, picture, game) = World(1600);
        using var _ = engine;
        game.pickingPaused = paused;
        var from = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        swipe.BeginDrag(from);
        swipe.Drag(from + new Vector2(60, 0));
        swipe.Drag(from + new Vector2(120, 0));
        swipe.EndDrag();
        engine.Step();
        // The two moves of 60 pixels add up to 120, and the picture follows the finger one to one
        // once pixels are turned into units.
        float expected = paused ? 0 : 120 / PixelsPerUnit;
        Assert.Equal(expected, picture.Position.X, 3);
        Assert.False(swipe.HintShown);
    }

    [Fact]
    public void The_picture_stops_at_its_edges()
    {
        var (engine, swipe, picture, _) = World(1600);
        using var __ = engine;
        // Half the view's width in units. The picture is 16 units wide, so its centre can move 8 -
        // h either way before an edge would come inside the view.
        float h = 5f * Screen.Width / Screen.Height;
        Assert.Equal(8f - h, swipe.maxPosition.X, 3);
        Assert.Equal(h - 8f, swipe.minPosition.X, 3);
        var from = new Vector2(10, Screen.Height / 2f);
        swipe.BeginDrag(from);
        // Far more than the picture can travel, so the position must end on the limit and not at
        // the dragged distance.
        swipe.Drag(new Vector2(Screen.Width * 4f, Screen.Height / 2f));
        engine.Step();
        Assert.Equal(swipe.maxPosition.X, picture.Position.X, 3);
        swipe.BeginDrag(new Vector2(Screen.Width * 4f, 0));
        swipe.Drag(new Vector2(-Screen.Width * 4f, 0));
        engine.Step();
        Assert.Equal(swipe.minPosition.X, picture.Position.X, 3);
    }

    [Fact]
    public void The_hint_shows_after_15_s_without_a_drag_and_a_drag_restarts_the_count()
    {
        var (engine, swipe, _, _) = World(1600);
        using var __ = engine;
        // The hint is already up before the first drag; the 15 s count only applies after one.
        Assert.True(swipe.HintShown);
        swipe.BeginDrag(new Vector2(100, 100));
        Assert.False(swipe.HintShown);
        swipe.EndDrag();
        engine.StepSeconds(14f);
        Assert.False(swipe.HintShown);
        // Brings the total since the drag to 15.1 s, just over the limit.
        engine.StepSeconds(1.1f);
        Assert.True(swipe.HintShown);
        swipe.BeginDrag(new Vector2(100, 100));
        Assert.False(swipe.HintShown);
        // This drag is left open, and the count has started again from zero, so 10 s more can't
        // reach 15.
        Assert.Equal(0, swipe.idleTime);
        engine.StepSeconds(10f);
        Assert.False(swipe.HintShown);
    }

    [Fact]
    public void While_picking_is_paused_the_hint_stays_off()
    {
        var (engine, swipe, _, game) = World(1600);
        using var __ = engine;
        game.pickingPaused = true;
        engine.StepSeconds(20f);
        Assert.False(swipe.HintShown);
        // Time spent paused isn't counted: after 20 s the count is still 0, so a full 15 s must
        // follow the pause before the hint returns.
        Assert.Equal(0, swipe.idleTime);
        game.pickingPaused = false;
        engine.StepSeconds(15.1f);
        Assert.True(swipe.HintShown);
    }

    [Fact]
    public void A_picture_narrower_than_the_view_is_centred_on_the_camera_and_not_panned()
    {
        // 400 pixels make 4 units, less than the view's width. The picture starts at 3 and must be
        // moved to the camera's 1.5.
        var (engine, swipe, picture, _) = World(400, cameraX: 1.5f, pictureX: 3f);
        using var __ = engine;
        Assert.True(swipe.centred);
        Assert.Equal(1.5f, picture.Position.X, 3);
        swipe.BeginDrag(new Vector2(100, 100));
        swipe.Drag(new Vector2(300, 100));
        // Several frames are checked so that a drag applied late, or a slow drift, would show as
        // well.
        for (int i = 0; i < 5; i++)
        {
            engine.Step();
            Assert.Equal(1.5f, picture.Position.X, 3);
        }
    }

    [Fact]
    public void Without_a_picture_it_logs_an_error_and_does_nothing_else()
    {
        using var engine = HeadlessRunner.Start();
        SwipeController swipe = null!;
        engine.LoadScene("Swipe", _ => swipe = new SceneObject("Swipe").AddComponent<SwipeController>());
        engine.Step(2);
        Assert.Contains(engine.Errors, e => e.Contains("no picture", StringComparison.Ordinal));
        // Nothing is asserted after this: the test passes if dragging without a picture throws no
        // exception.
        swipe.BeginDrag(Vector2.Zero);
        swipe.Drag(new Vector2(50, 0));
        engine.Step();
    }
}
