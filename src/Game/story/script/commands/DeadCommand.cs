/*
 * Plays a death line as a routine, so the background appears first and the text follows after a
 * wait.
 */
using System.Collections;
using Core;
using GameLogic;
using Storyloom.Engine;

namespace Commands;

/// <summary>The heroine's death: the death background at once, the death text two seconds later.</summary>
public sealed class DeadCommand : StoryCommand
{
    public DialogsControl? dialogObject;
    public SceneObject? backgroundDead;

    public void ShowDeath()
    {
        var sc = Scenario;
        if (sc == null) return;
        sc.savedLine = sc.lineIndex + 1;
        EventHub.RaiseDialogPositionChanged(sc.savedLine);
        // The text is read before the wait, so the routine shows this line's words even if the
        // scenario's fields change during the two seconds.
        StartRoutine(Dead(ScriptText.Text(sc.Dialogwords, game_Data.currentLang)));
    }

    private IEnumerator Dead(string text)
    {
        backgroundDead?.SetActive(true);
        yield return new WaitForSeconds(2f);
        dialogObject?.ShowLine(text, ScriptWords.DeathKeyword, ScriptWords.Empty);
    }

    public void SetDeathBackground(bool on) => backgroundDead?.SetActive(on);
}
