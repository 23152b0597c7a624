/*
 * Plays a dialogue line and works out whether its neighbours share its speaker, picture and
 * position. Default_Comand compares both neighbours through SameStage, starts or stops sounds, and
 * only then applies the background, since that step shows the line and the stage flags must be set
 * by then.
 */
using Core;
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>A dialogue line: stores the resume line, decides whether the speaker stays on stage for the next
/// line, plays its sounds and applies its background (which shows it).</summary>
public sealed class DefaultCommand : StoryCommand
{
    public SceneObject? buttonClothes;
    public ButtonBackControl? stepBack;
    public OpenWardrobeCommand? openWardrobe;
    public Finger? finger;
    public string[] neighbourFields = [];

    protected override void FindCompanions()
    {
        stepBack ??= GetComponent<ButtonBackControl>();
        openWardrobe ??= GetComponent<OpenWardrobeCommand>();
        finger ??= GetComponent<Finger>();
        // Each ??= keeps a companion that was already assigned and looks up only the missing ones.
        buttonClothes ??= Scenario?.buttonClothes;
    }

    public void Default_Comand()
    {
        var sc = Scenario;
        if (sc == null) return;
        Log.Info("Dialogue line");
        // A view line does not raise the event, so the stored resume line stays at an earlier
        // line.
        if (Field(3) != ScriptWords.ViewMarker) EventHub.RaiseBackgroundChanged(sc.lineIndex);
        if (openWardrobe is { wardrobeOpened: true }) buttonClothes?.SetActive(true);
        sc.sameAsNext = SameStage(+1);
        if (sc.lineIndex > 0) sc.sameAsPrevious = SameStage(-1);
        finger?.Arm();
        PlaySounds(sc);
        sc.ApplyBackgroundField();
        stepBack?.RefreshBackButton();
    }

    private void PlaySounds(ScenarioControl sc)
    {
        var once = Field(5).Trim();
        if (once.Length > 0)
        {
            if (ScriptText.TryInt(once, out var n)) AudioManager?.PlayStorySound(n, false);
            else sc.ReportLineError(5, $"sound \"{once}\" is not a number; no sound plays");
        }
        var looped = Field(6).Trim();
        // An empty field 6 stops the loop, so a looped sound goes on only while each dialogue line
        // repeats its number; text that is not a number leaves it playing.
        if (looped.Length == 0) AudioManager?.StopLoopSound();
        else if (ScriptText.TryInt(looped, out var n)) AudioManager?.PlayStorySound(n, true);
        else sc.ReportLineError(6, $"looped sound \"{looped}\" is not a number; the looped sound stays as it is");
    }

    /// <summary>Whether the neighbour line (+1 next, -1 previous) keeps the same speaker and stage.</summary>
    public bool SameStage(int delta)
    {
        var sc = Scenario;
        if (sc == null) return false;
        int index = sc.lineIndex + delta;
        if (index < 0 || index >= sc.Dialogslines.Length) return false;
        // Overwritten by each call that finds a neighbour, so the field holds the line compared
        // last.
        neighbourFields = ScriptText.SplitFields(sc.Dialogslines[index]);
        var current = sc.Dialogwords;
        if (ScriptText.Keyword(neighbourFields) != ScriptText.Keyword(current)) return false;
        if (ScriptText.Field(neighbourFields, 0) == ScriptWords.HeroineWord && ScriptText.Field(neighbourFields, 1) == ScriptWords.OffStage) return false;
        var next2 = ScriptText.Field(neighbourFields, 2);
        var cur2 = ScriptText.Field(current, 2);
        // An empty picture field in the neighbour means no change. If the current field is empty,
        // the picture on stage decides: with pictureNumber 4, a neighbour's "4" matches and "5"
        // does not.
        if (!ScriptText.IsEmpty(next2) && next2 != cur2
            && (!ScriptText.IsEmpty(cur2) || sc.pictureNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) != next2))
            return false;
        var next3 = ScriptText.Field(neighbourFields, 3);
        var cur3 = ScriptText.Field(current, 3);
        if (ScriptText.IsEmpty(next3) || next3 == ScriptWords.ViewMarker || next3 == cur3) return true;
        if (!ScriptText.IsEmpty(cur3)) return false;
        // Reached when only the neighbour names a position: "left" matches if the last position
        // used was "left".
        return sc.lastPosition == next3;
    }
}
