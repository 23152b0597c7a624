using System.Collections;
using System.Globalization;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// The play scene's backdrop: a numbered picture of the episode (or a numbered video) fitted to the view's
/// height, placed by an edge word, the centre or a picture column and slid there; the view mode pans it from
/// edge to edge and then moves the story on by itself. Works in view units (the view is 10 high) and draws
/// them onto the stage canvas.
/// </summary>
public sealed class BackGroundControl : Behaviour
{
    public const float DefaultSlideSpeed = 2.5f;
    public const float ViewSlideSpeed = 1.5f;
    public const float WideZoom = 0.522f;
    public const float NarrowZoom = 0.7f;
    /// <summary>Waiting frames for an unprepared video before taps are let through.</summary>
    public const int PrepareGraceFrames = 20;

    public Image? picture;
    public ScenarioControl? scenario;
    /// <summary>The video seam; without one every video is reported unplayable.</summary>
    public IBackgroundVideoPlayer? videoPlayer;
    public OtherClothesFinder otherClothesFinder = new();

    /// <summary>The dialogue panel takes taps only while this is true; false while a one-shot video plays.</summary>
    public bool backgroundReady = true;
    public bool _isView;
    public float _widthSpritePixels;
    public float _widthSpriteUnits;
    public float viewHalfHeight = 5f;
    public float fitScale = 1f;
    /// <summary>The zoom of the last placement (0.522 on a picture wider than the view, else 0.7).</summary>
    public float zoom = 1f;
    public float targetX;
    public float x;
    public bool sliding;
    public int slideDirection = 1;
    public int viewStep;
    public float clampMinWidth = 6f;
    public float slideSpeed = DefaultSlideSpeed;
    /// <summary>Sprite name of the shown picture (its first piece for a multi-part one), null for none.</summary>
    public string? shownSprite;
    public readonly List<string> pieceSprites = new();
    /// <summary>The number and variant last asked for.</summary>
    public int shownPicture;
    public string shownVariant = ScriptWords.Empty;
    /// <summary>The last position placed (an edge word, the centre or a column).</summary>
    public string shownPosition = ScriptWords.Empty;

    private Action[] _readyListeners = [];
    private readonly List<SceneObject> _pieces = new();

    /// <summary>Visible width in view units: 10 / (height / width) of the stage.</summary>
    public float viewWidth
    {
        get
        {
            var (w, h) = ViewPixels();
            return h <= 0 ? 0 : 2f * viewHalfHeight / (h / w);
        }
    }

    /// <summary>No picture on show and no video background.</summary>
    public bool IsBackgroundMissing => picture?.Sprite == null && !(scenario?.videoBackground ?? false);

    public void AddReadyListener(Action listener)
    {
        while (true)
        {
            var old = _readyListeners;
            if (Interlocked.CompareExchange(ref _readyListeners, [.. old, listener], old) == old) return;
        }
    }

    public void RemoveReadyListener(Action listener)
    {
        while (true)
        {
            var old = _readyListeners;
            var i = Array.IndexOf(old, listener);
            if (i < 0) return;
            var next = old.Where((_, k) => k != i).ToArray();
            if (Interlocked.CompareExchange(ref _readyListeners, next, old) == old) return;
        }
    }

    public void SetBackgroundReady(bool ready) => backgroundReady = ready;

    private void NotifyReady()
    {
        foreach (var listener in _readyListeners) listener();
    }

