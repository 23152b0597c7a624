/*
 * Runs an AudioManager inside a headless engine and checks its music fades, story and interface
 * sounds, mute switches, log file and behaviour across scene loads. Each test builds a Setup,
 * which starts the engine, sets the switches, offers clips through the asset event and creates the
 * manager, then steps frames and reads the state of the audio sources. Clips are found by names
 * such as /music2.wav in the Assets dictionary, so a test must add them before it asks for the
 * track. The switches, the event subscription and loaded bundles are static state, so a Setup has
 * to be disposed, and a loaded bundle unloaded, before the next test runs.
 */
using Audio;
using Core;
using Storyloom.Engine;

namespace Storyloom.Game.Tests.Content.Audio;

public class AudioManagerTests
{
    // Ten seconds of silence at a low rate: long enough to keep playing through every fade.
    private static AudioClip Clip(string name) => new(name, new float[8000 * 10], 1, 8000);

    /// <summary>
    /// Holds one running engine with one manager. The field initialiser starts the engine before
    /// the constructor body creates any scene object.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public readonly HeadlessRunner Run = HeadlessRunner.Start();
        public readonly Dictionary<string, object> Assets = new();
        public readonly AudioManager Audio;
        /// <summary>
        /// Kept in a field because unsubscribing needs the same delegate that was subscribed;
        /// writing the lambda out again would give a different one.
        /// </summary>
        private readonly Func<string, object?> _provider;

        public Setup(int music = 1, int sound = 1)
        {
            // The switches and the asset provider have to be in place before the manager is
            // created and stepped, since the first frame already reads the switches.
            game_Data.musicOn = music;
            game_Data.soundOn = sound;
            // A name that was never added gives null, which is how the tests stand for an asset
            // the story lacks.
            _provider = name => Assets.TryGetValue(name, out var a) ? a : null;
            EventHub.SubscribeLoadStoryAsset(_provider);
            Audio = AudioManager.Create();
            Run.Step(); // first frame: the switches are applied
        }

        /// <summary>
        /// Gives an empty array while no log has been written, so callers can count lines without
        /// checking for the file.
        /// </summary>
        public string[] LogLines() =>
            File.Exists(Audio.AudioLogPath) ? File.ReadAllLines(Audio.AudioLogPath) : [];

