using System.Collections;
using System.Globalization;
using Core;
using Orvek;
using Storyloom.Engine;

namespace Audio;

/// <summary>
/// Music and sounds of the game through three sources: the music, one-shot sounds (interface and story) and one
/// looped story sound. Plays the menu music whenever the menu scene becomes active, changes the story's music with
/// a fade, plays numbered story sounds and the interface sounds, and applies and stores the player's music and
/// sound switches (<see cref="game_Data.musicOn"/>, <see cref="game_Data.soundOn"/>).
/// </summary>
public class AudioManager : MonobehSingleton<AudioManager>
{
    /// <summary>Local-preference keys of the two switches; the start-up reads the same keys.</summary>
    public const string MusicPrefKey = "Music";
    public const string SoundPrefKey = "Sound";
    public const string AudioLogFileName = "audio.log";

    /// <summary>Build index of the menu scene.</summary>
    public const int MenuSceneIndex = 1;

    // Names asked of the story asset provider (appended to the episode's path) and of the story bundle.
    public const string TrackPrefix = "/music";
    public const string SoundPrefix = "/sound";
    public const string ClipSuffix = ".wav";
    public const string AssetPrefix = "assets/stories/story";
    public const string SoundsPart = "/main/sounds/";
    private const string StoryBundleSuffix = "_main";

    /// <summary>Interface sounds by number, as the shipped resources name them (0 to 7).</summary>
    public static readonly string[] UiSoundResources =
        ["Sounds/heroine", "Sounds/hint", "Sounds/item", "Sounds/stat", "Sounds/attention", "Sounds/spend", "Sounds/click", "Sounds/card"];
    public const string MenuMusicResource = "Music/menu";

    /// <summary>The audio log is kept below this size: a longer one is moved to the ".old" file and started anew,
    /// so two files at most this size each.</summary>
    public const long AudioLogLimit = 64 * 1024;

    public const int ClickSound = 6;

    public AudioSource? music;
    public AudioSource? sound;
    public AudioSource? soundLoop;
    public AudioClip? musicMenu;
    public AudioClip?[] soundGame = new AudioClip?[UiSoundResources.Length];
    public readonly string musicPrefKey = MusicPrefKey;
    public readonly string soundPrefKey = SoundPrefKey;
    public readonly string audioLogFileName = AudioLogFileName;

    /// <summary>The audio log file in the player's data folder.</summary>
    public string AudioLogPath => Path.Combine(AppServices.DataFolder, audioLogFileName);

    /// <summary>Builds the manager on a new object under <paramref name="parent"/> (or at the root): three sources
    /// on their own child objects, the menu music and the eight interface sounds from the shipped resources.</summary>
    public static AudioManager Create(SceneObject? parent = null)
    {
        var holder = new SceneObject("Audio Manager");
        if (parent is not null) holder.Transform.SetParent(parent.Transform, false);
        var manager = holder.AddComponent<AudioManager>();
        manager.music = Source(holder, "Music", loop: true);
        manager.sound = Source(holder, "Sound", loop: false);
        manager.soundLoop = Source(holder, "Sound Loop", loop: true);
        manager.musicMenu = Resources.LoadAudioClip(MenuMusicResource);
        for (int i = 0; i < UiSoundResources.Length; i++) manager.soundGame[i] = Resources.LoadAudioClip(UiSoundResources[i]);
        return manager;
    }

    private static AudioSource Source(SceneObject holder, string name, bool loop)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(holder.Transform, false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        return source;
    }

    /// <summary>Plays an interface sound when a manager exists; screens built without one stay silent.</summary>
    public static void TryPlayUiSound(int index)
    {
        if (HasInstance) Instance.PlayUiSound(index);
    }

    // ---- Life ----------------------------------------------------------------------------------------

