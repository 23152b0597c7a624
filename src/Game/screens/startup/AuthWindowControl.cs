using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>The sign-in status window: a status line and a close button that hides the window.</summary>
public sealed class AuthWindowControl : Behaviour
{
    public Label? statusLabel;
    public Button? closeButton;

    protected override void Awake() => closeButton?.OnClick.AddListener(Close);

    public void SetErrorText(string text)
    {
        if (statusLabel != null)
        {
            statusLabel.Text = text;
        }
    }

    public void Close() => SceneObject.SetActive(false);
}
