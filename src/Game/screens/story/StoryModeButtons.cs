using System.Numerics;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The three ways into a story from its screen: play, the wardrobe and the gallery. Each sets the story and the mode
/// and opens the story-loading scene. <see cref="Build"/> makes the row of buttons under any parent (the carousel's
/// story screen adopts it); the component alone can be wired to other buttons.
/// </summary>
public class StoryModeButtons : Behaviour
{
    public const int StoryLoadingSceneIndex = 2;

    /// <summary>The story the buttons open (1-based); 0 keeps the current one.</summary>
    public int storyNumber;

    /// <summary>The story screen the buttons belong to: its play (with the key), wardrobe and gallery starts are
    /// used in place of the plain ones.</summary>
    public LoadHistorySave? screen;

    public Button? buttonPlay;
    public Button? buttonWardrobe;
    public Button? buttonGallery;

    protected override void OnEnable()
    {
        buttonPlay?.OnClick.AddListener(ButtonPlayGame);
        buttonWardrobe?.OnClick.AddListener(ButtonGoWardrobe);
        buttonGallery?.OnClick.AddListener(ButtonGoArtGallery);
    }

    protected override void OnDisable()
    {
        buttonPlay?.OnClick.RemoveListener(ButtonPlayGame);
        buttonWardrobe?.OnClick.RemoveListener(ButtonGoWardrobe);
        buttonGallery?.OnClick.RemoveListener(ButtonGoArtGallery);
    }

    public void ButtonPlayGame()
    {
        if (screen != null) screen.StartGame();
        else OpenStory(series_data.PlayMode);
    }

    public void ButtonGoWardrobe()
    {
        if (screen != null) screen.ButtonGoGarderob();
        else OpenStory(series_data.WardrobeMode);
    }

    public void ButtonGoArtGallery()
    {
        if (screen != null) screen.ButtonGoArtGallery();
        else OpenStory(series_data.GalleryMode);
    }

    /// <summary>Loads the story-loading scene, which opens the current story in the mode already set.</summary>
    public static void LoadStoryScene() => Scenes.Load(StoryLoadingSceneIndex);

    /// <summary>Sets the mode (0 play, 1 wardrobe, 2 gallery) and loads the story-loading scene.</summary>
    public void OpenStory(int mode)
    {
        if (storyNumber > 0)
        {
            game_Data.CurrentHistory = storyNumber;
        }

        if (game_Data.RecordAt(game_Data.CurrentHistory - 1) == null)
        {
            Log.Warning($"Story {game_Data.CurrentHistory} has no progress record; it cannot be opened");
            return;
        }

        game_Data.NumberStatusBundles = mode;
        LoadStoryScene();
    }

    /// <summary>A row of the three buttons, play in rose and the other two in violet, across the bottom of <paramref name="parent"/>.</summary>
    public static StoryModeButtons Build(SceneObject parent, int storyNumber, float bottom = 120)
    {
        var row = UIFactory.Object("Story Mode Buttons", parent).Rect();
        row.AnchorMin = new Vector2(0, 0);
        row.AnchorMax = new Vector2(1, 0);
        row.Pivot = new Vector2(0.5f, 0);
        row.SizeDelta = new Vector2(-120, 330);
        row.AnchoredPosition = new Vector2(0, bottom);
        var buttons = row.SceneObject.AddComponent<StoryModeButtons>();
        buttons.storyNumber = storyNumber;
        buttons.buttonPlay = Make(row.SceneObject, "Play", ButtonStyle.Primary, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(760, 150));
        buttons.buttonWardrobe = Make(row.SceneObject, "Wardrobe", ButtonStyle.Secondary, new Vector2(0.25f, 0), new Vector2(0, 0), new Vector2(560, 130));
        buttons.buttonGallery = Make(row.SceneObject, "Gallery", ButtonStyle.Secondary, new Vector2(0.75f, 0), new Vector2(0, 0), new Vector2(560, 130));
        return buttons;
    }

    private static Button Make(SceneObject row, string text, ButtonStyle style, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var button = UIFactory.Button(row, text, style, 56, "Button " + text);
        var rect = button.SceneObject.Rect();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, anchor.Y);
        rect.SizeDelta = size;
        rect.AnchoredPosition = offset;
        button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.SceneObject.AddComponent<Storyloom.SceneBuilders.EnglishPhrase>();
        return button;
    }
}
