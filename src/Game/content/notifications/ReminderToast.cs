using System.Collections;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Core;

/// <summary>
/// Shows a reminder that falls due while the game runs (a phone would show it in its notification shade): a small card
/// that eases in at the top of the screen and leaves by itself.
/// </summary>
public class ReminderToast : Orvek.MonobehSingleton<ReminderToast>
{
    public const float ShownSeconds = 4f;

    public SceneObject? card;
    public Label? title;
    public Label? body;

    private readonly Queue<(string Title, string Body)> _waiting = new();
    private Routine? _showing;

    public void Show(string titleText, string bodyText)
    {
        _waiting.Enqueue((titleText, bodyText));
        _showing ??= StartRoutine(ShowQueued());
    }

    private IEnumerator ShowQueued()
    {
        while (_waiting.Count > 0)
        {
            var (t, b) = _waiting.Dequeue();
            if (title != null)
            {
                title.Text = t;
            }

            if (body != null)
            {
                body.Text = b;
            }

            if (card != null)
            {
                card.SetActive(true);
                yield return Motion.PanelIn(card).WaitForCompletion();
                yield return new WaitForRealSeconds(ShownSeconds);
                yield return Motion.PanelOut(card).WaitForCompletion();
                card.SetActive(false);
            }
        }

        _showing = null;
    }
}
