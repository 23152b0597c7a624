using System.Collections;
using Storyloom.Engine;

namespace GameLogic;

/// <summary>
/// The in-story clothes panel, in its first form: it hands back at once (the next frame), so the wardrobe
/// cycle of the line loop runs through without a panel. An other-clothes offer nobody picked from takes its
/// first option, as a player keeping the first outfit would; left unpicked, the line loop would come back to the
/// choice for ever.
/// </summary>
public sealed class clothes_interface : Behaviour
{
    public ScenarioControl? scenario;
    public Player? player;
    public string offeredItems = ScriptWords.Empty;
    public int offeredKind;
    public int opened;

    public void OpenOffer(string items, int kind)
    {
        offeredItems = items;
        offeredKind = kind;
    }

    /// <summary>The panel for the other-clothes kind (no heroine on stage).</summary>
    public void Visible(string kind)
    {
        opened++;
        StartRoutine(HandBack(false));
    }

    /// <summary>The panel opened by the heroine's appear end in a wardrobe pose.</summary>
    public void Open(string pose)
    {
        opened++;
        StartRoutine(HandBack(true));
    }

    private IEnumerator HandBack(bool heroineOnStage)
    {
        yield return null;
        Log.Info("The clothes panel is not built yet: it hands back at once");
        if (heroineOnStage && player != null) player.NoVisible();
        else
        {
            if (scenario?.Choices is { outfitChoicePending: true } choices) TakeFirstOption(choices);
            scenario?.HeroineHideEnd();
        }
    }

    private static void TakeFirstOption(ChoiceControl choices)
    {
        for (int i = 0; i < choices.optionCount; i++)
        {
            if (choices.optionTargets[i] < 0) continue;
            choices.PickOutfitOption(i);
            return;
        }
    }
}