    private bool _subscribed;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || IsPendingDestroy || SceneObject.IsPendingDestroy) return; // a copy that removes itself
        Scenes.ActiveSceneChanged += OnSceneActivated;
        _subscribed = true;
    }

    protected override void Start()
    {
        AudioSwitchEvents.AddMusicChangedListener(MusicMute);
        AudioSwitchEvents.AddSoundChangedListener(SoundMute);
        MusicMute();
        SoundMute();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Scenes.ActiveSceneChanged -= OnSceneActivated;
        _subscribed = false;
        AudioSwitchEvents.RemoveMusicChangedListener(MusicMute);
        AudioSwitchEvents.RemoveSoundChangedListener(SoundMute);
    }

    // ---- Switches ------------------------------------------------------------------------------------

    /// <summary>Applies the music switch to the music source, stores it and notes it in the audio log.</summary>
    public void MusicMute()
    {
        if (music is not null) music.Mute = game_Data.musicOn <= 0;
        Preferences.SetInt(musicPrefKey, game_Data.musicOn);
        AppendLog($"Music switch: {Dec(game_Data.musicOn)} muted: {Flag(music?.Mute)} volume: {Vol(music)}");
    }

    /// <summary>Applies the sound switch to the one-shot and the looped source, stores it and notes it.</summary>
    public void SoundMute()
    {
        bool mute = game_Data.soundOn <= 0;
        if (sound is not null) sound.Mute = mute;
        if (soundLoop is not null) soundLoop.Mute = mute;
        Preferences.SetInt(soundPrefKey, game_Data.soundOn);
        AppendLog($"Sound switch: {Dec(game_Data.soundOn)} muted: {Flag(sound?.Mute)} volume: {Vol(sound)}");
    }

    // ---- Menu music ----------------------------------------------------------------------------------

    /// <summary>The menu scene became active: story sounds stop and the menu music starts from its beginning.</summary>
    public void OnSceneActivated(Scene? previous, Scene next)
    {
        if (next.BuildIndex != MenuSceneIndex) return;
        try
        {
            soundLoop?.Stop();
            sound?.Stop();
            if (music is null) throw new InvalidOperationException("no music source");
            music.Clip = musicMenu;
            music.Stop();
            music.Play();
        }
        catch (Exception e)
        {
            AppendLog($"Menu music failed: {e.Message}");
        }
    }

    // ---- Story music ---------------------------------------------------------------------------------

    /// <summary>Cross-fades to story track <paramref name="track"/>, unless it is already playing audibly.</summary>
    public void PlayMusicTrack(int track)
    {
        if (music is null) return;
        // No clip yet (nothing played so far) has no name to compare: it always counts as another track.
        string? current = music.Clip?.Name;
        Log.Info($"Music track {Dec(track)} asked; playing {current ?? "nothing"} at volume {Vol(music)}.");
        if (!string.Equals(current, TrackStem(track), StringComparison.OrdinalIgnoreCase) || music.Volume == 0f)
            StartRoutine(CrossFadeMusicRoutine(track));
    }

    /// <summary>Fades the music out over a second, then down to a third and linearly to silence, swaps in the
    /// track and fades it in: two thirds after two seconds, then full volume.</summary>
    public IEnumerator CrossFadeMusicRoutine(int track)
    {
        var source = music!;
        float start = source.Volume;
        float t = 1f;
        while (t > 0f)
        {
            t = Math.Max(0f, t - GameTime.DeltaTime);
            source.Volume = t * start / 3f;
            yield return null;
        }

        Log.Info($"Music swap to track {Dec(track)}.");
        var clip = EventHub.RaiseLoadStoryAsset(TrackPrefix + Dec(track) + ClipSuffix) as AudioClip;
        source.Clip = clip;
        Log.Info($"Music clip now {clip?.Name ?? "none"}.");
        source.Play();

        float u = 0f;
        while (u < 2f)
        {
            u += GameTime.DeltaTime;
            if (u > 2f) u = 3f;
            source.Volume = u / 3f;
            yield return null;
        }
        yield return null;
    }

    /// <summary>Fades the music to silence over a second; the source keeps playing at volume 0.</summary>
    public void FadeOutMusic()
    {
        if (music is not null) StartRoutine(FadeOutMusicRoutine());
    }

    public IEnumerator FadeOutMusicRoutine()
    {
        var source = music!;
        float start = source.Volume;
        float t = 1f;
        while (t > 0f)
        {
            t = Math.Max(0f, t - GameTime.DeltaTime);
            source.Volume = t * start / 3f;
            yield return null;
        }
    }

    /// <summary>Plays a clip as music at once, at the volume the music has.</summary>
    public void PlayMusicClip(AudioClip? clip)
    {
        if (music is null) return;
        music.Clip = clip;
        music.Play();
    }

    public void ResumeMusic()
    {
        if (music is { IsPlaying: false }) music.Play();
    }

    public void StopMusic() => music?.Stop();

    // ---- Sounds --------------------------------------------------------------------------------------

    /// <summary>A story sound of the episode, once or as the looped sound (kept when it already loops).</summary>
    public void PlayStorySound(int number, bool loop)
    {
        Log.Info($"Story sound {Dec(number)}{(loop ? " looped" : "")}.");
        var clip = EventHub.RaiseLoadStoryAsset(SoundPrefix + Dec(number) + ClipSuffix) as AudioClip;
        if (loop)
        {
            if (soundLoop is null) return;
            if (soundLoop.Clip is { } looping && string.Equals(looping.Name, SoundStem(number), StringComparison.OrdinalIgnoreCase)
                && soundLoop.IsPlaying) return;
            soundLoop.Clip = clip;
            soundLoop.Play();
        }
        else
        {
            sound?.PlayOneShot(clip);
        }
    }

    public void StopLoopSound() => soundLoop?.Stop();

    /// <summary>A numbered sound of the story bundle (the stats animation's), played once.</summary>
    public void PlayStoryBundleSound(int number)
    {
        int story = game_Data.CurrentHistory;
        var bundle = AssetBundle.GetLoaded("story" + Dec(story) + StoryBundleSuffix);
        if (bundle is null || bundle.IsUnloaded) return;
        var clip = bundle.LoadAsset<AudioClip>(AssetPrefix + Dec(story) + SoundsPart + Dec(number) + ClipSuffix);
        sound?.PlayOneShot(clip);
    }

    /// <summary>Interface sound <paramref name="index"/> (0 to 7) once; an unknown number plays nothing.</summary>
    public void PlayUiSound(int index)
    {
        if (index < 0 || index >= soundGame.Length)
        {
            Log.Warning($"No interface sound {Dec(index)}.");
            return;
        }
        sound?.PlayOneShot(soundGame[index]);
    }

    // ---- Audio log -----------------------------------------------------------------------------------

    /// <summary>Appends a line to the audio log, moving a full log aside first so it never grows without bound.
    /// A log that cannot be written costs only the line.</summary>
    public void AppendLog(string line)
    {
        string path = AudioLogPath;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length >= AudioLogLimit) File.Move(path, path + ".old", overwrite: true);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Audio log not written: {e.Message}");
        }
    }

    private static string TrackStem(int track) => TrackPrefix.TrimStart('/') + Dec(track);
    private static string SoundStem(int number) => SoundPrefix.TrimStart('/') + Dec(number);
    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Flag(bool? b) => b is true ? "true" : "false";
    private static string Vol(AudioSource? s) => (s?.Volume ?? 0f).ToString("0.###", CultureInfo.InvariantCulture);
}
