using System.Collections;
using System.Globalization;
using Storyloom.Engine;
using UI;

namespace Core;

// The keys counter (with the key time when the refill clock restarts) and the chosen language, written when
// the hub reports a change.
public partial class game_Data
{
    /// <summary>Handler of <c>OnKeysChanged</c>: stores the keys and, on restart, the key time.</summary>
    public void HandleKeysChanged(bool restartClock) => StartRoutine(SaveKeysAndKeyTime(restartClock));

    /// <summary>Writes the decoded keys counter, then (after its wait) the server time as key time when the
    /// refill clock restarts.</summary>
    public IEnumerator SaveKeysAndKeyTime(bool restartClock)
    {
        Log.Info($"Saving keys, restart clock: {(restartClock ? "true" : "false")}");
        if (keys_count is null)
        {
            // No balance loaded yet: writing would replace the stored keys with 0.
            Log.Warning("Keys not saved: no key balance has been loaded yet.");
            yield break;
        }
        int keys = CounterMask.DecodeCounter(keys_count);
        var keysPath = CloudPath.UserNode.Key(CloudKeys.KeyCountKey);
        var keysTask = IssueRequest(keysPath, SetInt(keys), "write");
        if (keysTask is null) yield break;
        TrackBalanceWrite(WalletBalance.Keys, keys, keysTask);
        lastCloudTask = keysTask;
        yield return WaitForLastCloudTask();
        while (!keysTask.IsCompleted) yield return null;
        LogOutcome(keysTask, keysPath, null);
        if (!restartClock) yield break;

        var time = WriteStep(CloudPath.UserNode.Key(CloudKeys.KeyTimeKey), SetServerTime(), null);
        while (time.MoveNext()) yield return time.Current;
    }

    /// <summary>Handler of <c>OnLanguageSelected</c>: stores the language's name.</summary>
    public void HandleLanguageSelected(int language) => StartRoutine(SaveLanguage(language));

    /// <summary>Writes the name of the chosen language. Before sign-in nothing is issued; the account load
    /// or creation stores the language afterwards.</summary>
    public IEnumerator SaveLanguage(int language) =>
        WriteStep(CloudPath.UserNode.Key(CloudKeys.LanguageKey), SetText(LanguageName(language)), null);

    /// <summary>The stored text of a language number: the name of <see cref="Languages"/> member number - 1;
    /// a number outside 1 to 13 as the decimal digits of number - 1.</summary>
    public static string LanguageName(int language)
    {
        int member = language - 1;
        return Enum.IsDefined(typeof(Languages), member)
            ? ((Languages)member).ToString()
            : member.ToString(CultureInfo.InvariantCulture);
    }
}
