using System.Collections;
using System.Globalization;
using Storyloom.Cloud;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Core;

/// <summary>
/// The working data of the story being visited, and its loader: made with the story-loading scene, it fetches the
/// story's bundles, builds the records stage by stage and opens the scene of the mode (play, wardrobe, gallery).
/// It survives that switch and lives until the story is left.
/// </summary>
public partial class series_data : Orvek.MonobehSingleton<series_data>
{
    public const int PlayMode = 0;
    public const int WardrobeMode = 1;
    public const int GalleryMode = 2;

    public const int PlaySceneIndex = 3;
    public const int WardrobeSceneIndex = 4;
    public const int GallerySceneIndex = 6;
    public const int BootSceneIndex = 0;

    // Load-status texts: Russian for language 1, English for every other.
    private const string StatusTitleRussian = "Загрузка истории";
    private const string StatusTextRussian = "Скачиваем эпизод";
    private const string StatusTitleOther = "Story loading";
    private const string StatusTextOther = "Downloading the episode";

    // ---- Fields, in the order of the working data ----------------------------------------------------

    public Image? loadImage;
    public Image? imageBackground;
    public CanvasScaler? canvasScaller;

    /// <summary>The story's loaded bundles: play [0] story, [1] episode; wardrobe [0] story; gallery [0] gallery.</summary>
    public static AssetBundle?[] AssetBundleResources = [];

    public string PlayerName = "";
    public int CurrentType;
    public int CurrentTypeMakeup;
    public int CurrentHair;
    public int CurrentDress;
    /// <summary>-1 = no beads.</summary>
    public int CurrentBead;
    public int CurrentEmotion;
    public Characters[] CharactersArray = [];
    public QuestObjects[] QuestObjectsArray = [];
    public DatabaseReference? DbReference;
    public Clothes ClothesObj = new();
    public TypesController TypesObj = new();
    public List<string> ChoiceSelected = new();
    public Arts ArtsObj = new();

    public string bundleName = "";
    public readonly string loadPictureSuffix;
    public int seasonNumber;
    public int episodeNumber;
    public StoryProgressRecord? progressRecord;
    public game_Data? gameData;

    // ---- Loading state -------------------------------------------------------------------------------

    /// <summary>The load stopped: a bundle could not be fetched or loaded, or a stage could not be built.</summary>
    public bool loadFailed;
    /// <summary>Why, in words for the player.</summary>
    public string? failureReason;
    /// <summary>0 to 1 over the bundles (70 %) and then the stages.</summary>
    public float loadProgress;
    /// <summary>What the loader is doing now (the bundle or the stage), for the loading screen.</summary>
    public string loadStep = "";
    /// <summary>Real time each stage took, for the benchmark and the log, in the order run.</summary>
    public readonly List<(string Stage, double Milliseconds)> stageTimes = new();

    /// <summary>Raised on the main thread when a load stops, with the reason.</summary>
    public static event Action<string>? LoadFailed;

    /// <summary>Makes a content downloader per bundle; tests and benchmarks may hand in their own.</summary>
    internal static Func<ContentDownloader> downloaderFactory = () => new ContentDownloader();

    private int _currentMode = -1;
    private int _slotCount;
    private int _stageIndex;
    private int _stageCount;

    static series_data() => EngineLoop.OnReset += () =>
    {
        AssetBundleResources = [];
        LoadFailed = null;
        downloaderFactory = () => new ContentDownloader();
    };

    public series_data()
    {
        loadPictureSuffix = "/Loading";
    }

    /// <summary>The 0-based index of the current story.</summary>
    public static int StoryIndex => game_Data.CurrentHistory - 1;

