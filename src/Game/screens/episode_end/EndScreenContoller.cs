/*
 * Runs the end of an episode, from paying the reward to leaving for the menu. Start finds the
 * story's progress record, applies subscriber doubling, pays the episode reward, and only then
 * fills the currency and stat rows, since they show the results. The record's reward state guards
 * both payments: 0 is unpaid, 1 is episode reward paid, 2 is advert reward paid as well. An advert
 * finished through AdsEndScreen comes back over EventHub to GrantAdReward. ContinueGame starts a
 * routine that records the episode, resets that state, waits for pending writes and leaves.
 */
using System.Collections;
using System.Globalization;
using Core;
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace UI;

/// <summary>
/// The end of an episode: grants its reward once, offers the advert reward, shows what was earned beside the
/// balances and the story's stats, takes a one-to-five star rating and, on Continue, records the episode, waits
/// (bounded) for the pending cloud writes and returns to the menu with the story preselected.
/// </summary>
public sealed class EndScreenContoller : Behaviour
{
    public const string SavePicturePrefix = "Stories/Story";
    public const string SavePictureSuffix = "/EndImage";
    public const string ScreenSprite = "ui/end_screen.png";
    public const string AdButtonSprite = "ui/end_ad_button.png";
    public const string ContinueSprite = "ui/end_continue.png";
    public const string TitlePrefix = "ui/end_title_";
    public const string RowSprite = "ui/stat_row.png";
    public const string StarPrefix = "Icons/star";
    public const string AdLabelPrefix = "+";
    public const string RatingEventPrefix = "EpisodeRating_";
    public const string RatingEventSeparator = "_";
    public const string RatingParameter = "rating";

    /// <summary>Hidden pearls collected in this episode (none until hidden pearls can be collected).</summary>
    public static Func<HiddenGemManager?, int> CollectedPearls = _ => 0;

    public Image? screenImage;
    public Image? backGround_img;
    public Image? _imageSave;
    public Button? nextButton;
    public Label? nextButtonText;
    public SceneObject? parentForStats;
    public SceneObject? statRowTemplate;
    public CurrencyEndObject? currencyRowTemplate;
    public Button? adsRubyButton;
    public Label? adsText;
    public HiddenGemManager? hiddenGemManager;
    public SceneObject? loadIndicator;
    public SceneObject? ratingStars;

    /// <summary>
    /// Base amounts, changed in place by ApplySubscriberDoubling; payments and displayed figures
    /// both read them afterwards.
    /// </summary>
    public int rubiesPerEpisode = 2;
    public int rubiesLastEpisode = 100;
    public int rubiesPerAd = 2;
    public int pearlsPerEpisode = 1;
    /// <summary>
    /// Amounts shown as earned in this episode, not balances. ShowEarnedCurrencies works them out
    /// again from the reward state.
    /// </summary>
    public int shownRubies;
    public int shownPearls;
    public int chosenRating;
    public float spinDuration = 1f;
    public float wideAspect = 0.6f;
    public AdsEndScreen? adsEndScreen;
    public CurrencyEndObject? currencyRow;
    public Tween? spinTween;
    public StoryProgressRecord? record;
    /// <summary>
    /// Set by the first press of Continue and not cleared, so further presses can't finish the
    /// episode twice.
    /// </summary>
    public bool leaving;

    /// <summary>
    /// In this mode the episode reward is skipped and leaving saves through game_Data instead of
    /// raising the episode events.
    /// </summary>
    private bool DateMode => game_Data.HasInstance && game_Data.Instance.dateMode;

    /// <summary>
    /// Both season and episode must be at their maximum. Without a record it is false.
    /// </summary>
    private bool LastEpisode => record is { } r && r.currentSeason == r.maxSeasonCount && r.currentSeries == r.maxSeriesCount;

    /// <summary>
    /// The first episode earns pearls only if the record's seasonCount is above 1; later episodes
    /// earn them in any case. With seasonCount 1, episode 1 gives none and episode 2 does.
    /// </summary>
    private bool EarnsPearls => record is { } r && (r.currentSeries > 1 || r.seasonCount > 1);

    /// <summary>
    /// Lives in the progress record, not on this screen, so opening the screen again still finds
    /// what was paid. Without a record it reads 0 and writes are dropped.
    /// </summary>
    private int RewardState
    {
        get => record?.episodeRewardState ?? 0;
        set { if (record != null) record.episodeRewardState = value; }
    }

    protected override void Awake() => adsEndScreen ??= GetComponent<AdsEndScreen>();

