using System.Collections;
using System.Globalization;
using System.Numerics;
using Audio;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Core;

/// <summary>
/// The story screen of the menu, one per story: title picture and description, the season and episode reached in
/// the current save slot, the slot's name, play (with the key that opens a locked episode), wardrobe, gallery and
/// the side buttons. The carousel copies the template once per story and fills each copy with <see cref="ShowStory"/>.
/// </summary>
public partial class LoadHistorySave : Behaviour
{
    // Fixed texts of the screen. Play labels and captions are English phrases of the phrase table.
    public const string StartText = "Start";
    public const string ContinueText = CoverLibrary.ContinueText;
    public const string CompletedText = CoverLibrary.CompletedText;
    public const string NotReleasedText = CoverLibrary.NotReleasedText;
    public const string NumberSeparator = "/";
    public const string TitlePrefix = "Titles/story";
    public const string TitleSeparator = "_";
    public const string DescriptionsResource = "Text/Descriptions";
    public const string KeyStartTag = "KeyStart";
    public const string CurrentStoryPreferenceKey = "CurrentStory";
    public const string StartEventPrefix = "StoryStart_";
    public const string StartEventSeparator = "_";
    public const string StartEventParameter = "start";
    private const string ProgressSeparator = " · ";
    private const string ModeWarning = "Opening the story outside play: ";

    // ---- Scene values ---------------------------------------------------------------------------------

    public Label? numberSeria;
    public Label? numberSeason;
    public Label? buttonPlayText;
    public Label? description;
    public Label? windowSlotInactive_SlotName;
    public Label? textInfoCurrentSlot;
    public Button? buttonPlayGame;
    public Button? buttonOpenDateLibrary;
    public Button? buttonOpenPanelInfo;
    public Button? buttonClosePanelInfo;
    public Button? buttonBack;
    public SceneObject? buttonRestart;
    public Button? buttonGarderob;
    public Button? buttonGallery;
    public Button? buttonOpenPanelSlots;
    public Button? buttonClosePanelSlots;
    public Button? buttonCloseSlotWarning;
    public Image? nameHistory;
    public SceneObject? imageLockedSeria;
    public SceneObject? keyIconTemplate;
    public SceneObject? panelInfo;
    public SceneObject? panelDateLibrary;
    public SceneObject? windowSlotInactiveWarning;
    /// <summary>Where the stats and relations tabs sit (<see cref="StoryTabs"/> fills itself for this screen).</summary>
    public SceneObject? tabsArea;

    /// <summary>The big cover and the title as text (shown when the story has no title picture).</summary>
    public Image? bigCover;
    public Label? title;
    /// <summary>"Season s · Episode e" line, kept for the menu's continue card.</summary>
    public Label? progress;
    /// <summary>The row the play, wardrobe and gallery buttons sit in.</summary>
    public SceneObject? actions;

    // ---- Seams of the panels built elsewhere; until one is set its button stays non-interactable ----

    /// <summary>Opens the date library of a story (0-based index).</summary>
    public static Action<LoadHistorySave, int>? DateLibrarySeam;
    /// <summary>Opens (true) or closes (false) the save-slot panel of a story (1-based number).</summary>
    public static Action<LoadHistorySave, bool, int>? SlotPanelSeam;
    /// <summary>Opens the restart window for this screen.</summary>
    public static Action<LoadHistorySave>? RestartSeam;

    static LoadHistorySave() => EngineLoop.OnReset += () =>
    {
        DateLibrarySeam = null;
        SlotPanelSeam = null;
        RestartSeam = null;
    };

    // ---- Run-time state --------------------------------------------------------------------------------

    public int storyNumber;
    public int StoryNumber => storyNumber;
    public string seasonText = "";
    public string episodeText = "";
    public string episodesInSeasonText = "";
    public int sceneStateAtShow;
    public game_Data? gameData;
    private bool _subscribed;
    // The story's catalogue cells, kept from the fill: the library leaves with the boot scene.
    private List<string>? _titles;

    private StoryProgressRecord? Record => game_Data.RecordAt(storyNumber - 1);

