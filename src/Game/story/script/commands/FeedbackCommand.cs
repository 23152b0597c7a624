using Storyloom.Engine;

namespace Commands;

/// <summary>The in-story feedback request: yes opens the game's store page; either answer goes on with the story.</summary>
public sealed class FeedbackCommand : StoryCommand
{
    /// <summary>The store page of the game is this address followed by the application's identifier.</summary>
    public const string StorePagePrefix = "https://storyloom.example/apps/";

    public SceneObject? PFeedbcack;

    public void ShowFeedbackPanel()
    {
        PFeedbcack?.SetActive(true);
        Motion.PanelIn(PFeedbcack!);
    }

    public void ButtonYes()
    {
        OpenFeedbackStorePage();
        ButtonNo();
    }

    public static void OpenFeedbackStorePage() =>
        AppServices.OpenUrl(StorePagePrefix + Uri.EscapeDataString(AppServices.ApplicationIdentifier));

    public void ButtonNo()
    {
        PFeedbcack?.SetActive(false);
        Scenario?.NextLine();
        // The line that follows has been processed and shown already: the transition shows no line again.
        Scenario?.PlayTransition(showLine: false);
    }
}