    protected override void Awake()
    {
        base.Awake();
        if (HasInstance && !ReferenceEquals(Instance, this))
        {
            return;
        }

        OfferToWriter();
        if (!game_Data.HasInstance)
        {
            Fail("The game's state is not there: a story can only be opened from the game.");
            return;
        }

        gameData = game_Data.Instance;
        Log.Info($"Screen {Screen.Width} x {Screen.Height}");
        FitCanvas(Screen.Width, Screen.Height);
        progressRecord = game_Data.RecordAt(StoryIndex);
        if (progressRecord == null)
        {
            Fail($"There is no story number {game_Data.CurrentHistory.ToString(CultureInfo.InvariantCulture)} in the catalogue.");
            return;
        }

        seasonNumber = progressRecord.currentSeason;
        episodeNumber = progressRecord.currentSeries;
        DbReference = gameData.databaseRoot;
        ShowLoadingPicture();
        EventHub.SubscribeDownloadProgress(OnDownloadProgress);
        Load(game_Data.NumberStatusBundles);
    }

    protected override void OnDestroy()
    {
        WithdrawFromWriter();
        EventHub.UnsubscribeDownloadProgress(OnDownloadProgress);
    }

    /// <summary>Fit by height when the screen is more than twice as high as wide, else by width.</summary>
    public void FitCanvas(int width, int height)
    {
        if (canvasScaller != null)
        {
            canvasScaller.MatchWidthOrHeight = MatchFor(width, height);
        }
    }

    public static float MatchFor(int width, int height) => height > 2 * width ? 1f : 0f;

    public void ShowLoadingPicture()
    {
        if (gameData is { dateMode: true })
        {
            loadImage?.SceneObject.SetActive(false);
            if (imageBackground != null)
            {
                imageBackground.Sprite = gameData.currentDateEntry?.cover;
            }

            return;
        }

        if (loadImage != null)
        {
            var sprite = Resources.LoadSprite(StoryNames.ResourceFolderPrefix + game_Data.CurrentHistory.ToString(CultureInfo.InvariantCulture) + loadPictureSuffix);
            if (sprite == null)
            {
                Log.Warning($"Story {game_Data.CurrentHistory}: no loading picture; the screen keeps its backdrop");
            }

            loadImage.Sprite = sprite;
        }
    }

    /// <summary>Prepares the bundle slots of the mode and starts fetching them. Any other mode loads nothing.</summary>
    public void Load(int numberStatusBundles)
    {
        switch (numberStatusBundles)
        {
            case WardrobeMode:
                {
                    var record = progressRecord!;
                    var released = ReleasedEpisodes(record, seasonNumber);
                    Log.Info($"Wardrobe: season {seasonNumber} has {released} released episodes; current episode {episodeNumber}");
                    // An episode beyond the released ones has nothing to show yet; the one before it stands in.
                    if (released < episodeNumber && episodeNumber > 1)
                    {
                        record.currentSeries--;
                        episodeNumber--;
                        Log.Warning($"Wardrobe: episode {episodeNumber + 1} is not released; episode {episodeNumber} is used");
                    }

                    StartLoading(WardrobeMode, 1);
                    break;
                }

            case GalleryMode:
                StartLoading(GalleryMode, 1);
                break;
            case PlayMode:
                StartLoading(PlayMode, 2);
                break;
            default:
                Log.Warning($"Story loader: mode {numberStatusBundles} loads nothing");
                break;
        }
    }

    /// <summary>Starts the same load again after a failure (the player's retry).</summary>
    public void Retry()
    {
        if (_currentMode < 0 || !loadFailed)
        {
            return;
        }

        Log.Info("Story loader: retrying");
        StartLoading(_currentMode, _slotCount);
    }

    private void StartLoading(int mode, int slots)
    {
        _currentMode = mode;
        _slotCount = slots;
        loadFailed = false;
        failureReason = null;
        loadProgress = 0;
        stageTimes.Clear();
        game_Data._isDataComplete = false;
        AssetBundleResources = new AssetBundle?[slots];
        StartRoutine(LoadStoryBundles(mode));
    }

    private static int ReleasedEpisodes(StoryProgressRecord record, int season) =>
        record.seriesReady is { } ready && season >= 1 && season <= ready.Length ? ready[season - 1] : 0;

