using System.Collections;
using System.Globalization;
using Storyloom.Engine;
using Storyloom.Engine.UI;

namespace Core;

/// <summary>
/// Counts down to a world-clock time once a second, shows what is left and calls back once at zero. Used for the time
/// to the next key and for the end of each game event; a clickable one opens the gifts panel. Hiding its object
/// stops the count; a countdown that was running starts over from a fresh world time when the object is shown.
/// </summary>
public class TimerGifts : Behaviour, IPointerClickHandler
{
    private const string DayUnit = "d ";
    private const string HourUnit = "h";
    private const string Separator = ":";
    private const string LeadingText = "0";

    public SceneObject? timerView;
    public Label? textTimer;
    public bool isClickable;

    private Routine? countdownRoutine;
    private DateTime targetTime;
    private DateTime shownTime;
    private Action? onFinished;
    private bool timerRunning;

    // A countdown asked for while the object was hidden (started, resumed, or stopped by the hiding itself):
    // it starts from a fresh world time when the object is shown again.
    private bool restartWhenShown;

    /// <summary>Opens the main menu's gifts panel; the menu fills it in when it exists.</summary>
    public static Action? OpenGiftsPanel { get; set; }

    public bool IsRunning => timerRunning;

    /// <summary>A countdown routine is live. One that the engine ended (its object was hidden) counts as none.</summary>
    public bool IsCounting => countdownRoutine is { IsDone: false };

    public void StartTimer(DateTime target)
    {
        targetTime = target;
        if (!IsCounting)
        {
            timerRunning = true;
            BeginCountdown();
        }
    }

    public void StartTimerWithCallback(DateTime target, Action callback)
    {
        onFinished = callback;
        StartTimer(target);
    }

    protected override void OnEnable()
    {
        // Hiding the object ended the routine; time went on meanwhile, so count again from a fresh world time.
        if (timerRunning && (restartWhenShown || countdownRoutine is { IsDone: true }))
        {
            BeginCountdown();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !timerRunning)
        {
            return;
        }

        // Time passed while the app was away: start over from a fresh world time.
        if (IsCounting)
        {
            StopRoutine(countdownRoutine);
        }

        countdownRoutine = null;
        BeginCountdown();
    }

    // A routine cannot run on a hidden object: there the countdown waits until the object is shown.
    private void BeginCountdown()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            countdownRoutine = null;
            restartWhenShown = !IsDestroyed;
            return;
        }

        restartWhenShown = false;
        var routine = StartRoutine(CountdownRoutine());
        // A countdown that ended in its first step has cleared the field itself (its call-back may have started
        // the next one): keep only a live routine.
        if (!routine.IsDone)
        {
            countdownRoutine = routine;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isClickable)
        {
            return;
        }

        OpenGiftsPanel?.Invoke();
        Transform.SetAsLastSibling();
    }

    private IEnumerator CountdownRoutine()
    {
        var clock = WorldTime.Instance;
        clock.StartRoutine(clock.SyncTimeRoutine());
        yield return new WaitUntil(() => clock.ready);

        timerView?.SetActive(true);
        shownTime = clock.currentTime;
        while (shownTime < targetTime)
        {
            FormatRemaining(targetTime - shownTime);
            yield return new WaitForSeconds(1f);
            shownTime = shownTime.AddSeconds(1);
        }

        // The routine is cleared before the call-back runs, so a call-back that starts the next countdown gets one.
        var callback = onFinished;
        if (callback != null)
        {
            onFinished = null;
            timerRunning = false;
        }

        countdownRoutine = null;
        timerView?.SetActive(false);
        callback?.Invoke();
    }

    private void FormatRemaining(TimeSpan span)
    {
        if (textTimer != null)
        {
            textTimer.Text = Format(span);
        }
    }

    /// <summary>Days and hours when more than two days are left, else hours:minutes:seconds of two digits each.</summary>
    public static string Format(TimeSpan span)
    {
        if (span.TotalDays > 2)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{span.Days}{DayUnit}{span.Hours}{HourUnit}");
        }

        static string Two(int n)
        {
            var text = n.ToString(CultureInfo.InvariantCulture);
            return text.Length == 1 ? LeadingText + text : text;
        }

        return Two((int)span.TotalHours) + Separator + Two(span.Minutes) + Separator + Two(span.Seconds);
    }
}
