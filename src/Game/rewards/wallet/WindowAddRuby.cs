using GameLogic;
using Storyloom.Engine;

namespace UI;

/// <summary>The not-enough window: a panel with a close button. While it shows, <see cref="effects"/> (when
/// set) is hidden.</summary>
public sealed class WindowAddRuby : Behaviour
{
    /// <summary>The spend window that opens it (nothing reads it).</summary>
    public RubyWindowControl? rubyWindowControl;
    /// <summary>Hidden while the window shows, shown again when it closes; may be unset.</summary>
    public SceneObject? effects;
    /// <summary>The panel eased in when the window opens; may be unset.</summary>
    public SceneObject? window;
    public IStoryAudio? audio;

    public void ShowWindow()
    {
        SceneObject.SetActive(true);
        if (window != null) Motion.PanelIn(window, 0.25f);
        effects?.SetActive(false);
    }

    public void ButtonClose()
    {
        if (audio != null) audio.PlayUiSound(6);
        else Audio.AudioManager.TryPlayUiSound(6);
        SceneObject.SetActive(false);
        effects?.SetActive(true);
    }

    /// <summary>The end of the closing motion: no sound, the effects untouched.</summary>
    public void DeactiveWindow() => SceneObject.SetActive(false);
}
