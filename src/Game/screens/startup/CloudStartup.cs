using System.Globalization;
using Core;
using Storyloom.Cloud;
using Storyloom.Engine;

namespace Database;

/// <summary>Checks the cloud service's dependencies once, on its first frame, and only logs the outcome.</summary>
public sealed class CloudStartup : Behaviour
{
    private const string AvailableLog = "Cloud dependencies available";
    private const string CheckFailedLog = "Cloud dependency check did not finish: ";

    protected override void Start()
    {
        Task<DependencyStatus> check;
        try
        {
            check = CloudApp.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            // The start-up's own check shows a damaged file on screen; here it is only logged.
            Log.Error(CheckFailedLog + e.Message);
            return;
        }

        // Touches no game state or screen; the log takes any thread.
        check.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully)
            {
                Log.Error(CheckFailedLog + (t.IsCanceled ? "cancelled" : t.Exception?.GetBaseException().Message));
                return;
            }

            if (t.CompletedResult() == DependencyStatus.Available)
            {
                Log.Info(AvailableLog);
                // The default app is made on the main thread, where the start-up's own check uses it too.
                MainThread.Post(() => _ = CloudApp.DefaultAuth);
            }
            else
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, game_Data.DependencyStatusLogFormat, t.CompletedResult()));
            }
        }, TaskScheduler.Default);
    }
}