    /// <summary>Fills the screen for story <paramref name="number"/> (1-based); called once per copy.</summary>
    public void ShowStory(int number)
    {
        storyNumber = number;
        gameData = game_Data.HasInstance ? game_Data.Instance : null;
        if (!_subscribed)
        {
            EventHub.SubscribeRefreshTexts(RefreshTitleAndDescription);
            EventHub.SubscribeStorySelected(OnKeyIconArrived);
            _subscribed = true;
        }

        _titles = CoverLibrary.CatalogueLine(number);
        var record = Record;
        episodeText = Dec(record?.currentSeries ?? 0);
        seasonText = Dec(record?.currentSeason ?? 0);
        int season = record?.currentSeason ?? 0;
        episodesInSeasonText = record?.seriesInSeason is { } counts && season >= 1 && season <= counts.Length ? Dec(counts[season - 1]) : "0";
        sceneStateAtShow = record?.sceneState ?? 0;
        Log.Info($"Story screen {number}: episode {episodeText}, season {seasonText}");

        if (nameHistory?.SceneObject.GetComponent<StoryNumberHolder>() is { } holder) holder.currentHistory = number;
        if (numberSeria != null) numberSeria.Text = episodeText + NumberSeparator + episodesInSeasonText;
        if (numberSeason != null) numberSeason.Text = seasonText;

        var lang = game_Data.currentLang > 0 ? game_Data.currentLang : 1;
        if (bigCover != null) bigCover.Sprite = Resources.LoadSprite(CoverLibrary.PicturePrefix + number + CoverLibrary.NumberSeparator + lang);

        RefreshTitleAndDescription();
        RefreshPlayButton();
        RefreshLockImage();
        StartRoutine(LogStoryClothesRoutine());
        StartRoutine(RefreshSideButtonsRoutine());
        ShowCurrentSlotName();
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventHub.UnsubscribeRefreshTexts(RefreshTitleAndDescription);
        EventHub.UnsubscribeStorySelected(OnKeyIconArrived);
        _subscribed = false;
    }

    // ---- Texts -----------------------------------------------------------------------------------------

    /// <summary>Description in the player's language and the title picture of the story's season; again on every
    /// change of language.</summary>
    public void RefreshTitleAndDescription()
    {
        int n = storyNumber;
        int lang = game_Data.currentLang > 0 ? game_Data.currentLang : 1;
        if (description != null) description.Text = DescriptionOf(n, lang);

        var record = Record;
        var picture = Resources.LoadSprite(TitlePrefix + n + TitleSeparator + (record?.currentSeason ?? 1) + TitleSeparator + lang);
        if (nameHistory != null)
        {
            nameHistory.Sprite = picture;
            nameHistory.SceneObject.SetActive(picture != null);
        }

        if (title != null)
        {
            title.Text = CoverLibrary.StoryTitle(n, _titles);
            // The picture carries the title; the text stands in where a story has none.
            title.SceneObject.SetActive(picture == null);
        }

        if (progress != null) progress.Text = ProgressLine(record);
        RefreshPlayButton();
    }

    /// <summary>Field <paramref name="lang"/> − 1 of line <paramref name="story"/> − 1 of the descriptions text; empty
    /// when the line or field is missing.</summary>
    public static string DescriptionOf(int story, int lang)
    {
        var text = Resources.LoadText(DescriptionsResource)?.Text;
        if (text is null) return "";
        var lines = text.Split(ContentTables.LineSeparator[0]);
        if (story < 1 || story > lines.Length) return "";
        var fields = lines[story - 1].TrimEnd('\r').Split(';');
        return lang >= 1 && lang <= fields.Length ? fields[lang - 1] : "";
    }

    /// <summary>"Season 1 · Episode 2" in the player's language; "Coming soon" for a story without progress.</summary>
    public static string ProgressLine(StoryProgressRecord? record) =>
        record is { currentSeason: > 0 }
            ? Localization.Translator.TranslateFrom(2, "Season") + " " + record.currentSeason + ProgressSeparator +
              Localization.Translator.TranslateFrom(2, "Episode") + " " + record.currentSeries
            : Localization.Translator.TranslateFrom(2, CoverLibrary.NotReleasedText);