    public void ShowBackground(int number, string variant)
    {
        backgroundReady = true;
        shownPicture = number;
        shownVariant = variant;
        ClearPieces();
        Sprite? sprite;
        switch (variant)
        {
            case ScriptWords.LanguageVariant:
                sprite = Load(BackgroundNames.Language(number, game_Data.currentLang));
                break;
            case ScriptWords.HeroineTypeKind:
                sprite = Load(BackgroundNames.HeroineType(number, HeroineType));
                break;
            case ScriptWords.OtherClothesPictureKind:
                sprite = Load(BackgroundNames.OtherClothes(number, otherClothesFinder.FindOtherVariant(number)));
                break;
            default:
                sprite = Load(BackgroundNames.Plain(number))
                    ?? LoadMultiPartBackground(number)
                    ?? Load(BackgroundNames.HeroineType(number, HeroineType))
                    ?? Load(BackgroundNames.Language(number, game_Data.currentLang))
                    ?? Load(BackgroundNames.OtherClothes(number, otherClothesFinder.FindOtherVariant(number)));
                break;
        }
        if (sprite == null)
        {
            // The layer stays empty with no width, so positions have nothing to divide by and the line goes on.
            Log.Error($"Background {number.ToString(CultureInfo.InvariantCulture)} has no picture for variant \"{variant}\"");
            ClearPieces();
        }
        shownSprite = sprite?.Name;
        if (picture != null)
        {
            picture.Sprite = sprite;
            picture.Color = sprite == null ? Palette.NightPlum : Color.White;
        }
        FitBackgroundHeight(sprite);
    }

    private int HeroineType => scenario?.content?.CurrentType ?? 0;

    private static Sprite? Load(string name) => EventHub.RaiseLoadStorySprite(name);

    private Sprite? LoadMultiPartBackground(int number)
    {
        var first = Load(BackgroundNames.FirstPiece(number));
        if (first == null) return null;
        for (int i = 2; i <= BackgroundNames.MaxPieces; i++)
        {
            var piece = Load(BackgroundNames.Piece(number, i));
            if (piece == null) break;
            pieceSprites.Add(piece.Name);
            if (picture == null) continue;
            var obj = UIFactory.Object("Piece " + i.ToString(CultureInfo.InvariantCulture), picture.SceneObject);
            obj.Rect().Stretch();
            var image = obj.AddComponent<Image>();
            image.Sprite = piece;
            image.RaycastTarget = false;
            _pieces.Add(obj);
        }
        return first;
    }

    private void ClearPieces()
    {
        foreach (var piece in _pieces) World.Destroy(piece);
        _pieces.Clear();
        pieceSprites.Clear();
    }

    private void FitBackgroundHeight(Sprite? sprite)
    {
        if (sprite == null || sprite.Rect.Height <= 0 || sprite.Rect.Width <= 0)
        {
            _widthSpritePixels = 0;
            _widthSpriteUnits = 0;
            fitScale = 1f;
        }
        else
        {
            _widthSpritePixels = sprite.Rect.Width;
            // Sprites measure 100 pixels to the unit; the fit makes the picture as high as the view.
            fitScale = viewHalfHeight / (sprite.Rect.Height / 100f / 2f);
            _widthSpriteUnits = sprite.Rect.Width / 100f * fitScale;
        }
        Draw();
    }

    /// <summary>The view marker asks for view mode; anything else is a placement.</summary>
    public void ApplyPosition(string position, bool animate)
    {
        if (position == ScriptWords.ViewMarker)
        {
            _isView = true;
            return;
        }
        if (ScriptText.IsEmpty(position))
        {
            // No place to go: a slide of no length, so its end still shows the line.
            if (animate)
            {
                targetX = x;
                sliding = true;
            }
            return;
        }
        SetBackgroundPosition(position, animate);
    }

    public void SetBackgroundPosition(string position, bool animate)
    {
        float w = _widthSpriteUnits, v = viewWidth;
        shownPosition = position.Trim();
        switch (position.Trim())
        {
            case ScriptWords.LeftPosition: targetX = (w - v) * 0.5f; break;
            case ScriptWords.RightPosition: targetX = (w - v) * -0.5f; break;
            case ScriptWords.CenterPosition: targetX = 0; break;
            default:
                if (!ScriptText.TryInt(position.Trim(), out var p))
                {
                    scenario?.ReportLineError(3, $"position \"{position}\" is none of left, right, center, view or a number");
                    targetX = 0;
                }
                else if (_widthSpritePixels <= 0) targetX = 0;
                else
                {
                    targetX = w * 0.5f - p / _widthSpritePixels * w;
                    ClampToEdges(p);
                }
                break;
        }
        if (animate)
        {
            sliding = true;
            slideDirection = x < targetX ? 1 : -1;
        }
        else x = targetX;
        zoom = v < w ? WideZoom : NarrowZoom;
        Draw();
    }

