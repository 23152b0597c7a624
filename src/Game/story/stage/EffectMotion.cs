using System.Globalization;
using System.Numerics;
using Core;
using Data;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// A piece of an effect overlay placed in view units (the view is 10 high, y up, 0 at its parent's centre) and
/// drawn onto the stage canvas: the motion components move it by <see cref="localPosition"/> and
/// <see cref="rotation"/>, and it puts its rect there after every frame.
/// </summary>
public sealed class StagePiece : Behaviour
{
    public Vector3 localPosition;
    /// <summary>Degrees about z.</summary>
    public float rotation;

    /// <summary>Canvas units per view unit: the stage canvas's height over the view's 10 units.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var rect = SceneObject.Rect();
            while (rect.ParentRect is { } parent) rect = parent;
            float height = rect.Rect.Height > 0 ? rect.Rect.Height : Screen.Height;
            return height / 10f;
        }
    }

    /// <summary>The piece's own width in view units.</summary>
    public float WidthUnits => SceneObject.Rect().SizeDelta.X / PixelsPerUnit;

    protected override void Awake()
    {
        var rect = SceneObject.Rect();
        localPosition = new Vector3(rect.AnchoredPosition / PixelsPerUnit, 0);
        rotation = rect.Rotation;
    }

    protected override void LateUpdate() => Place();

    public void Place()
    {
        var rect = SceneObject.Rect();
        rect.AnchoredPosition = new Vector2(localPosition.X, localPosition.Y) * PixelsPerUnit;
        rect.Rotation = rotation;
    }

    public static StagePiece Of(SceneObject obj) => obj.GetComponent<StagePiece>() ?? obj.AddComponent<StagePiece>();
}

/// <summary>
/// Moves, swings, spins or scrolls a piece of an overlay by an entry of a background data asset, one step each
/// physics step. Until it is configured it does nothing.
/// </summary>
public sealed class BackgroundEffectAnimator : Behaviour
{
    public const string DataPrefix = "effects";
    public const string DataSuffix = "";
    public const string MoveKind = "move";
    public const string SwingKind = "swing";
    public const string SpinKind = "spin";
    public const string ScrollKind = "scroll";

    public float _progress;
    public float increment;
    public Vector2 from;
    public Vector2 to;
    public string effectKind = "";
    public float swingAngle;
    /// <summary>True while going from the start to the end.</summary>
    public bool forward = true;

    /// <summary>Background data and entry to configure from when the piece first runs (0: none); the scene's
    /// builder sets them, so the request is made once its provider is there.</summary>
    public int dataNumber;
    public int dataIndex;

    private StagePiece? _piece;

    public static string DataName(int number) => DataPrefix + number.ToString(CultureInfo.InvariantCulture) + DataSuffix;

    private StagePiece Piece => _piece ??= StagePiece.Of(SceneObject);

    /// <summary>Takes entry <paramref name="index"/> of background data <paramref name="number"/>; a missing
    /// asset or entry is logged and leaves the piece still.</summary>
    public void ConfigureEffect(int number, int index)
    {
        var name = DataName(number);
        var data = EventHub.RaiseLoadBackgroundData(name);
        if (data == null)
        {
            Log.Error($"Background data {name} is not there: effect piece {SceneObject.Name} stays still");
            return;
        }
        if (index < 0 || index >= data.EffectsList.Length)
        {
            Log.Error($"Background data {name} has no effect {index.ToString(CultureInfo.InvariantCulture)}: effect piece {SceneObject.Name} stays still");
            return;
        }
        var entry = data.EffectsList[index];
        _progress = 0;
        // A speed of 0 or less has no step: the piece stays still rather than jumping by a division by zero.
        if (entry.speed <= 0) Log.Error($"Background data {name} effect {index.ToString(CultureInfo.InvariantCulture)} has speed {entry.speed.ToString(CultureInfo.InvariantCulture)}: the piece stays still");
        increment = entry.speed > 0 ? 0.03f / entry.speed : 0f;
        swingAngle = entry.angle;
        Piece.localPosition = new Vector3(entry.position, 0);
        from = entry.position;
        to = entry.moovingPosition;
        effectKind = entry.name;
        if (effectKind == ScrollKind)
        {
            float e = Piece.WidthUnits / 2f;
            to = new Vector2(20f / ((float)Screen.Height / Screen.Width) - 2f * e, 0);
        }
        forward = true;
        Piece.Place();
    }

