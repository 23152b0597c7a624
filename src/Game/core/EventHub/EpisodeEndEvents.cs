namespace Core;

// End of an episode: raised by the end screen, stored by the story cloud writer.
public static partial class EventHub
{
    /// <summary>The episode's end-screen reward state: 0 none, 1 episode reward, 2 advert bonus as well.</summary>
    private static Action<int>? OnEpisodeRewardStateChanged;
    public static void SubscribeEpisodeRewardStateChanged(Action<int> handler) => Add(ref OnEpisodeRewardStateChanged, handler);
    public static void UnsubscribeEpisodeRewardStateChanged(Action<int> handler) => Remove(ref OnEpisodeRewardStateChanged, handler);
    public static void RaiseEpisodeRewardStateChanged(int state) => Volatile.Read(ref OnEpisodeRewardStateChanged)?.Invoke(state);

    /// <summary>On leaving the end screen the player stands at the story's end position (always true).</summary>
    private static Action<bool>? OnEpisodeCompletedFlag;
    public static void SubscribeEpisodeCompletedFlag(Action<bool> handler) => Add(ref OnEpisodeCompletedFlag, handler);
    public static void UnsubscribeEpisodeCompletedFlag(Action<bool> handler) => Remove(ref OnEpisodeCompletedFlag, handler);
    public static void RaiseEpisodeCompletedFlag(bool completed) => Volatile.Read(ref OnEpisodeCompletedFlag)?.Invoke(completed);

    /// <summary>In that case, the story's completion bonus was not taken yet (always true).</summary>
    private static Action<bool>? OnEpisodeBonusFlag;
    public static void SubscribeEpisodeBonusFlag(Action<bool> handler) => Add(ref OnEpisodeBonusFlag, handler);
    public static void UnsubscribeEpisodeBonusFlag(Action<bool> handler) => Remove(ref OnEpisodeBonusFlag, handler);
    public static void RaiseEpisodeBonusFlag(bool bonus) => Volatile.Read(ref OnEpisodeBonusFlag)?.Invoke(bonus);

    /// <summary>The player leaves the end screen with Continue (not in date mode).</summary>
    private static Action? OnEpisodeFinished;
    public static void SubscribeEpisodeFinished(Action handler) => Add(ref OnEpisodeFinished, handler);
    public static void UnsubscribeEpisodeFinished(Action handler) => Remove(ref OnEpisodeFinished, handler);
    public static void RaiseEpisodeFinished() => Volatile.Read(ref OnEpisodeFinished)?.Invoke();
}