    /// <summary>The play label's English phrase for a record, and whether play is offered: not released, start,
    /// completed, or continue.</summary>
    public static (string Label, bool Playable, bool ShowsRestart) PlayState(StoryProgressRecord record)
    {
        int season = record.currentSeason, episode = record.currentSeries;
        // A story whose progress did not load (its placeholder record) is "Coming soon" here as on its cover.
        if (season < 1) return (NotReleasedText, false, false);
        var ready = record.seriesReady is { } r && season >= 1 && season <= r.Length ? r[season - 1] : int.MaxValue;
        if (ready < episode) return (NotReleasedText, false, true);
        if (record.sceneState <= 0 && episode <= 1 && season < 2) return (StartText, true, false);
        bool atEnd = season == record.maxSeasonCount && episode == record.maxSeriesCount;
        return record.lastEpisodeFlag && atEnd ? (CompletedText, false, true) : (ContinueText, true, true);
    }

    // The screen's decision uses the scene state taken at the fill, not one the writer has moved since.
    private (string Label, bool Playable, bool ShowsRestart) ShownPlayState(StoryProgressRecord record) => PlayState(new StoryProgressRecord
    {
        currentSeason = record.currentSeason, currentSeries = record.currentSeries, seriesReady = record.seriesReady,
        sceneState = sceneStateAtShow, maxSeasonCount = record.maxSeasonCount, maxSeriesCount = record.maxSeriesCount,
        lastEpisodeFlag = record.lastEpisodeFlag,
    });

    /// <summary>The play label, whether play is usable, and the restart button.</summary>
    public void RefreshPlayButton()
    {
        if (Record is not { } record)
        {
            SetPlayable(false);
            return;
        }
        var state = ShownPlayState(record);
        if (buttonPlayText != null) buttonPlayText.Text = Localization.Translator.TranslateFrom(2, state.Label);
        if (!state.Playable && buttonPlayGame != null) buttonPlayGame.Interactable = false;
        if (state.ShowsRestart) buttonRestart?.SetActive(true);
    }

    /// <summary>The lock over play is up exactly while the current episode is locked.</summary>
    public void RefreshLockImage() => imageLockedSeria?.SetActive(Record is { episodeFlag: false });

    private IEnumerator RefreshSideButtonsRoutine()
    {
        bool opened = Record is { slotFlag: true };
        if (buttonGarderob != null) buttonGarderob.Interactable = opened;
        if (buttonGallery != null) buttonGallery.Interactable = opened;
        // A running rubies event makes clothes free; the wardrobe stays shut meanwhile.
        if (gameData is { freeMode: true } && buttonGarderob != null) buttonGarderob.Interactable = false;
        yield return null;
    }

    private IEnumerator LogStoryClothesRoutine()
    {
        if (gameData is not { databaseRoot: { } root } || string.IsNullOrEmpty(game_Data.UID) || Record is not { } record) yield break;
        var path = CloudPath.UserNode.Story(record.storyName).Key(CloudKeys.StoryWardrobeKey);
        if (!path.IsValid)
        {
            Log.Warning($"Story clothes not read: {path.Error}.");
            yield break;
        }

        Task<Storyloom.Cloud.DataSnapshot> read;
        try
        {
            read = root.Child(game_Data.UID).Child(path.Segments).GetValueAsync();
        }
        catch (Exception e)
        {
            read = Task.FromException<Storyloom.Cloud.DataSnapshot>(e);
        }

        yield return new WaitUntil(() => read.IsCompleted);
        if (!read.IsCompletedSuccessfully || read.CompletedResult() is not { Exists: true } snapshot)
        {
            Log.Info($"Story {storyNumber} has no stored clothes");
            yield break;
        }

        if (snapshot.ChildrenCount > 0) Log.Info($"Story {storyNumber} stored clothes: {snapshot.ChildrenCount}");
    }

    // ---- Play and the key ------------------------------------------------------------------------------