    /// <summary>
    /// The order carries the logic: the record is needed by all later steps, doubling must precede
    /// any payment, and payment must precede the currency row, which reads the balances as it is
    /// drawn.
    /// </summary>
    protected override void Start()
    {
        SetUpScreen();
        // The subscription key only opens the way; the separate x2 flags decide which amounts
        // grow.
        if (game_Data.DBSnapshot?.HasChild(CloudKeys.SubscriptionKey) == true) ApplySubscriberDoubling();
        EventHub.SubscribeRewardedAdCompleted(GrantAdReward);
        if (!DateMode) GrantEpisodeReward();
        SetUpAdButton();
        ShowEarnedCurrencies();
        BuildStatRows();
        EaseInRows();
    }

    // The rows grow into place after the panel, then the stats' effects play.
    private void EaseInRows()
    {
        if (parentForStats == null) return;
        var t = parentForStats.Transform;
        // Takes the scale SetUpScreen may have reduced as the target: on a wide screen the rows
        // grow from 0.68 to 0.85, not to 1. It therefore has to run after SetUpScreen.
        var end = t.LocalScale;
        t.LocalScale = end * 0.8f;
        t.TweenScale(end, 0.5f).SetDelay(0.2f).SetEase(Ease.OutBack).SetLink(parentForStats)
            .OnComplete(() =>
            {
                // Runs when the growth ends, and only if the story has stats to animate.
                if (record?.stats is { Length: > 0 }) parentForStats.GetComponent<Effects.StatsAnimationControl>()?.VisibleEndAnimation();
            });
    }

    /// <summary>
    /// Ends the endless spinner and drops the advert subscription made in Start, so an advert
    /// finishing later can't pay through a closed screen.
    /// </summary>
    protected override void OnDisable()
    {
        spinTween?.Kill();
        spinTween = null;
        EventHub.UnsubscribeRewardedAdCompleted(GrantAdReward);
    }

    private void SetUpScreen()
    {
        // Wider screens get smaller rows: 3:4 (0.75) passes the 0.6 limit, while 9:16 (0.5625)
        // keeps the full size.
        if (parentForStats != null && Camera.Main is { } camera && camera.Aspect >= wideAspect)
            parentForStats.Transform.LocalScale = new System.Numerics.Vector3(0.85f, 0.85f, 1f);
        loadIndicator?.SetActive(false);
        int story = game_Data.CurrentHistory;
        // Story 3 loads "Stories/Story3/EndImage"; if there is none, the picture already set
        // stays.
        if (_imageSave != null)
            _imageSave.Sprite = Resources.LoadSprite(SavePicturePrefix + Dec(story) + SavePictureSuffix) ?? _imageSave.Sprite;
        var records = game_Data.HistoriesDataGame;
        // Story numbers count from 1, so story 3 is at index 2. A number outside the array gives
        // no record: nothing is paid and no stats are shown, but Continue still leaves.
        record = records != null && story >= 1 && story <= records.Length ? records[story - 1] : null;
        if (record == null) Log.Error($"The end screen has no progress record for story {Dec(story)}.");
        Skin(screenImage, ScreenSprite);
        Skin(adsRubyButton?.GetComponent<Image>(), AdButtonSprite);
        Skin(nextButton?.GetComponent<Image>(), ContinueSprite);
        Skin(backGround_img, TitlePrefix + Dec(game_Data.currentLang) + ".png");
        // Zero alpha counts as no colour chosen, which would otherwise make the button text
        // invisible.
        if (nextButtonText != null && record != null && record.hintColor.A > 0) nextButtonText.Color = record.hintColor;
    }

    /// <summary>A sprite of the story's first bundle, or null.</summary>
    public static Sprite? StorySprite(string name)
    {
        // Null when the bundle is absent, unloaded or lacks the path, and Skin then leaves the
        // image alone. The unloaded test has to come before the bundle is asked for anything.
        var bundle = series_data.BundleAt(0);
        if (bundle == null || bundle.IsUnloaded) return null;
        var path = StoryNames.MainTable(game_Data.CurrentHistory, name);
        return bundle.Contains(path) ? bundle.LoadAsset<Sprite>(path) : null;
    }

    // The built-in look stays where the story has no such sprite.
    private static void Skin(Image? image, string name)
    {
        if (image != null && StorySprite(name) is { } sprite)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }

