using Storyloom.Engine;

namespace Audio;

/// <summary>
/// The menus' music-changed and sound-changed signals: the options read their sliders into
/// <c>game_Data.musicOn</c> / <c>soundOn</c> and raise these; the audio manager listens and applies the switch.
/// </summary>
public static class AudioSwitchEvents
{
    static Action? musicChanged;
    static Action? soundChanged;

    static AudioSwitchEvents() => EngineLoop.OnReset += () => musicChanged = soundChanged = null;

    public static void AddMusicChangedListener(Action listener) => musicChanged += listener;
    public static void RemoveMusicChangedListener(Action listener) => musicChanged -= listener;
    public static void RaiseMusicChanged() => musicChanged?.Invoke();

    public static void AddSoundChangedListener(Action listener) => soundChanged += listener;
    public static void RemoveSoundChangedListener(Action listener) => soundChanged -= listener;
    public static void RaiseSoundChanged() => soundChanged?.Invoke();
}
