using Storyloom.Cloud;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The central state of a run and of the player's cloud account. One object lives in the boot scene, makes
/// itself the only instance and survives every scene load. Most state is static so that every component
/// reads and writes it directly; the rest belongs to the one object, reached through <see cref="Instance"/>.
/// The cloud routines are spread over the other game_Data files by area.
/// </summary>
public partial class game_Data : Behaviour
{
    // ---- Static state -------------------------------------------------------------------------------

    private static game_Data? s_instance;

    /// <summary>The one live object; set when it is created. Asking before that is a programming error.</summary>
    public static game_Data Instance =>
        s_instance ?? throw new InvalidOperationException("The game state object has not been created yet.");

    /// <summary>Whether the game state object exists (and is not destroyed).</summary>
    public static bool HasInstance => s_instance is { IsDestroyed: false };

    /// <summary>Id of the signed-in cloud user; first segment of every account path. Never logged.</summary>
    public static string? UID;
    /// <summary>Snapshot of the whole user node, read once per account load.</summary>
    public static DataSnapshot? DBSnapshot;
    /// <summary>Handshake flag of staged loads: a stage clears it, the awaited step sets it.</summary>
    public static bool _isDataComplete;
    /// <summary>One record per catalogue story; index = story number - 1.</summary>
    public static StoryProgressRecord[]? HistoriesDataGame;
    public static int HistorysCount;
    /// <summary>1-based number of the current story.</summary>
    public static int CurrentHistory;
    /// <summary>Hero section number used in save-slot paths.</summary>
    public static int CurrentHero = 1;
    /// <summary>Mode of the story scene: 0 play, 1 wardrobe, 2 gallery.</summary>
    public static int NumberStatusBundles;
    /// <summary>Usable save slots of every story; set only by <see cref="ApplySlotCount"/> (and the reset).</summary>
    public static int BaseSlotCount = 2;

    /// <summary>Slot count in debug mode.</summary>
    public const int MaxSlotCount = 10;

    /// <summary>The one rule of the slot count: every slot in debug mode, else the subscription's count when it
    /// has one; otherwise the count stays as it is.</summary>
    public static void ApplySlotCount()
    {
        if (Debugers.Debuger.debugMode) BaseSlotCount = MaxSlotCount;
        else if (x_AddSlot != 0) BaseSlotCount = x_AddSlot;
    }
    /// <summary>Language number 1 to 13 (<see cref="UI.Languages"/> value + 1).</summary>
    public static int currentLang;
    public static int musicOn;
    public static int soundOn;

    /// <summary>The three balances in masked form (<see cref="CounterMask"/>).</summary>
    public static string? rubies_count;
    public static string? keys_count;
    public static string? pearls_count;
    public static int pearlsAll_count;
    public static int pearlsSpentLuckyDrop_count;
    public static int attemptsLuckyDrops;
    public static bool IsWinClothesByLuckyDrops;
    public static int attemptsDateGame;
    public static bool IsWinDate;
    public static int ratingTime;
    public static bool RatingVisible;
    /// <summary>Server time (Unix seconds) at which the current advert cool-down started.</summary>
    public static ulong AdsTime;
    /// <summary>Server time (Unix seconds) of the last key refill step.</summary>
    public static ulong KeyTime;
    /// <summary>Last known server time, Unix seconds.</summary>
    public static ulong CurrentTime;
    public static bool getBonus;
    public static int currentBonusDay;
    public static int currentDayNetwork;
    public static int lastBonusDay;
    public static int lastDaysNetwork;
    public static bool getBonusSubscription;
    public static bool x2_RubiesPerAds;
    public static bool x2_RubiesPerSeries;
    public static bool x2_PearlsPerSeries;
    public static int x_AddSlot;
    public static int x_AddCountAds;
    public static bool AdsIsLoad;

    // ---- Instance state ------------------------------------------------------------------------------

    /// <summary>Free mode, on while a Rubies game event runs.</summary>
    public bool freeMode;
    /// <summary>Hidden pearls may drop, on while a Pearls game event runs.</summary>
    public bool gemDropEnabled;
    public bool storyStarted;
    public int adViewsUsed;
    public int dateGameCounter;
    public string? dateEntriesText;
    /// <summary>A date from the date library is being played: switches asset paths, save paths and rewards.</summary>
    public bool dateMode;
    public StoryLibraryEntry? currentDateEntry;
    public bool menuSceneLoaded;
    /// <summary>The authentication-error panel (a scene value).</summary>
    public SceneObject? authenticationErrorPanel;
    /// <summary>The first-language menu (a scene value, may be unset).</summary>
    public SceneObject? FirstLangMenu;
    public int rubiesForNewUser = 300;
    public int keysForNewUser = 5;
    public int pearlsForNewUser = 40;
    /// <summary>Change notifications of the balances with the new decoded value as text.</summary>
    public Action<string>? UpdateRubies;
    public Action<string>? UpdatePearls;
    public Action<string>? UpdateKeys;
    /// <summary>Client id handed to the web-account sign-in; the cloud sign-in checks tokens against it.</summary>
    public string signInClientId = CloudSettings.ClientId;
    /// <summary>Web-account sign-in configuration: web client id = <see cref="signInClientId"/>, id token requested.</summary>
    public AccountSignInConfiguration? signInConfig;
    public CloudAuth? cloudAuth;
    /// <summary>The cloud user the game last saw.</summary>
    public CloudUser? cloudUser;
    /// <summary>Root of the cloud database; the user node is its child <see cref="UID"/>.</summary>
    public DatabaseReference? databaseRoot;
    /// <summary>Task of the most recently started cloud request of any game_Data routine.</summary>
    public Task? lastCloudTask;
    public int loadedStoryCount;
    public int storyCountToLoad;
    public bool statsLoaded;
    public bool slotCopyDone;
    /// <summary>Number of highest choice lines the choice-log trim leaves in the cloud.</summary>
    public int keptChoiceLines = 5;
    public int carriedSpentCount;
    /// <summary>Key of the user-node child that holds <see cref="adViewsUsed"/>.</summary>
    public string adViewsKey = CloudKeys.AdViewsKey;
    public Routine? menuSwitchRoutine;
    public Routine? debugFlagRoutine;

