using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>One small cover of the carousel: the story's picture in the player's language, its progress label, and a
/// click that selects the story.</summary>
public class CoverLibrary : Behaviour
{
    public const string PicturePrefix = "Covers/story";
    public const string NumberSeparator = "_";
    public const string SeasonSeparator = "_";

    // The progress labels: English rows of the phrase table, shown in the player's language.
    public const string NotReleasedText = "Coming soon";
    public const string CompletedText = "Completed";
    public const string ContinueText = "Continue";

    // Scene values.
    public SceneObject? infoPopup;
    public Image? image;
    public Label? textInfo;
    public Label? titleText;
    public Button? button;

    public int storyNumber;
    public StoryProgressRecord? record;
    public SnapScrolling? carousel;

    /// <summary>A story whose progress did not load: its cover keeps its place but shows only its title.</summary>
    public bool placeholder;

    private bool _subscribed;

    // The story's catalogue line (name, then a title per language), kept: the library leaves with the boot scene.
    private List<string>? _titles;

    public void SetupCover(int number)
    {
        if (!_subscribed)
        {
            EventHub.SubscribeRefreshTexts(RefreshCoverImage);
            _subscribed = true;
        }

        storyNumber = number;
        record = game_Data.RecordAt(number - 1);
        carousel = SnapScrolling.HasInstance ? SnapScrolling.Instance : null;
        _titles = CatalogueLine(number);
        button?.OnClick.AddListener(() => carousel?.SelectStory(storyNumber - 1, false));
        RefreshCoverImage();
        RefreshCoverInfo();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) EventHub.UnsubscribeRefreshTexts(RefreshCoverImage);
    }

    /// <summary>The picture for the player's language, else the season's picture; empty when neither exists.</summary>
    public void RefreshCoverImage()
    {
        var lang = game_Data.currentLang > 0 ? game_Data.currentLang : 1;
        var sprite = Resources.LoadSprite(PicturePrefix + storyNumber + NumberSeparator + lang)
                     ?? Resources.LoadSprite(PicturePrefix + storyNumber + NumberSeparator + (record?.currentSeason ?? 0) + SeasonSeparator + lang);
        if (image != null) image.Sprite = sprite;
        // The title is drawn on the art; a cover without art shows it as text instead.
        if (titleText != null)
        {
            titleText.Text = StoryTitle(storyNumber, _titles);
            titleText.SceneObject.SetActive(sprite is null);
        }
    }

    /// <summary>The progress label, computed once per build.</summary>
    public void RefreshCoverInfo()
    {
        var text = ProgressText(record, placeholder);
        if (text is null)
        {
            infoPopup?.SetActive(false);
            return;
        }

        infoPopup?.SetActive(true);
        if (textInfo != null) textInfo.Text = Localization.Translator.TranslateFrom(2, text);
    }

    /// <summary>The English label for a record's progress, or null when nothing has been played yet.</summary>
    public static string? ProgressText(StoryProgressRecord? record, bool placeholder = false)
    {
        if (record is null || placeholder) return NotReleasedText;
        int s = record.currentSeason, e = record.currentSeries;
        var ready = record.seriesReady is { } r && s >= 1 && s - 1 < r.Length ? r[s - 1] : int.MaxValue;
        if (ready < e) return NotReleasedText;
        if (s <= 1 && record.sceneState <= 0 && e < 2) return null;
        var atEnd = s == record.maxSeasonCount && e == record.maxSeriesCount;
        return record.lastEpisodeFlag && atEnd ? CompletedText : ContinueText;
    }

    /// <summary>The story's display title in the player's language, from the catalogue.</summary>
    public static string StoryTitle(int number, List<string>? line = null)
    {
        line ??= CatalogueLine(number);
        var lang = game_Data.currentLang > 0 ? game_Data.currentLang : 1;
        if (line is not null && lang < line.Count && line[lang].Trim().Length > 0) return line[lang];
        return game_Data.RecordAt(number - 1)?.StoryKey ?? string.Empty;
    }

    /// <summary>Story <paramref name="number"/>'s catalogue cells, or null when the library is gone or lacks it.</summary>
    public static List<string>? CatalogueLine(int number)
    {
        if (!LoaderHistoryLibrary.HasInstance) return null;
        var fields = LoaderHistoryLibrary.Instance.catalogueFields;
        return number >= 1 && number - 1 < fields.Count ? fields[number - 1] : null;
    }
}
