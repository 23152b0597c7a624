using Audio;

namespace GameLogic;

/// <summary>The story player's sound calls answered by the audio manager, when one is alive.</summary>
public sealed class AudioManagerSound : IStoryAudio
{
    private static AudioManager? Manager => AudioManager.HasInstance ? AudioManager.Instance : null;

    public void PlayMusicTrack(int number) => Manager?.PlayMusicTrack(number);

    public void FadeOutMusic() => Manager?.FadeOutMusic();

    public void StopMusic() => Manager?.StopMusic();

    public void PlayStorySound(int number, bool loop) => Manager?.PlayStorySound(number, loop);

    public void StopLoopSound() => Manager?.StopLoopSound();

    public void PlayUiSound(int index) => Manager?.PlayUiSound(index);
}