    /// <summary>A column within half a view (in picture pixels) of either end puts that edge on the view's edge.</summary>
    private void ClampToEdges(int p)
    {
        float w = _widthSpriteUnits, v = viewWidth;
        if (v <= clampMinWidth || w <= 0) return;
        float half = v / w * _widthSpritePixels / 2f;
        if (p <= half) targetX = (w - v) * 0.5f;
        else if (p >= _widthSpritePixels - half) targetX = (w - v) * -0.5f;
    }

    protected override void Update()
    {
        if (!sliding) return;
        float remaining = MathF.Abs(targetX - x);
        if (remaining > 0)
        {
            float step = GameTime.DeltaTime * slideSpeed;
            x = step >= remaining ? targetX : x + slideDirection * step;
            Draw();
            if (x != targetX) return;
        }
        if (_isView)
        {
            if (viewStep < 2)
            {
                ViewStep();
                return;
            }
            _isView = false;
            viewStep = 0;
            sliding = false;
            slideSpeed = DefaultSlideSpeed;
            scenario?.NextLine();
            return;
        }
        sliding = false;
        if (!(videoPlayer?.isPlaying ?? false)) NotifyReady();
    }

    /// <summary>The next pan of the view mode: to the nearer-opposite edge, then to the other one, then back to
    /// the remembered position.</summary>
    public void ViewStep()
    {
        slideSpeed = ViewSlideSpeed;
        viewStep++;
        string position;
        if (viewStep > 2) position = scenario?.GetLastPosition() ?? ScriptWords.CenterPosition;
        else if (viewStep == 1) position = x > 0 ? ScriptWords.LeftPosition : ScriptWords.RightPosition;
        else position = x > 0 ? ScriptWords.RightPosition : ScriptWords.LeftPosition;
        if (ScriptText.IsEmpty(position) || position == ScriptWords.ViewMarker) position = ScriptWords.CenterPosition;
        SetBackgroundPosition(position, true);
    }

    // The zoom sits on the object and the size is divided by it, so the drawn picture keeps the view's height
    // and its edges stay where the positions put them.
    private void Draw()
    {
        if (picture == null) return;
        var (vw, vh) = ViewPixels();
        float pixelsPerUnit = vh / (2f * viewHalfHeight);
        var rect = picture.RectTransform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        float width = _widthSpriteUnits > 0 ? _widthSpriteUnits * pixelsPerUnit : vw;
        rect.SizeDelta = new Vector2(width / zoom, vh / zoom);
        rect.Scale2 = new Vector2(zoom, zoom);
        rect.AnchoredPosition = new Vector2(x * pixelsPerUnit, 0);
    }

    private (float Width, float Height) ViewPixels()
    {
        var parent = picture?.RectTransform.ParentRect;
        if (parent != null && parent.Rect.Height > 0) return (parent.Rect.Width, parent.Rect.Height);
        return (Screen.Width, Screen.Height);
    }

    // Video.

    public void StopBackgroundVideo()
    {
        _videoRoutine = null;
        if (videoPlayer == null) return;
        videoPlayer.Stop();
        videoPlayer.enabled = false;
    }

    private IEnumerator? _videoRoutine;

    public void PlayBackgroundVideo(int number, bool loop)
    {
        _videoRoutine = PlayVideoRoutine(number, loop);
        StartRoutine(_videoRoutine);
    }