    /// <summary>Play: an unlocked episode starts; a locked one sends a key flying to the lock, or asks for keys.</summary>
    public void StartGame()
    {
        AudioManager.TryPlayUiSound(6);
        if (imageLockedSeria is not { ActiveSelf: true })
        {
            if (gameData != null) gameData.storyStarted = false;
            SetPlayable(false);
            StartStory();
            return;
        }

        SetPlayable(false);
        if (KeyInFlight) return;

        if (CounterMask.DecodeCounter(game_Data.keys_count) <= 0)
        {
            EventHub.RaiseKeysRequired();
            SetPlayable(true);
            return;
        }

        if (keyIconTemplate == null) return;
        var start = World.FindWithTag(KeyStartTag);
        var icon = World.Instantiate(keyIconTemplate, imageLockedSeria);
        icon.Transform.LocalScale = new Vector3(1, 1, 1);
        icon.SetActive(true);
        icon.Transform.Position = start != null ? start.Transform.Position : imageLockedSeria.Transform.Position;
        icon.GetComponent<FlyingIcon>()?.FlyTo(imageLockedSeria.Transform, storyNumber);
        if (gameData != null) gameData.storyStarted = true;
    }

    /// <summary>A key icon is on its way to the lock (it flies as the lock's child).</summary>
    public bool KeyInFlight => imageLockedSeria?.GetComponentInChildren<FlyingIcon>(includeInactive: true) != null;

    private void SetPlayable(bool on)
    {
        if (buttonPlayGame != null) buttonPlayGame.Interactable = on;
    }

    /// <summary>Every screen hears a key arrive; only the screen of that story spends it.</summary>
    public void OnKeyIconArrived(int story)
    {
        if (story != storyNumber || IsDestroyed) return;
        // On the game state, which outlives this screen: Back during the unlock write would otherwise stop the
        // routine after the unlock was stored and before the key was taken.
        if (gameData != null) gameData.StartRoutine(SpendKeyRoutine());
        else StartRoutine(SpendKeyRoutine());
    }

    /// <summary>The unlock is stored first; only then is the key taken and the episode started. A write that does
    /// not reach the database keeps the key and the lock and gives play back.</summary>
    private IEnumerator SpendKeyRoutine()
    {
        if (gameData is not { } game || Record is not { } record)
        {
            SetPlayable(true);
            yield break;
        }

        bool? stored = null;
        var write = game.SaveStoryBoolCounted(storyNumber - 1, record.currentSlot, CloudKeys.EpisodeOpenKey, true, ok => stored = ok);
        while (write.MoveNext()) yield return write.Current;
        if (stored != true)
        {
            Log.Warning($"Episode unlock of story {storyNumber} was not stored: the key is kept and the episode stays locked");
            if (gameData != null) gameData.storyStarted = false;
            SetPlayable(true);
            yield break;
        }

        int keys = CounterMask.DecodeCounter(game_Data.keys_count) - 1;
        game_Data.keys_count = CounterMask.EncodeCounter(keys);
        Log.Info("Keys left: " + Dec(keys));
        EventHub.RaiseKeysChanged(keys == 2);
        record.episodeFlag = true;
        if (IsDestroyed) yield break;
        RefreshLockImage();
        if (IsActiveAndEnabled) StartStory();
        else if (gameData != null) gameData.storyStarted = false;
    }

    // ---- The three ways into the story scene -------------------------------------------------------------

    /// <summary>Makes this story current and opens it in play mode.</summary>
    public void StartStory()
    {
        if (Record is null) return;
        if (gameData != null) gameData.dateMode = false;
        game_Data.NumberStatusBundles = series_data.PlayMode;
        game_Data.CurrentHistory = storyNumber;
        Preferences.SetInt(CurrentStoryPreferenceKey, game_Data.CurrentHistory);
        ReportStart();
        if (AnalyticsManager.HasInstance) AnalyticsManager.Instance.ReportSeriesStarted(storyNumber);
        StoryModeButtons.LoadStoryScene();
    }

    /// <summary>Opens this story's wardrobe. A player back from a date opens the story's own wardrobe, not the date's.</summary>
    public void ButtonGoGarderob() => OpenOutsidePlay(series_data.WardrobeMode);