    /// <summary>
    /// Changes the amounts in place, so each further call would raise them again; Start calls it
    /// once.
    /// </summary>
    public void ApplySubscriberDoubling()
    {
        if (game_Data.x2_RubiesPerAds) rubiesPerAd *= 2;
        if (game_Data.x2_RubiesPerSeries)
        {
            // The last episode isn't doubled but gains the doubled ordinary reward: 2 becomes 4,
            // then 100 becomes 104. Swapping the two lines would give 102.
            rubiesPerEpisode *= 2;
            rubiesLastEpisode += rubiesPerEpisode;
        }
        if (game_Data.x2_PearlsPerSeries) pearlsPerEpisode *= 2;
    }

    private void GrantEpisodeReward()
    {
        // Any state other than 0 means this episode has been paid, for instance when the screen is
        // opened a second time.
        if (record == null || RewardState != 0) return;
        // Marked as paid and announced before the balances change.
        RewardState = 1;
        EventHub.RaiseEpisodeRewardStateChanged(1);
        if (!LastEpisode)
        {
            AddRubies(rubiesPerEpisode);
        }
        else
        {
            // With the story's bonus taken in an earlier play-through, the last episode earns what any other does
            // (the amount the row shows).
            shownRubies = record.episodeBonusTaken ? rubiesPerEpisode : rubiesLastEpisode;
            AddRubies(shownRubies);
        }
        if (EarnsPearls)
        {
            // The spendable balance is kept encoded and must be decoded before adding, while the
            // running total is a plain number. Each has its own event, so both must be raised.
            shownPearls = pearlsPerEpisode;
            game_Data.pearls_count = CounterMask.EncodeCounter(CounterMask.DecodeCounter(game_Data.pearls_count) + pearlsPerEpisode);
            game_Data.pearlsAll_count += pearlsPerEpisode;
            EventHub.RaisePearlsChanged();
            EventHub.RaisePearlsTotalChanged();
        }
    }

    /// <summary>
    /// The stored count is encoded, so adding to it directly would corrupt it: decode, add, encode,
    /// then tell the listeners.
    /// </summary>
    private static void AddRubies(int amount)
    {
        game_Data.rubies_count = CounterMask.EncodeCounter(CounterMask.DecodeCounter(game_Data.rubies_count) + amount);
        EventHub.RaiseRubiesChanged();
    }

    private void SetUpAdButton()
    {
        if (adsText != null) adsText.Text = AdLabelPrefix + Dec(rubiesPerAd);
        adsEndScreen?.AnimateAdsButton();
        // A reopened screen whose advert reward is already paid offers no second advert.
        if (RewardState == 2) adsRubyButton?.SceneObject.SetActive(false);
    }

    /// <summary>The advert reward, once per episode: a second completion (a doubled listener, a second advert)
    /// finds the state at 2 and grants nothing.</summary>
    public void GrantAdReward()
    {
        // Checks only for 2, so the advert also pays in date mode, where the episode reward was
        // skipped and the state may still be 0.
        if (record == null || RewardState == 2) return;
        AddRubiesQuiet(rubiesPerAd);
        adsRubyButton?.SceneObject.SetActive(false);
        EventHub.RaiseRubiesChanged();
        // Has to be set before ShowEarnedCurrencies, which adds the advert's rubies only when it
        // reads 2.
        RewardState = 2;
        if (!DateMode) EventHub.RaiseEpisodeRewardStateChanged(2);
        ShowEarnedCurrencies();
    }

    /// <summary>
    /// Raises no event, so the caller can hide the button first and announce the new balance
    /// itself.
    /// </summary>
    private static void AddRubiesQuiet(int amount) =>
        game_Data.rubies_count = CounterMask.EncodeCounter(CounterMask.DecodeCounter(game_Data.rubies_count) + amount);

    private void ShowEarnedCurrencies()
    {
        // The row is created on the first call only; the call after an advert refreshes the same
        // one. It goes last among its siblings, below the stats.
        if (currencyRow == null && currencyRowTemplate != null && parentForStats != null)
        {
            currencyRow = World.Instantiate(currencyRowTemplate, parentForStats);
            currencyRow.SceneObject.SetActive(true);
            currencyRow.Transform.LocalScale = new System.Numerics.Vector3(1f, 1f, 1f);
            currencyRow.Transform.SetAsLastSibling();
        }
        if (record == null) return;
        if (!DateMode)
        {
            // Derived from the state instead of added up, so repeated calls give the same figure.
            // With the base amounts, an ordinary episode shows 2, or 4 after an advert; a last
            // episode shows 100, or 102. A last episode whose bonus was already taken counts as
            // ordinary.
            if (!LastEpisode || record.episodeBonusTaken)
                shownRubies = rubiesPerEpisode + (RewardState == 2 ? rubiesPerAd : 0);
            else if (RewardState == 1) shownRubies = rubiesLastEpisode;
            else if (RewardState == 2) shownRubies = rubiesLastEpisode + rubiesPerAd;
            if (EarnsPearls) shownPearls = pearlsPerEpisode + CollectedPearls(hiddenGemManager);
        }
        else if (RewardState == 2)
        {
            // In date mode only the advert pays, so before it both figures stay at 0.
            shownRubies = rubiesPerAd;
        }
        currencyRow?.ShowCurrencies(StorySprite(RowSprite), shownRubies, shownPearls);
    }

