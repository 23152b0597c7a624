using System.Collections;
using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace GameLogic;

/// <summary>
/// The engine's video player behind the background's video seam. The stage is a UI canvas, so the player's own
/// world renderer stays off and its frame is shown in the stage's video image instead, fitted to the view's
/// height over the background picture and under the figures. A video whose file is not in the data folder yet is
/// fetched from the content server first; until then it counts as not prepared.
/// </summary>
public sealed class BackgroundVideo : Behaviour, IBackgroundVideoPlayer
{
    /// <summary>The stage image the frame is drawn into (on this object).</summary>
    public Image? image;
    /// <summary>The engine's player, on an object of its own outside the canvas.</summary>
    public VideoPlayer? player;
    /// <summary>
    /// Brings video N into the data folder and then calls back with null, or with why not. By default the story
    /// loader's downloader chooses a server and makes the checked download.
    /// </summary>
    public Func<int, Action<string?>, IEnumerator> fetchVideo = Download;

    private IEnumerator? _fetch;
    private Routine? _fetchRoutine;
    private int _fetchNumber = -1;
    private bool _playAfterFetch;
    private Sprite? _sprite;

    /// <summary>The video image on the stage canvas (drawn where it is added) and a player of its own.</summary>
    public static BackgroundVideo Build(SceneObject canvas)
    {
        var obj = UIFactory.Object("Video", canvas);
        var rect = obj.Rect();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = Color.Clear;
        var playerObject = new SceneObject("Background Video Player");
        var player = playerObject.AddComponent<VideoPlayer>();
        if (player.Renderer != null) player.Renderer.Enabled = false;
        var video = obj.AddComponent<BackgroundVideo>();
        video.image = image;
        video.player = player;
        video.enabled = false;
        return video;
    }

    public bool enabled
    {
        get => SceneObject.ActiveSelf;
        set
        {
            if (player != null) player.SceneObject.SetActive(value);
            SceneObject.SetActive(value);
            if (!value) Stop();
        }
    }

    public int number { get; set; } = -1;

    public string source
    {
        get => player?.Source ?? "";
        set
        {
            if (player != null) player.Source = value;
        }
    }

    public bool looping
    {
        get => player?.IsLooping ?? false;
        set
        {
            if (player != null) player.IsLooping = value;
        }
    }

    public VideoAudio audio
    {
        get => player?.Audio ?? VideoAudio.Off;
        set
        {
            if (player != null) player.Audio = value;
        }
    }

    /// <summary>True while the missing file is being fetched.</summary>
    public bool isFetching => _fetch != null;

    public bool isPrepared => _fetch == null && (player?.IsPrepared ?? false);

    public bool failed => _fetch == null && (player?.IsFailed ?? true);

    public string error => player?.Error ?? "there is no video player";

    public bool isPlaying => player?.IsPlaying ?? false;

    public void Prepare()
    {
        if (player == null || (_fetch != null && _fetchNumber == number)) return;
        // A line with another video while one is still being fetched: that fetch is dropped for this one.
        if (_fetch != null) DropFetch();
        if (number >= 0 && player.Source.Length > 0 && !File.Exists(player.Source))
        {
            _fetchNumber = number;
            _fetch = Fetch(number);
            _fetchRoutine = StartRoutine(_fetch);
            return;
        }
        player.Prepare();
    }

    public void Play()
    {
        if (player == null) return;
        if (_fetch != null)
        {
            _playAfterFetch = true;
            return;
        }
        player.Play();
    }

    public void Stop()
    {
        DropFetch();
        if (player != null && player.IsAlive) player.Stop();
        if (image != null && image.IsAlive)
        {
            image.Sprite = null;
            image.Color = Color.Clear;
        }
    }

    private void DropFetch()
    {
        StopRoutine(_fetchRoutine);
        _fetchRoutine = null;
        _fetch = null;
        _fetchNumber = -1;
        _playAfterFetch = false;
    }

    private IEnumerator Fetch(int fetching)
    {
        var self = _fetch;
        string? failure = null;
        bool done = false;
        var fetch = fetchVideo(fetching, reason =>
        {
            failure = reason;
            done = true;
        });
        while (!done && fetch.MoveNext()) yield return fetch.Current;
        if (_fetch != self) yield break;
        if (failure != null) Log.Warning($"Video {fetching} cannot be fetched: {failure}");
        _fetch = null;
        _fetchNumber = -1;
        // Still missing, the player fails at once and logs it; a one-shot then ends so the story goes on.
        player?.Prepare();
        if (_playAfterFetch)
        {
            _playAfterFetch = false;
            player?.Play();
        }
    }

    private static IEnumerator Download(int number, Action<string?> done)
    {
        var downloader = series_data.downloaderFactory();
        var select = downloader.SelectServer();
        while (select.MoveNext()) yield return select.Current;
        if (downloader.chosenServer == null)
        {
            done(downloader.selectionError ?? "no content server can be reached");
            yield break;
        }
        var download = downloader.DownloadVideo(number);
        while (download.MoveNext()) yield return download.Current;
        done(downloader.videoReady ? null : downloader.videoFailureReason ?? "the download did not end");
    }

    protected override void LateUpdate()
    {
        if (image == null || player == null) return;
        var texture = player.Texture;
        // The player's renderer holds the frame exactly while one is on show.
        if (texture == null || player.Renderer?.Sprite == null)
        {
            image.Sprite = null;
            image.Color = Color.Clear;
            return;
        }
        if (_sprite == null || _sprite.Texture != texture) _sprite = Sprite.Create(texture);
        image.Sprite = _sprite;
        image.Color = Color.White;
        // As high as the view, centred, like a fitted background.
        var parent = image.RectTransform.ParentRect;
        float viewHeight = parent != null && parent.Rect.Height > 0 ? parent.Rect.Height : Screen.Height;
        image.RectTransform.SizeDelta = new Vector2(viewHeight * texture.Width / texture.Height, viewHeight);
        image.RectTransform.AnchoredPosition = Vector2.Zero;
    }
}