    public IEnumerator LoadStoryBundles(int mode)
    {
        var russian = game_Data.currentLang == 1;
        EventHub.RaiseLoadStatus(russian ? StatusTitleRussian : StatusTitleOther, russian ? StatusTextRussian : StatusTextOther);
        var story = game_Data.CurrentHistory;
        for (var slot = 0; slot < AssetBundleResources.Length; slot++)
        {
            string? name = mode switch
            {
                GalleryMode => StoryNames.GalleryBundle(story),
                _ when slot == 0 => StoryNames.StoryBundle(story),
                _ when gameData is { dateMode: true } => DateBundleName(story),
                _ => StoryNames.EpisodeBundle(story, seasonNumber, episodeNumber),
            };
            if (name == null)
            {
                yield break;
            }

            bundleName = name;
            yield return StartRoutine(LoadBundleAt(slot));
            if (loadFailed)
            {
                yield break;
            }
        }

        StartRoutine(InitStoryData(mode));
    }

    private string? DateBundleName(int story)
    {
        var entry = gameData?.currentDateEntry?.entryName;
        if (!StoryNames.IsUsableEntryName(entry))
        {
            Fail($"The date \"{StoryTable.Printable(entry ?? "")}\" has no usable name, so its episode cannot be fetched.");
            return null;
        }

        return StoryNames.DateBundle(story, entry!.ToLowerInvariant());
    }

    /// <summary>Fetches the bundle named <see cref="bundleName"/> into a slot; stops the load when it cannot.</summary>
    public IEnumerator LoadBundleAt(int slot)
    {
        var name = bundleName;
        loadStep = name;
        if (!StoryNames.IsUsableBundleName(name))
        {
            Fail($"\"{StoryTable.Printable(name)}\" is not a bundle name.");
            yield break;
        }

        var started = System.Diagnostics.Stopwatch.StartNew();
        var downloader = downloaderFactory();
        StartRoutine(downloader.SelectServer());
        yield return new WaitUntil(() => downloader.serverChosen);
        if (downloader.chosenServer == null)
        {
            Fail(downloader.selectionError ?? "No content server can be reached.");
            yield break;
        }

        StartRoutine(downloader.CheckConnection());
        yield return new WaitUntil(() => downloader.currentRequest is not { IsDone: false });
        StartRoutine(downloader.DownloadBundle(name, slot, AssetBundleResources.Length));
        yield return null;
        // The downloader ends with one of the two; waiting on ready alone would wait for ever after a failure.
        yield return new WaitUntil(() => downloader.bundleReady || downloader.bundleFailed);
        if (downloader.bundleFailed)
        {
            Fail($"The story's content ({name}) could not be loaded: {downloader.failureReason}");
            yield break;
        }

        AssetBundle? found = null;
        foreach (var loaded in AssetBundle.AllLoaded)
        {
            if (loaded.Name == name)
            {
                found = loaded;
                break;
            }
        }

        if (found == null)
        {
            Fail($"The story's content ({name}) was reported ready but is not loaded.");
            yield break;
        }

        AssetBundleResources[slot] = found;
        UpdateProgress();
        stageTimes.Add(("bundle " + name, started.Elapsed.TotalMilliseconds));
    }

    private void OnDownloadProgress(float overall)
    {
        // The downloader's figure already spans every bundle of the load.
        loadProgress = Math.Max(loadProgress, 0.7f * Math.Clamp(overall, 0, 100) / 100f);
    }

    private void UpdateProgress()
    {
        var count = Math.Max(1, AssetBundleResources.Length);
        var bundlesDone = AssetBundleResources.Count(b => b != null);
        var bundles = 0.7f * bundlesDone / count;
        var stages = _stageCount == 0 ? 0 : 0.3f * _stageIndex / _stageCount;
        loadProgress = Math.Max(loadProgress, bundles + stages);
    }