    private void BuildStatRows()
    {
        if (record?.stats is not { } stats || statRowTemplate == null || parentForStats == null) return;
        // Runs backwards because each row is put first. With three stats, row 2 is placed, then 1
        // above it, then 0, which ends as 0, 1, 2 with the currency row still at the bottom.
        for (int i = stats.Length - 1; i >= 0; i--)
        {
            var row = World.Instantiate(statRowTemplate, parentForStats);
            row.SetActive(true);
            StatRows.Fill(row, game_Data.CurrentHistory, 0, i);
            row.Transform.SetAsFirstSibling();
            row.Transform.LocalScale = new System.Numerics.Vector3(1f, 1f, 1f);
        }
    }

    /// <summary>
    /// A rating of 3 gives the first three stars "Icons/star1" and the rest "Icons/star0"; a
    /// missing picture keeps the old one. Without the star row the choice isn't stored.
    /// </summary>
    public void Rating(int rating)
    {
        if (ratingStars == null) return;
        for (int i = 0; i < 5 && i < ratingStars.Transform.ChildCount; i++)
        {
            var star = ratingStars.Transform.GetChild(i).SceneObject.GetComponent<Image>();
            if (star != null) star.Sprite = Resources.LoadSprite(StarPrefix + (i < rating ? "1" : "0")) ?? star.Sprite;
        }
        chosenRating = rating;
    }

    public void ContinueGame()
    {
        if (leaving) return;
        leaving = true;
        StartRoutine(LeaveEpisodeRoutine());
    }

    private IEnumerator LeaveEpisodeRoutine()
    {
        if (_imageSave != null)
        {
            _imageSave.SceneObject.SetActive(true);
            _imageSave.Transform.SetAsLastSibling();
        }
        if (nextButton != null) nextButton.Interactable = false;
        if (DateMode)
        {
            game_Data.Instance.SaveEndOfSeriesState();
        }
        else if (record != null)
        {
            // Both flags are raised before the episode-finished event, while the record still
            // describes the episode being closed. The bonus flag goes out only if the bonus wasn't
            // taken before.
            if (LastEpisode)
            {
                EventHub.RaiseEpisodeCompletedFlag(true);
                if (!record.episodeBonusTaken) EventHub.RaiseEpisodeBonusFlag(true);
            }
            EventHub.RaiseEpisodeFinished();
            // Back to unpaid, so that the next episode of this story can earn its reward; left at
            // 1 or 2, GrantEpisodeReward would skip it.
            RewardState = 0;
            EventHub.RaiseEpisodeRewardStateChanged(0);
        }
        // Started after the end picture was moved to the front, so that the spinner isn't placed
        // behind it.
        StartLoadIndicator();
        // Comes after the changes above, so that the writes they cause are among those waited for.
        yield return PlayExit.WaitForPendingWrites("leaving the episode");
        if (record != null)
        {
            // Story 3, season 1, episode 4 is reported as "EpisodeRating_3_1_4", with a rating of
            // 0 when no star was chosen.
            string name = RatingEventPrefix + Dec(game_Data.CurrentHistory) + RatingEventSeparator
                + Dec(record.currentSeason) + RatingEventSeparator + Dec(record.currentSeries);
            AnalyticsManager.ReportNamedValue(name, RatingParameter, Dec(chosenRating));
        }
        PlayExit.Leave(DateMode);
    }

    private void StartLoadIndicator()
    {
        if (loadIndicator == null) return;
        loadIndicator.SetActive(true);
        loadIndicator.Transform.SetAsLastSibling();
        spinTween = Spin(loadIndicator, spinDuration);
    }

    /// <summary>An endless linear turn of -360 degrees every <paramref name="seconds"/>.</summary>
    public static Tween Spin(SceneObject indicator, float seconds) =>
        indicator.Transform.TweenRotateZ(-360f, seconds).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetLink(indicator);

    /// <summary>
    /// Culture-independent digits, because the results become parts of resource paths and event
    /// names.
    /// </summary>
    private static string Dec(int value) => value.ToString(CultureInfo.InvariantCulture);
}
