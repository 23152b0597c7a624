using Storyloom.Engine;
using Storyloom.Engine.UI;
using UI;

namespace Core;

/// <summary>
/// The story screen of the menu, one per story. For now it shows the story's big cover, its title and where the
/// player stands; the play, wardrobe and gallery buttons go into <see cref="actions"/>, the seasons, slots, stats and
/// restart come with the full story screen.
/// </summary>
public class LoadHistorySave : Behaviour
{
    private const string NumberSeparator = " · ";

    // Scene values.
    public Image? bigCover;
    public Label? title;
    public Label? progress;
    public Button? buttonBack;

    /// <summary>The row the story screen's action buttons are added to (play first, in rose).</summary>
    public SceneObject? actions;

    public int storyNumber;

    /// <summary>Fills the screen for story <paramref name="number"/> (1-based).</summary>
    public void ShowStory(int number)
    {
        storyNumber = number;
        // The template's buttons keep the current story; this copy's open this story.
        if (SceneObject.GetComponentInChildren<StoryModeButtons>(includeInactive: true) is { } modes) modes.storyNumber = number;
        var record = game_Data.RecordAt(number - 1);
        var lang = game_Data.currentLang > 0 ? game_Data.currentLang : 1;
        if (bigCover != null) bigCover.Sprite = Resources.LoadSprite(CoverLibrary.PicturePrefix + number + CoverLibrary.NumberSeparator + lang);
        if (title != null) title.Text = CoverLibrary.StoryTitle(number);
        if (progress != null) progress.Text = ProgressLine(record);

        buttonBack?.OnClick.AddListener(CloseStoryScreen);
    }

    /// <summary>"Season 1 · Episode 2" in the player's language; "Coming soon" for a story without progress.</summary>
    public static string ProgressLine(StoryProgressRecord? record) =>
        record is { currentSeason: > 0 }
            ? Localization.Translator.TranslateFrom(2, "Season") + " " + record.currentSeason + NumberSeparator +
              Localization.Translator.TranslateFrom(2, "Episode") + " " + record.currentSeries
            : Localization.Translator.TranslateFrom(2, CoverLibrary.NotReleasedText);

    /// <summary>Will check that the story's current slot is unlocked (the save slots fill it in).</summary>
    public void CheckSlotAvailable(int storyIndex)
    {
    }

    /// <summary>Will open the story's date library (the date library fills it in).</summary>
    public void OpenStoryDateLibrary()
    {
    }

    /// <summary>Hides this story screen: back to the covers.</summary>
    public void CloseStoryScreen()
    {
        if (SnapScrolling.HasInstance) SnapScrolling.Instance.CloseStories();
        else SceneObject.SetActive(false);
    }
}
