using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Storyloom.Engine;

/// <summary>
/// The sound output. In the window the audio device opens on the first sound and a raw PCM stream pulls mixed
/// frames from the audio thread. Headless, in CI, or with <c>STORYLOOM_AUDIO=off</c> there is no device and
/// sources advance with real frame time, silently.
/// </summary>
internal static class AudioOutput
{
    public const int SampleRate = 48000;

    private static bool s_tried;
    private static bool s_open;
    private static AudioStream s_stream;

    static AudioOutput() => EngineLoop.OnReset += ResetState;

    /// <summary>True while sound goes to an audio device.</summary>
    public static bool HasDevice => s_open;

    /// <summary>Overall volume, 0..1 (the listener's volume).</summary>
    public static float MasterVolume
    {
        get => AudioMixer.MasterVolume;
        set => AudioMixer.MasterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    /// <summary>Holds every source where it is (the listener's pause).</summary>
    public static bool Paused
    {
        get => AudioMixer.AllPaused;
        set => AudioMixer.AllPaused = value;
    }

    /// <summary>The environment switch turns the device off ("off", "0", "false", "none").</summary>
    public static bool DisabledByEnvironment => EngineSettings.AudioOff;

    /// <summary>Opens the device once, on the first sound played in a window.</summary>
    internal static void EnsureDevice()
    {
        if (s_tried) return;
        if (EngineLoop.IsHeadless || DisabledByEnvironment) return; // may be tried again once a window is up
        s_tried = true;
        try
        {
            Open();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            Log.Warning($"No audio device ({e.Message}); sounds keep their timing silently.");
            s_open = false;
        }
    }

    private static unsafe void Open()
    {
        if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("The audio device did not open; sounds keep their timing silently.");
            return;
        }
        // A short buffer keeps taps and their sounds together; the mixer fills it from the audio thread.
        Raylib.SetAudioStreamBufferSizeDefault(1024);
        s_stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(s_stream))
        {
            Log.Warning("The audio stream did not open; sounds keep their timing silently.");
            Raylib.CloseAudioDevice();
            return;
        }
        Raylib.SetAudioStreamCallback(s_stream, &Fill);
        Raylib.PlayAudioStream(s_stream);
        s_open = true;
        // The audio thread calls into managed code: stop it before the runtime goes away.
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Shutdown();
        Log.Info("Audio device open.");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void Fill(void* buffer, uint frames)
    {
        try
        {
            AudioMixer.Render(new Span<float>(buffer, (int)frames * 2), (int)frames, SampleRate);
        }
        catch
        {
            // Never let an exception reach the audio thread's native caller: play silence.
            new Span<float>(buffer, (int)frames * 2).Clear();
        }
    }

    /// <summary>Closes the device (also done at process exit).</summary>
    public static void Shutdown()
    {
        if (!s_open) return;
        s_open = false;
        try
        {
            Raylib.StopAudioStream(s_stream);
            Raylib.UnloadAudioStream(s_stream);
            Raylib.CloseAudioDevice();
        }
        catch (Exception e)
        {
            Log.Warning($"Closing the audio device: {e.Message}");
        }
    }

    private static void ResetState()
    {
        AudioMixer.Clear();
        AudioMixer.MasterVolume = 1f;
        AudioMixer.AllPaused = false;
        if (!s_open) s_tried = false;
    }
}

/// <summary>Without a device, moves the voices on with the frame's real time; reaps finished voices.</summary>
internal sealed class AudioSystem : IEngineSystem
{
    private static readonly AudioSystem s_instance = new();

    internal static void Ensure() => MotionSystems.Ensure(s_instance, MotionSystems.AudioOrder);

    public void Tick()
    {
        if (!AudioOutput.HasDevice) AudioMixer.AdvanceSilently(GameTime.UnscaledDeltaTime);
        AudioMixer.RemoveFinished();
    }
}