    private IEnumerator PlayVideoRoutine(int number, bool loop)
    {
        var self = _videoRoutine;
        backgroundReady = true;
        var source = BackgroundNames.VideoPath(number);
        var player = videoPlayer;
        if (player == null)
        {
            Log.Error($"Background video {source} cannot play: there is no video player");
            yield break;
        }
        player.enabled = true;
        player.number = number;
        player.looping = loop;
        player.source = source;
        player.audio = loop ? VideoAudio.Off : game_Data.musicOn == 0 ? VideoAudio.Muted : VideoAudio.On;
        if (loop) scenario?.SetBlackout(true);
        player.Prepare();
        if (game_Data.NumberStatusBundles == 0)
        {
            int frames = 0;
            // The player logs a prepare that takes too long, once; here the taps are let through.
            while (!player.isPrepared && !player.failed)
            {
                if (++frames > PrepareGraceFrames) backgroundReady = true;
                yield return null;
                if (_videoRoutine != self) yield break;
            }
        }
        if (player.failed)
        {
            // A video that cannot play ends at once, so the story goes on; the player has logged why.
            if (loop) scenario?.SetBlackout(false);
            backgroundReady = true;
            yield break;
        }
        player.Play();
        if (loop)
        {
            scenario?.SetBlackout(false);
            yield break;
        }
        // The line is already up (its slide ended); taps wait for the last frame.
        backgroundReady = false;
        while (player.isPlaying && _videoRoutine == self) yield return null;
        backgroundReady = true;
    }
}

/// <summary>What the background needs of a video player: the engine's player stands behind it
/// (<see cref="BackgroundVideo"/>). The player logs its own failures and a prepare that takes too long, once per
/// prepare.</summary>
public interface IBackgroundVideoPlayer
{
    bool enabled { get; set; }
    /// <summary>The video's number, for fetching it when its file is not there yet.</summary>
    int number { get; set; }
    string source { get; set; }
    bool looping { get; set; }
    VideoAudio audio { get; set; }
    void Prepare();
    bool isPrepared { get; }
    /// <summary>The source cannot be played (missing after its fetch, damaged, no decoder).</summary>
    bool failed { get; }
    string error { get; }
    void Play();
    void Stop();
    bool isPlaying { get; }
}

/// <summary>Picture and video names of the backgrounds.</summary>
public static class BackgroundNames
{
    public const string Prefix = "bg";
    public const string Joiner = "_";
    public const string LanguageText = "lang";
    public const string HeroineTypeText = "type";
    public const string FirstPieceSuffix = "_p1";
    public const string PieceSeparator = "_p";
    public const int MaxPieces = 10;
    /// <summary>The downloader's video folder: one folder and one extension for every video, naming no story.</summary>
    public const string VideoFolder = "/Video/";
    public const string VideoExtension = ContentDownloader.VideoExtension;

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Plain(int number) => Prefix + N(number);
    public static string Language(int number, int lang) => Prefix + N(number) + Joiner + LanguageText + Joiner + N(lang);
    public static string HeroineType(int number, int type) => Prefix + N(number) + Joiner + HeroineTypeText + Joiner + N(type);
    public static string OtherClothes(int number, int item) => Prefix + N(number) + Joiner + N(item);
    public static string FirstPiece(int number) => Prefix + N(number) + FirstPieceSuffix;
    public static string Piece(int number, int piece) => Prefix + N(number) + PieceSeparator + N(piece);

    /// <summary>The video file of a number under the data folder.</summary>
    public static string VideoPath(int number) => ContentDownloader.DataPath(VideoFolder) + ContentDownloader.VideoFileName(number);
}

/// <summary>Picks the other-clothes variant of a background that matches what the heroine may wear.</summary>
public sealed class OtherClothesFinder
{
    /// <summary>Whether each other-clothes item may be worn, in item order; the story's wardrobe by default.</summary>
    public Func<IReadOnlyList<bool>> otherAvailable = StoryOtherAvailable;

    private static IReadOnlyList<bool> StoryOtherAvailable() =>
        series_data.HasInstance ? series_data.Instance.ClothesObj.Other.Select(item => item.Available).ToArray() : [];

    public int FindOtherVariant(int number)
    {
        var items = otherAvailable();
        int lowest = -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (EventHub.RaiseLoadStorySprite(BackgroundNames.OtherClothes(number, i)) == null) continue;
            if (items[i]) return i;
            if (lowest < 0) lowest = i;
        }
        return lowest >= 0 ? lowest : items.Count + 1;
    }
}