        public void Dispose()
        {
            // The provider goes first, so that nothing can ask this Setup for clips once its
            // engine is gone.
            EventHub.UnsubscribeLoadStoryAsset(_provider);
            Run.Dispose();
        }
    }

    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(0, 1, true, false)]
    [InlineData(1, 0, false, true)]
    [InlineData(0, 0, true, true)]
    public void The_switches_mute_their_sources_and_are_stored(int music, int sound, bool musicMuted, bool soundMuted)
    {
        using var s = new Setup(music, sound);
        Assert.Equal(musicMuted, s.Audio.music!.Mute);
        Assert.Equal(soundMuted, s.Audio.sound!.Mute);
        Assert.Equal(soundMuted, s.Audio.soundLoop!.Mute);
        // The default of -1 tells a missing key from a stored 0, so a switch that was never saved
        // fails here.
        Assert.Equal(music, Preferences.GetInt(AudioManager.MusicPrefKey, -1));
        Assert.Equal(sound, Preferences.GetInt(AudioManager.SoundPrefKey, -1));
    }

    [Fact]
    public void Each_switch_change_from_the_menu_appends_one_log_line()
    {
        using var s = new Setup();
        Assert.Equal(2, s.LogLines().Length); // the two applied before the first frame

        // The event carries no value: the manager reads the switch from game_Data, so the field
        // has to be set before the event is raised.
        game_Data.soundOn = 0;
        AudioSwitchEvents.RaiseSoundChanged();
        game_Data.musicOn = 0;
        AudioSwitchEvents.RaiseMusicChanged();

        // Indexes 2 and 3 follow the two start-up lines, and the order is that of the raised
        // events: sound, then music.
        var lines = s.LogLines();
        Assert.Equal(4, lines.Length);
        Assert.StartsWith("Sound switch: 0 muted: true", lines[2], StringComparison.Ordinal);
        Assert.StartsWith("Music switch: 0 muted: true", lines[3], StringComparison.Ordinal);
        Assert.True(s.Audio.soundLoop!.Mute);
    }

    [Fact]
    public void The_audio_log_stays_bounded()
    {
        using var s = new Setup();
        string line = new('x', 200);
        // Each call asks for 200 characters and a line end, so 1000 calls ask for about 201,000
        // bytes.
        for (int i = 0; i < 1000; i++) s.Audio.AppendLog(line); // about 200 KB asked for
        Assert.True(new FileInfo(s.Audio.AudioLogPath).Length <= AudioManager.AudioLogLimit);
        // The rolled-over file may exceed the limit by one entry, 200 characters plus the line
        // end, because the line that crosses the limit is still kept whole.
        Assert.True(new FileInfo(s.Audio.AudioLogPath + ".old").Length <= AudioManager.AudioLogLimit + line.Length + 1);
    }

    [Fact]
    public void A_cross_fade_drops_to_a_third_falls_for_a_second_then_climbs_to_two_thirds_and_jumps_to_full()
    {
        using var s = new Setup();
        var music = s.Audio.music!;
        music.Clip = Clip("music1");
        music.Play();
        // An uneven start volume shows that the fade works from the current volume and not from
        // full: 0.9 / 3 = 0.3.
        music.Volume = 0.9f;
        s.Assets["/music2.wav"] = Clip("music2");

        s.Run.Step(); // a frame with a known delta before the request
        // The fade begins inside the call. No step runs before the next check, yet the volume is
        // already at 0.3 less one frame's share of the fall.
        s.Audio.PlayMusicTrack(2);
        Assert.InRange(music.Volume, 0.29f, 0.30f); // first faded frame: about V / 3
        // After 59 steps the old clip is still in place and two more bring the swap, so the pair
        // of checks pins the one-second fall to within two frames.
        s.Run.Step(59);
        Assert.Equal("music1", music.Clip!.Name);
        s.Run.Step(2);
        Assert.Equal("music2", music.Clip!.Name);
        Assert.True(music.IsPlaying);

        // The climb ends near 2 / 3 = 0.667. After 118 steps the volume must be just under that,
        // and three steps later it has jumped to 1 without passing through the values between.
        s.Run.Step(118);
        Assert.InRange(music.Volume, 0.6f, 0.67f);
        s.Run.Step(3);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void The_same_track_at_full_volume_is_left_alone_until_a_fade_out_silences_it()
    {
        using var s = new Setup();
        var music = s.Audio.music!;
        s.Assets["/music3.wav"] = Clip("music3");
        s.Audio.PlayMusicTrack(3); // no clip yet: counts as another track
        // Three and a half seconds cover the whole cross-fade, one second down and about two up,
        // with some to spare.
        s.Run.StepSeconds(3.5f);
        Assert.Equal(1f, music.Volume);
        var clip = music.Clip;
        // The position is noted so that the check below can tell a track that plays on from one
        // that was started again.
        float at = music.Time;

        s.Audio.PlayMusicTrack(3);
        s.Run.Step();
        Assert.Equal(1f, music.Volume);
        Assert.Same(clip, music.Clip);
        Assert.True(music.Time > at);

        s.Audio.FadeOutMusic();
        // The fade-out lowers the volume to zero but leaves the source playing, so the clip and
        // IsPlaying alone cannot tell that the music is silent.
        s.Run.StepSeconds(1.2f);
        Assert.Equal(0f, music.Volume);
        Assert.True(music.IsPlaying);

        // The track number is the same as before, but the volume is 0, so the request must run a
        // fade instead of being skipped.
        s.Audio.PlayMusicTrack(3);
        s.Run.StepSeconds(3.5f);
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void A_track_the_bundle_lacks_leaves_the_music_without_a_clip()
    {
        using var s = new Setup();
        // Assets has no /music9.wav, so the provider answers null; after the fade the source is
        // left without a clip and stopped.
        s.Audio.PlayMusicTrack(9);
        s.Run.StepSeconds(3.5f);
        Assert.Null(s.Audio.music!.Clip);
        Assert.False(s.Audio.music.IsPlaying);
    }

    [Fact]
    public void The_looped_sound_is_kept_for_its_own_number_and_replaced_for_another()
    {
        using var s = new Setup();
        s.Assets["/sound4.wav"] = Clip("sound4");
        s.Assets["/sound5.wav"] = Clip("sound5");
        var loop = s.Audio.soundLoop!;

        s.Audio.PlayStorySound(4, loop: true);
        s.Run.StepSeconds(0.5f);
        // About half a second in. A restart would put the position back near 0, which the later
        // comparisons with this value would show.
        float at = loop.Time;
        s.Audio.PlayStorySound(4, loop: true);
        Assert.True(loop.Time >= at); // not restarted

        s.Audio.PlayStorySound(5, loop: true);
        Assert.Equal("sound5", loop.Clip!.Name);
        // No step has run since the switch, so the new clip is still at its start and well below
        // the noted position.
        Assert.True(loop.Time < at);

        s.Audio.StopLoopSound();
        Assert.False(loop.IsPlaying);
        s.Audio.PlayStorySound(5, loop: true); // stopped by a line without a loop: a later line starts it again
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void A_one_shot_story_sound_plays_on_the_sound_source_and_a_missing_one_plays_nothing()
    {
        using var s = new Setup();
        s.Assets["/sound1.wav"] = Clip("sound1");
        // The missing sound is asked for first, while the source is idle; after a successful sound
        // IsPlaying would prove nothing.
        s.Audio.PlayStorySound(2, loop: false);
        Assert.False(s.Audio.sound!.IsPlaying);
        s.Audio.PlayStorySound(1, loop: false);
        Assert.True(s.Audio.sound.IsPlaying);
        Assert.False(s.Audio.soundLoop!.IsPlaying);
    }

    [Fact]
    public void Every_menu_activation_restarts_the_menu_music_and_stops_the_story_sounds()
    {
        using var s = new Setup();
        Assert.NotNull(s.Audio.musicMenu);
        s.Audio.isDontDestroy = true;
        // Without this the scene load below would remove the manager together with the old scene.
        World.KeepAcrossLoads(s.Audio.SceneObject);
        s.Assets["/sound4.wav"] = Clip("sound4");
        // A loop and a one-shot sound are both started, so the checks after the load show that
        // each source was stopped.
        s.Audio.PlayStorySound(4, loop: true);
        s.Audio.PlayUiSound(AudioManager.ClickSound);

        s.Run.LoadScene("Menu", _ => { }, buildIndex: AudioManager.MenuSceneIndex);
        var music = s.Audio.music!;
        Assert.Same(s.Audio.musicMenu, music.Clip);
        Assert.True(music.IsPlaying);
        Assert.False(s.Audio.soundLoop!.IsPlaying);
        Assert.False(s.Audio.sound!.IsPlaying);

        // One second moves the music well past the 0.5 checked after the Story load. The second
        // Menu load must then bring it back below 0.1, which only a restart does.
        s.Run.StepSeconds(1f);
        s.Run.LoadScene("Story", _ => { }, buildIndex: 3);
        Assert.True(music.Time > 0.5f); // other scenes leave it alone
        s.Run.LoadScene("Menu", _ => { }, buildIndex: AudioManager.MenuSceneIndex);
        Assert.True(music.Time < 0.1f);
    }

    [Fact]
    public void A_second_manager_removes_itself_and_leaves_the_menu_music_to_the_first()
    {
        using var s = new Setup();
        World.KeepAcrossLoads(s.Audio.SceneObject);
        var copy = AudioManager.Create();
        // The copy is gone after one step, and Instance still refers to the first manager.
        s.Run.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(s.Audio, AudioManager.Instance);
        s.Run.LoadScene("Menu", _ => { }, buildIndex: AudioManager.MenuSceneIndex);
        Assert.True(s.Audio.music!.IsPlaying);
        // A destroyed copy that still listened for scene changes would show up here as an
        // Active-scene error in the run.
        Assert.DoesNotContain(s.Run.Errors, e => e.Contains("Active-scene", StringComparison.Ordinal));
    }

    [Fact]
    public void The_interface_sounds_come_from_the_shipped_resources()
    {
        using var s = new Setup();
        Assert.All(s.Audio.soundGame, clip => Assert.NotNull(clip));
        // The unknown number comes first, while the source is idle, so silence here really means
        // that nothing was played.
        s.Audio.PlayUiSound(8); // unknown: nothing, no failure
        Assert.False(s.Audio.sound!.IsPlaying);
        s.Audio.PlayUiSound(0);
        Assert.True(s.Audio.sound.IsPlaying);
    }

    [Fact]
    public void The_sliders_show_the_stored_switches()
    {
        using var s = new Setup(music: 0, sound: 1);
        var obj = new SceneObject("Options");
        var musicSlider = new SceneObject("Music Slider").AddComponent<Storyloom.Engine.UI.Slider>();
        musicSlider.SceneObject.Transform.SetParent(obj.Transform, false);
        // Starts opposite to the stored switch, so the 0 read below must have been written by
        // MusicSliderInit.
        musicSlider.Value = 1;
        musicSlider.SceneObject.AddComponent<MusicSliderInit>();
        var soundSlider = new SceneObject("Sound Slider").AddComponent<Storyloom.Engine.UI.Slider>();
        soundSlider.SceneObject.AddComponent<SoundSliderInit>();
        s.Run.Step();
        Assert.Equal(0f, musicSlider.Value);
        Assert.Equal(1f, soundSlider.Value);
    }

    [Fact]
    public void A_stat_sound_comes_from_the_loaded_story_bundle()
    {
        using var s = new Setup();
        // The story number is part of the path inside the bundle: 1 leads to stories/story1, and
        // sound 2 to sounds/2.wav.
        game_Data.CurrentHistory = 1;
        AssetBundle.LoadFromMemory(BundleWithSound("assets/stories/story1/main/sounds/2.wav"));
        try
        {
            s.Audio.PlayStoryBundleSound(3); // not in the bundle
            Assert.False(s.Audio.sound!.IsPlaying);
            s.Audio.PlayStoryBundleSound(2);
            Assert.True(s.Audio.sound.IsPlaying);
        }
        finally
        {
            // Loaded bundles outlive the Setup, so they are unloaded even when a check fails;
            // otherwise later tests could find this sound.
            AssetBundle.UnloadAll(true);
        }
    }

    /// <summary>
    /// Builds a story bundle in memory: a zip holding bundle.json, which lists the assets, and one
    /// silent WAV under the given entry name. The name goes into the JSON unescaped, so it must not
    /// contain quotes or backslashes.
    /// </summary>
    private static byte[] BundleWithSound(string entry)
    {
        using var wav = new MemoryStream();
        using (var w = new BinaryWriter(wav, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            const int rate = 8000, samples = 8000;
            // The u8 literals write bare bytes, while a plain string would get a length prefix and
            // break the header. The RIFF size is 36 + 16,000 = 16,036: the rest of the header plus
            // 8000 samples of two bytes.
            w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
            // A 16-byte format block: PCM, one channel, 8000 samples a second. The byte rate that
            // follows is 16,000, with 2 bytes per frame and 16 bits per sample, so the sound lasts
            // one second.
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate);
            w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(samples * 2);
            for (int i = 0; i < samples; i++) w.Write((short)0);
        }
        using var ms = new MemoryStream();
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
            // The first entry is closed before the second is created, because a zip in Create mode
            // allows only one open entry at a time.
            using (var m = zip.CreateEntry("bundle.json").Open())
                m.Write(System.Text.Encoding.UTF8.GetBytes("{\"name\":\"story1_main\",\"assets\":[\"" + entry + "\"]}"));
            using var e = zip.CreateEntry(entry).Open();
            e.Write(wav.ToArray());
        }
        // Read only after the archive is disposed, since that is when the zip directory is
        // written; leaveOpen keeps the stream usable until then.
        return ms.ToArray();
    }
}
