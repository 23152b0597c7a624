using System.Numerics;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>What pauses the panning of a swiped picture: the hidden-object game while it is not picking.</summary>
public interface IPickingPauseSource
{
    bool pickingPaused { get; }
}

/// <summary>
/// Pans a picture wider than the view sideways by dragging, kept between its two edge positions; a swipe hint
/// shows after <see cref="HintDelay"/> seconds without a drag. A picture narrower than the view stays centred
/// on the camera: its two limits would cross and the clamp would flip between them every frame.
/// </summary>
public sealed class SwipeController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The animator's bool that shows the hint.</summary>
    public const string HintParameter = "Swipe";
    public const float HintDelay = 15f;

    /// <summary>The picture being panned (a sprite renderer's object).</summary>
    public Transform? background;
    /// <summary>The hidden-object game; panning stops while it says picking is paused.</summary>
    public IPickingPauseSource? hiddenGame;
    public float pictureWidth;
    public Vector2 maxPosition;
    public Vector2 minPosition;
    public float idleTime;
    public Vector2 dragPoint;
    public Vector2 dragStart;
    /// <summary>The picture is narrower than the view and stays centred.</summary>
    public bool centred;

    private Camera? _camera;
    private Animator? _hint;

    /// <summary>Whether the hint is on (also without an animator, for tests and the look).</summary>
    public bool HintShown { get; private set; }

    private bool Paused => hiddenGame?.pickingPaused ?? false;

    protected override void Start()
    {
        _hint = GetComponent<Animator>();
        FingerActive(true);
        if (background == null)
        {
            Log.Error("The swipe control has no picture to pan");
            return;
        }
        _camera = Camera.Main;
        ComputeLimits();
    }

    /// <summary>The picture's limits from its width and the view; call again when the picture changes.</summary>
    public void ComputeLimits()
    {
        if (background == null) return;
        var renderer = background.GetComponent<SpriteRenderer>();
        pictureWidth = renderer?.Bounds.Width ?? 0f;
        float cameraX = _camera?.Transform.Position.X ?? 0f;
        float h = (_camera?.OrthographicSize ?? 5f) * (_camera?.Aspect ?? 1f);
        centred = pictureWidth <= 2f * h;
        if (centred)
        {
            maxPosition = minPosition = new Vector2(cameraX, 0);
            background.Position = new Vector3(cameraX, 0, 0);
            return;
        }
        maxPosition = new Vector2(cameraX - h + pictureWidth / 2f, 0);
        minPosition = new Vector2(cameraX + h - pictureWidth / 2f, 0);
    }

    public void FingerActive(bool isActive)
    {
        HintShown = isActive;
        _hint?.SetBool(HintParameter, isActive);
    }

    public void OnBeginDrag(PointerEventData e) => BeginDrag(e.Position);
    public void OnDrag(PointerEventData e) => Drag(e.Position);
    public void OnEndDrag(PointerEventData e) => EndDrag();

    /// <summary>A drag begins at a screen point.</summary>
    public void BeginDrag(Vector2 screen)
    {
        dragPoint = World(screen);
        dragStart = Picture();
        idleTime = 0;
        FingerActive(false);
    }

    public void Drag(Vector2 screen)
    {
        var p = World(screen);
        if (background != null && !Paused && !centred)
        {
            var at = background.Position;
            background.Position = new Vector3(dragStart.X + (p.X - dragPoint.X), at.Y, 0);
        }
        dragPoint = p;
        dragStart = Picture();
    }

    public void EndDrag() => IdleStep(false);

    protected override void Update()
    {
        IdleStep(Paused);
        Clamp();
    }

    private void IdleStep(bool paused)
    {
        if (paused)
        {
            idleTime = 0;
            FingerActive(false);
            return;
        }
        idleTime += GameTime.DeltaTime;
        if (idleTime >= HintDelay) FingerActive(true);
    }

    private void Clamp()
    {
        if (background == null) return;
        float x = background.Position.X;
        if (x > maxPosition.X) background.Position = new Vector3(maxPosition.X, 0, 0);
        else if (x < minPosition.X) background.Position = new Vector3(minPosition.X, 0, 0);
    }

    private Vector2 Picture() => background == null ? Vector2.Zero : new Vector2(background.Position.X, background.Position.Y);

    private Vector2 World(Vector2 screen)
    {
        var camera = _camera ?? Camera.Main;
        if (camera == null) return screen;
        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }
}
