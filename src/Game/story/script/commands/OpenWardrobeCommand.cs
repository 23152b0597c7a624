using Core;
using GameLogic;

namespace Commands;

/// <summary>Opens the full wardrobe through the transition; after it closes the story goes to the next line.</summary>
public sealed class OpenWardrobeCommand : StoryCommand
{
    public bool wardrobeOpened { get; set; }

    protected override void FindCompanions() => wardrobeOpened = HistoryData?.slotFlag ?? false;

    public void StartWardrobe()
    {
        var sc = Scenario;
        if (sc == null) return;
        sc.wardrobeCommandMode = true;
        sc.wardrobePending = true;
        wardrobeOpened = true;
        sc.PlayTransition();
        sc.savedLine = sc.lineIndex + 1;
        EventHub.RaiseDialogPositionChanged(sc.savedLine);
        EventHub.RaiseWardrobeOpened(true);
    }
}
