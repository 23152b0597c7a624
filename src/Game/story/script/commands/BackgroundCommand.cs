using Core;
using GameLogic;

namespace Commands;

/// <summary>A hint line: stores the resume line, plays the hint sound and applies the background; the panel
/// shows it in the hint style.</summary>
public sealed class BackgroundCommand : StoryCommand
{
    public Finger? finger;

    protected override void FindCompanions() => finger ??= GetComponent<Finger>();

    public void ShowHint()
    {
        var sc = Scenario;
        if (sc == null) return;
        EventHub.RaiseBackgroundChanged(sc.lineIndex);
        AudioManager?.PlayUiSound(1);
        finger?.Arm();
        sc.repeatLine = false;
        sc.ApplyBackgroundField();
    }
}
