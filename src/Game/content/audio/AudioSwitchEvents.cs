using Storyloom.Engine;

namespace Audio;

/// <summary>
/// The menus' music-changed and sound-changed signals: the options read their sliders into
/// <c>game_Data.musicOn</c> / <c>soundOn</c> and raise these; the audio manager listens and applies the switch.
/// </summary>
public static class AudioSwitchEvents
{
    private static Action? s_musicChanged;
    private static Action? s_soundChanged;

    static AudioSwitchEvents() => EngineLoop.OnReset += () => s_musicChanged = s_soundChanged = null;

    public static void AddMusicChangedListener(Action listener) => s_musicChanged += listener;
    public static void RemoveMusicChangedListener(Action listener) => s_musicChanged -= listener;
    public static void RaiseMusicChanged() => s_musicChanged?.Invoke();

    public static void AddSoundChangedListener(Action listener) => s_soundChanged += listener;
    public static void RemoveSoundChangedListener(Action listener) => s_soundChanged -= listener;
    public static void RaiseSoundChanged() => s_soundChanged?.Invoke();
}