    /// <summary>Builds the mode's records stage by stage, then opens the mode's scene.</summary>
    public IEnumerator InitStoryData(int mode)
    {
        var stages = mode switch
        {
            PlayMode => new (string, Func<IEnumerator?>)[]
            {
                ("look", () => { RestoreOutfit(); return null; }),
                ("wardrobe", LoadClothes),
                ("types", LoadTypes),
                ("characters", LoadCharacters),
                ("player name", LoadPlayerName),
                ("quest objects", () => { LoadQuestObjects(); return null; }),
                ("choices", () => { RestoreChoices(); return null; }),
            },
            WardrobeMode => new (string, Func<IEnumerator?>)[]
            {
                ("look", () => { RestoreOutfit(); return null; }),
                ("wardrobe", LoadClothes),
                ("types", LoadTypes),
            },
            _ => new (string, Func<IEnumerator?>)[] { ("gallery", LoadArts) },
        };
        _stageCount = stages.Length;
        _stageIndex = 0;
        foreach (var (stage, run) in stages)
        {
            loadStep = stage;
            var started = System.Diagnostics.Stopwatch.StartNew();
            game_Data._isDataComplete = false;
            Routine? routine = null;
            try
            {
                var body = run();
                if (body != null)
                {
                    routine = StartRoutine(body);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Exception(e);
                Fail($"The story's {stage} could not be read: {e.Message}");
                yield break;
            }

            // A stage that faulted or stopped sets no flag: that ends the load instead of a wait for ever.
            yield return new WaitUntil(() => game_Data._isDataComplete || loadFailed || routine is { IsDone: true } && !game_Data._isDataComplete);
            if (!game_Data._isDataComplete && !loadFailed)
            {
                Fail($"The story's {stage} could not be read (see the log).");
            }

            if (loadFailed)
            {
                yield break;
            }

            if (stage == "types")
            {
                TypesObj.LogTypes();
            }

            stageTimes.Add((stage, started.Elapsed.TotalMilliseconds));
            _stageIndex++;
            UpdateProgress();
        }

        loadProgress = 1;
        loadStep = "";
        var scene = mode switch { PlayMode => PlaySceneIndex, WardrobeMode => WardrobeSceneIndex, _ => GallerySceneIndex };
        Log.Info($"Story {game_Data.CurrentHistory} loaded: " + string.Join(", ", stageTimes.Select(t => $"{t.Stage} {t.Milliseconds.ToString("F1", CultureInfo.InvariantCulture)} ms")));
        Scenes.Load(scene);
    }

    /// <summary>Stops the load with a reason for the player; the loading screen shows it with a way back.</summary>
    public void Fail(string reason)
    {
        if (loadFailed)
        {
            return;
        }

        loadFailed = true;
        failureReason = reason;
        Log.Error("Story loader: " + reason);
        LoadFailed?.Invoke(reason);
    }

    /// <summary>Leaves the story: the working data goes and the boot scene is loaded again, which leads to the menu.</summary>
    public static void ReturnToMenu(bool open = false)
    {
        if (HasInstance)
        {
            World.Destroy(Instance.SceneObject);
        }

        // The menu opens on the story that was being visited.
        if (InfoLoader.HasInstance && game_Data.CurrentHistory > 0)
        {
            InfoLoader.Instance.SelectStoryWhenReady(game_Data.CurrentHistory - 1, open);
        }

        Scenes.Load(BootSceneIndex);
    }

    /// <summary>The bundle in a slot, or null.</summary>
    public static AssetBundle? BundleAt(int slot) =>
        slot >= 0 && slot < AssetBundleResources.Length ? AssetBundleResources[slot] : null;

    /// <summary>A table of the story bundle, or null (with the load stopped, naming it) when the bundle lacks it.</summary>
    internal TextAsset? RequireTable(string path, string what)
    {
        var table = BundleAt(0)?.LoadAsset<TextAsset>(path);
        if (table == null)
        {
            Fail($"The story's {what} table ({path}) is missing from its content.");
        }

        return table;
    }
}
