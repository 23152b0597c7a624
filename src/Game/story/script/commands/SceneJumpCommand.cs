using System.Globalization;
using Core;
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>A full-screen picture: recorded for the gallery, shown by the transition, left by a tap.</summary>
public sealed class SceneJumpCommand : StoryCommand
{
    public void SceneJump()
    {
        var sc = Scenario;
        if (sc == null) return;
        sc.repeatLine = false;
        sc.artScene = true;
        var picture = Field(2).Trim();
        var variant = Field(1).Trim();
        Log.Warning($"Scene picture \"{picture}\" variant \"{variant}\"");
        sc.savedLine = sc.lineIndex + 1;
        if (ScriptText.TryInt(picture, out var n))
        {
            // The gallery record gets the picture's decimal form only.
            EventHub.RaiseStoryJump(n.ToString(CultureInfo.InvariantCulture), variant);
            EventHub.RaiseDialogPositionChanged(sc.savedLine);
        }
        else
        {
            Log.Warning($"Scene picture \"{picture}\" is no number: the background kind applies");
            sc.ApplyBackgroundKind();
        }
        sc.PlayTransition();
    }
}
