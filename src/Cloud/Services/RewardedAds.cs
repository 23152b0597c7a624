namespace Storyloom.Cloud;

/// <summary>The advertising SDK's rewarded-video callbacks, in the SDK's order.</summary>
public interface IRewardedVideoListener
{
    void OnRewardedVideoLoaded(bool isPrecache);
    void OnRewardedVideoFailedToLoad();
    void OnRewardedVideoShowFailed();
    void OnRewardedVideoShown();
    void OnRewardedVideoFinished(double amount, string currencyName);
    void OnRewardedVideoClosed(bool finished);
    void OnRewardedVideoExpired();
    void OnRewardedVideoClicked();
}

/// <summary>Rewarded video adverts. Callbacks reach the listener on the main thread.</summary>
public interface IRewardedAds
{
    bool IsInitialized { get; }
    void Initialize(string appKey, bool testing, IRewardedVideoListener listener);
    void Cache();
    bool IsLoaded { get; }
    void Show();
}

/// <summary>An advert being shown on the desktop. The game draws an overlay and calls <see cref="Finish"/> when it
/// has run <see cref="Duration"/> (or <see cref="Close"/> if the player closes it early).</summary>
public sealed class AdShowing
{
    private readonly Action<bool> _end;
    private int _ended;

    internal AdShowing(TimeSpan duration, Action<bool> end)
    {
        Duration = duration;
        _end = end;
    }

    public TimeSpan Duration { get; }
    public bool Ended => Volatile.Read(ref _ended) != 0;

    /// <summary>Watched to the end: the reward is paid (finished, then closed).</summary>
    public void Finish()
    {
        if (Interlocked.Exchange(ref _ended, 1) == 0) _end(true);
    }

    /// <summary>Closed before the end: no reward.</summary>
    public void Close()
    {
        if (Interlocked.Exchange(ref _ended, 1) == 0) _end(false);
    }
}

/// <summary>
/// Desktop adverts: a video is "loaded" as soon as it is cached; showing raises <see cref="Showing"/> for the game's
/// overlay. Without a <see cref="Showing"/> handler the advert finishes at once.
/// </summary>
public sealed class DesktopRewardedAds(Action<Action> post) : IRewardedAds
{
    private IRewardedVideoListener? _listener;
    private bool _loaded;

    public TimeSpan Duration { get; set; } = TimeSpan.FromSeconds(3);
    public double RewardAmount { get; set; } = 1;
    public string CurrencyName { get; set; } = "reward";
    public bool IsInitialized => _listener != null;
    public bool IsLoaded => _loaded;

    /// <summary>Raised on the main thread when an advert starts; the game shows an overlay for it.</summary>
    public event Action<AdShowing>? Showing;

    public void Initialize(string appKey, bool testing, IRewardedVideoListener listener) =>
        _listener = listener ?? throw new ArgumentNullException(nameof(listener));

    public void Cache()
    {
        if (_listener == null || _loaded) return;
        post(() =>
        {
            _loaded = true;
            _listener.OnRewardedVideoLoaded(false);
        });
    }

    public void Show()
    {
        if (_listener == null) return;
        var l = _listener;
        if (!_loaded)
        {
            post(l.OnRewardedVideoShowFailed);
            return;
        }
        _loaded = false;
        post(() =>
        {
            l.OnRewardedVideoShown();
            var showing = new AdShowing(Duration, finished => post(() =>
            {
                if (finished) l.OnRewardedVideoFinished(RewardAmount, CurrencyName);
                l.OnRewardedVideoClosed(finished);
            }));
            var handlers = Showing;
            if (handlers == null) showing.Finish();
            else handlers(showing);
        });
    }
}

/// <summary>Adverts for tests: callbacks run at once; the outcomes are set by the test.</summary>
public sealed class ScriptedRewardedAds : IRewardedAds
{
    public enum ShowOutcome { Finished, Closed, ShowFailed }

    private IRewardedVideoListener? _listener;
    public bool LoadSucceeds { get; set; } = true;
    public ShowOutcome NextShow { get; set; } = ShowOutcome.Finished;
    public double RewardAmount { get; set; } = 1;
    public int CacheCalls { get; private set; }
    public int ShowCalls { get; private set; }
    public string? AppKey { get; private set; }
    public bool Testing { get; private set; }
    public bool IsInitialized => _listener != null;
    public bool IsLoaded { get; private set; }

    public void Initialize(string appKey, bool testing, IRewardedVideoListener listener)
    {
        AppKey = appKey;
        Testing = testing;
        _listener = listener;
    }

    public void Cache()
    {
        CacheCalls++;
        if (_listener == null) return;
        IsLoaded = LoadSucceeds;
        if (LoadSucceeds) _listener.OnRewardedVideoLoaded(false);
        else _listener.OnRewardedVideoFailedToLoad();
    }

    public void Show()
    {
        ShowCalls++;
        if (_listener == null) return;
        if (!IsLoaded || NextShow == ShowOutcome.ShowFailed)
        {
            _listener.OnRewardedVideoShowFailed();
            return;
        }
        IsLoaded = false;
        _listener.OnRewardedVideoShown();
        bool finished = NextShow == ShowOutcome.Finished;
        if (finished) _listener.OnRewardedVideoFinished(RewardAmount, "reward");
        _listener.OnRewardedVideoClosed(finished);
    }
}