    /// <summary>Opens this story's gallery, out of date mode as the wardrobe.</summary>
    public void ButtonGoArtGallery() => OpenOutsidePlay(series_data.GalleryMode);

    private void OpenOutsidePlay(int mode)
    {
        AudioManager.TryPlayUiSound(6);
        game_Data.NumberStatusBundles = mode;
        Log.Warning(ModeWarning + mode);
        // Date mode would send the wardrobe's writes under the date's node and leave the gallery without arts.
        if (gameData != null) gameData.dateMode = false;
        game_Data.CurrentHistory = storyNumber;
        ReportStart();
        StoryModeButtons.LoadStoryScene();
    }

    /// <summary>The analytics event of a start, named after the season and episode of the story being opened.</summary>
    public static string StartEventName(int story, StoryProgressRecord? record) =>
        StartEventPrefix + Dec(story) + StartEventSeparator + Dec(record?.currentSeason ?? 0) + StartEventSeparator + Dec(record?.currentSeries ?? 0);

    private void ReportStart() => AnalyticsManager.ReportNamedValue(StartEventName(storyNumber, Record), StartEventParameter, StartEventParameter);

    // ---- Side buttons ------------------------------------------------------------------------------------

    public void RestartGameButton()
    {
        AudioManager.TryPlayUiSound(6);
        RestartSeam?.Invoke(this);
    }

    public void ButtonLoadSceneZero() => Scenes.Load(Storyloom.SceneBuilders.BootSceneBuilder.BuildIndex);

    /// <summary>Opens the story's date library (also from the carousel after a date).</summary>
    public void OpenStoryDateLibrary() => DateLibrarySeam?.Invoke(this, storyNumber - 1);

    /// <summary>Hides this story screen: back to the covers.</summary>
    public void CloseStoryScreen()
    {
        if (SnapScrolling.HasInstance) SnapScrolling.Instance.CloseStories();
        else SceneObject.SetActive(false);
    }

    private void ShowInfo() => panelInfo?.SetActive(true);

    private void HideInfo() => panelInfo?.SetActive(false);

    private void HideSlotWarning() => windowSlotInactiveWarning?.SetActive(false);

    protected override void OnEnable()
    {
        // A screen left during a key's flight or its spend comes back with play usable as its state says.
        if (Record is { } record && buttonPlayGame != null && storyNumber > 0 && !KeyInFlight)
        {
            buttonPlayGame.Interactable = ShownPlayState(record).Playable;
        }

        buttonBack?.OnClick.AddListener(CloseStoryScreen);
        buttonOpenDateLibrary?.OnClick.AddListener(OpenStoryDateLibrary);
        buttonOpenPanelInfo?.OnClick.AddListener(ShowInfo);
        buttonClosePanelInfo?.OnClick.AddListener(HideInfo);
        buttonOpenPanelSlots?.OnClick.AddListener(OpenSlotsPanel);
        buttonClosePanelSlots?.OnClick.AddListener(CloseSlotsPanel);
        buttonCloseSlotWarning?.OnClick.AddListener(HideSlotWarning);
        // Panels not built yet leave their buttons visible but shut.
        if (buttonOpenDateLibrary != null) buttonOpenDateLibrary.Interactable = DateLibrarySeam != null;
        if (buttonOpenPanelSlots != null) buttonOpenPanelSlots.Interactable = SlotPanelSeam != null;
        if (buttonRestart?.GetComponent<Button>() is { } restart) restart.Interactable = RestartSeam != null;
    }

    protected override void OnDisable()
    {
        foreach (var button in new[]
                 {
                     buttonBack, buttonOpenDateLibrary, buttonOpenPanelInfo, buttonClosePanelInfo, buttonOpenPanelSlots, buttonClosePanelSlots,
                     buttonCloseSlotWarning,
                 })
        {
            button?.OnClick.RemoveAllListeners();
        }
        // A key flight dropped with the screen starts nothing.
        if (KeyInFlight && gameData != null) gameData.storyStarted = false;
    }

    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