    protected override void Start()
    {
        if (dataNumber > 0) ConfigureEffect(dataNumber, dataIndex);
    }

    protected override void FixedUpdate() => Step();

    /// <summary>One physics step of the motion.</summary>
    public void Step()
    {
        switch (effectKind)
        {
            case MoveKind:
            case SwingKind:
                _progress += forward ? increment : -increment;
                if (_progress >= 1) forward = false;
                else if (_progress <= 0) forward = true;
                if (effectKind == MoveKind) Piece.localPosition = new Vector3(from + (to - from) * Math.Clamp(_progress, 0, 1), 0);
                else Piece.rotation = swingAngle * Math.Clamp(_progress, 0, 1);
                break;
            case SpinKind:
                _progress += increment;
                if (_progress >= 360) _progress = 0;
                Piece.rotation = -_progress;
                break;
            case ScrollKind:
                Piece.localPosition = new Vector3(from + (to - from) * Math.Clamp(_progress, 0, 1), 0);
                _progress += increment;
                break;
        }
    }
}

/// <summary>Wanders to random points of the view, one drift after another, at one of two rates.</summary>
public sealed class DriftingParticle : Behaviour
{
    public float _progress;
    public float rate;
    public Vector3 start;
    public Vector3 target;
    public bool paused;
    /// <summary>The draws; a seed of its own per particle so a group does not move in step.</summary>
    public Random random = new();

    private StagePiece? _piece;

    private StagePiece Piece => _piece ??= StagePiece.Of(SceneObject);

    protected override void Awake() => NewDrift();

    public void NewDrift()
    {
        start = Piece.localPosition;
        rate = random.Next(1, 3) * 0.2f;
        target = new Vector3(random.Next(-3, 4), random.Next(-5, 6), -1);
        _progress = 0;
    }

    protected override void Update()
    {
        if (paused) return;
        Piece.localPosition = start + (target - start) * Math.Clamp(_progress, 0, 1);
        _progress += GameTime.DeltaTime * rate;
        if (_progress >= 1) NewDrift();
    }
}

/// <summary>Darkens its picture in over 100 physics steps, then keeps the parent's particles playing.</summary>
public sealed class FadeInSprite : Behaviour
{
    public const float StepSize = 0.01f;
    public static readonly Color FromColor = new(0, 0, 0, 0);
    public static readonly Color ToColor = new(0, 0, 0, 0.5f);

    public Image? picture;
    public float progress;
    public float step = StepSize;
    public bool running;

    protected override void Awake() => picture ??= GetComponent<Image>();

    protected override void OnEnable()
    {
        progress = 0;
        step = StepSize;
        running = true;
        if (picture != null) picture.Color = FromColor;
    }

    // Switched off with its overlay, the particles go too, so the next time it darkens first again.
    protected override void OnDisable()
    {
        if (Transform.Parent?.SceneObject is { IsAlive: true } parent && parent.GetComponent<ParticleEmitter>() is { IsAlive: true } emitter)
            emitter.Stop(clear: true);
    }

    protected override void FixedUpdate() => Step();

    public void Step()
    {
        if (running)
        {
            if (picture != null) picture.Color = Color.Lerp(FromColor, ToColor, Math.Clamp(progress, 0, 1));
            progress += step;
        }
        if (progress < 1) return;
        running = false;
        // Started again whenever it has stopped.
        Transform.Parent?.SceneObject.GetComponent<ParticleEmitter>()?.Play();
    }
}
