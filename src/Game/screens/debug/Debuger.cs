using System.Collections;
using Storyloom.Engine;

namespace Debugers;

/// <summary>
/// The debug switch. Whether the player may use the debug tools comes from the account (<see cref="debugAllowed"/>,
/// set by the account load); whether they are on is the run's <see cref="debugMode"/>, kept in local preferences.
/// </summary>
public partial class Debuger : Orvek.MonobehSingleton<Debuger>
{
    /// <summary>Local-preference key of the debug mode (1 on, 0 off).</summary>
    public const string DebugModePreferenceKey = "DebugMode";

    /// <summary>Debug mode of the current run.</summary>
    public static bool debugMode;

    /// <summary>Taps on the hidden corner that flip the mode (a scene value).</summary>
    public int tapsToToggle = 7;

    /// <summary>Whether the account may use the debug tools; set by the account load from the user node.</summary>
    public bool debugAllowed { get; set; }

    /// <summary>Taps counted towards <see cref="tapsToToggle"/>.</summary>
    public int tapCount;

    /// <summary>Whether the debug console, canvas and tools were last switched on.</summary>
    public bool toolsActive { get; private set; }

    static Debuger() => EngineLoop.OnReset += () => debugMode = false;

    /// <summary>Restores <see cref="debugMode"/> from the preference and applies it to the tools: on only for an
    /// account that is allowed; an account that is not gets the mode switched off and stored.</summary>
    public void LoadDebugMode()
    {
        debugMode = IsDebugModeSaved();
        StartRoutine(ApplyDebugModeRoutine());
    }

    /// <summary>True when the stored debug-mode preference exists and holds 1.</summary>
    public static bool IsDebugModeSaved() =>
        Preferences.HasKey(DebugModePreferenceKey) && Preferences.GetInt(DebugModePreferenceKey, 0) == 1;

    private IEnumerator ApplyDebugModeRoutine()
    {
        if (debugMode && debugAllowed)
        {
            SetTools(true);
        }
        else
        {
            if (!debugAllowed && debugMode)
            {
                debugMode = false;
                SaveDebugMode();
            }

            SetTools(false);
        }

        yield break;
    }

    /// <summary>A tap on the hidden corner (true) counts towards the flip; anything else (false) starts the count again.</summary>
    public void CountDebugTap(bool tap)
    {
        if (!tap)
        {
            tapCount = 0;
            return;
        }

        tapCount++;
        if (tapCount < tapsToToggle) return;
        tapCount = 0;
        Flip();
    }

    /// <summary>True flips the mode at once; false does nothing.</summary>
    public void ToggleDebugMode(bool toggle)
    {
        if (toggle) Flip();
    }

    private void Flip()
    {
        debugMode = !debugMode;
        Log.Info("Debug mode " + (debugMode ? "on" : "off"));
        SaveDebugMode();
        // The same rule as at load: an account that may not use the tools gets the mode switched off again.
        StartRoutine(ApplyDebugModeRoutine());
    }

    private static void SaveDebugMode() => Preferences.SetInt(DebugModePreferenceKey, debugMode ? 1 : 0);

    private void SetTools(bool on)
    {
        toolsActive = on;
        ApplyDebugTools(on);
    }

    /// <summary>Switches the debug console, the debug canvas and every debug tool on or off. Does nothing yet: the
    /// debug overlay and tools fill it in.</summary>
    partial void ApplyDebugTools(bool on);
}