    static game_Data() => EngineLoop.OnReset += ResetStatics;

    /// <summary>Back to the state of a fresh process (the engine's reset, between tests).</summary>
    internal static void ResetStatics()
    {
        s_instance = null;
        UID = null;
        DBSnapshot = null;
        _isDataComplete = false;
        HistoriesDataGame = null;
        HistorysCount = CurrentHistory = NumberStatusBundles = currentLang = musicOn = soundOn = 0;
        CurrentHero = 1;
        BaseSlotCount = 2;
        rubies_count = keys_count = pearls_count = null;
        pearlsAll_count = pearlsSpentLuckyDrop_count = attemptsLuckyDrops = attemptsDateGame = ratingTime = 0;
        IsWinClothesByLuckyDrops = IsWinDate = RatingVisible = false;
        AdsTime = KeyTime = CurrentTime = 0;
        getBonus = getBonusSubscription = false;
        currentBonusDay = currentDayNetwork = lastBonusDay = lastDaysNetwork = 0;
        x2_RubiesPerAds = x2_RubiesPerSeries = x2_PearlsPerSeries = false;
        x_AddSlot = x_AddCountAds = 0;
        AdsIsLoad = false;
        s_countDBProcessing = 0;
        s_countEpoch++; // a write of the old run that completes later must not count down the new one
        s_remasked = null;
    }

    // ---- Life cycle ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        // The first game_Data always survives; a copy in a reloaded boot scene removes itself.
        if (HasInstance && s_instance != this)
        {
            World.Destroy(SceneObject);
            return;
        }
        World.KeepAcrossLoads(SceneObject);
        s_instance = this;
    }

    protected override void Start()
    {
        EventHub.SubscribeKeysChanged(HandleKeysChanged);
    }

    protected override void OnApplicationPause(bool pause)
    {
        // The no-connection watchdog stops game time; coming back from a pause restarts it.
        if (!pause) GameTime.TimeScale = 1f;
    }

    protected override void OnDisable()
    {
        if (DBSnapshot is not null) UnsubscribeCurrencyListeners();
        EventHub.UnsubscribeLanguageSelected(HandleLanguageSelected);
    }

    protected override void OnDestroy()
    {
        EventHub.UnsubscribeLanguageSelected(HandleLanguageSelected);
        EventHub.UnsubscribeKeysChanged(HandleKeysChanged);
        DropSignInHandlers();
    }

    /// <summary>Removes this object's value listeners of keys, rubies and pearls (game_Data.Wallet.cs).</summary>
    partial void UnsubscribeCurrencyListeners();

    // ---- Masked counters -----------------------------------------------------------------------------

    // The change of mask the balances were last carried across (from, to).
    private static (int From, int To)? s_remasked;

    /// <summary>Re-encodes the three balances, held under <paramref name="oldMask"/>, for the current mask.
    /// A new mask already carries them over; asking again for the same change does nothing, since a second
    /// re-encode would leave them under neither mask.</summary>
    internal static void RemaskCounters(int oldMask)
    {
        int current = CounterMask.mask;
        if (oldMask == current || s_remasked == (oldMask, current)) return;
        rubies_count = CounterMask.Remask(rubies_count, oldMask);
        keys_count = CounterMask.Remask(keys_count, oldMask);
        pearls_count = CounterMask.Remask(pearls_count, oldMask);
        s_remasked = (oldMask, current);
    }

    // ---- Counted writes ------------------------------------------------------------------------------

    private static int s_countDBProcessing;
    private static int s_countEpoch;

    /// <summary>Number of counted cloud writes in flight; the end screen waits while it is above 0. It is
    /// changed only through <see cref="BeginCountedWrite"/>, <see cref="EndCountedWrite"/> and
    /// <see cref="ResetCountDBProcessing"/>, so no caller can drive it below 0.</summary>
    public static int _countDBProcessing => s_countDBProcessing;

    /// <summary>Sets the count back to 0 (the story player does when a play scene starts, dropping counts left
    /// by routines stopped with an earlier scene). Writes still in flight then no longer count down: they can
    /// neither drive the count below 0 nor cancel a newer write's count.</summary>
    public static void ResetCountDBProcessing()
    {
        s_countDBProcessing = 0;
        s_countEpoch++;
    }

    /// <summary>A counted write in flight, to be handed back to <see cref="EndCountedWrite"/> once.</summary>
    public sealed class CountedWrite
    {
        internal readonly int Epoch;
        internal bool Ended;
        internal CountedWrite(int epoch) => Epoch = epoch;
    }

    /// <summary>Counts a write that is about to start.</summary>
    public static CountedWrite BeginCountedWrite()
    {
        s_countDBProcessing++;
        return new CountedWrite(s_countEpoch);
    }

    /// <summary>Counts a write down once it has completed, unless the counter was set since it began.</summary>
    public static void EndCountedWrite(CountedWrite write)
    {
        if (write.Ended) return;
        write.Ended = true;
        if (write.Epoch == s_countEpoch && s_countDBProcessing > 0) s_countDBProcessing--;
    }
}
