namespace Core;

public partial class LoaderHistoryLibrary
{
    /// <summary>The event banners are loaded (or their load has ended); the menu switch waits for it.</summary>
    public bool eventsReady;

    /// <summary>
    /// Stands in for the gift announcement, the update check and the event banners until the remote notices are
    /// built: there are no banners to wait for, so they count as ready at once. The remote notices replace this
    /// file with their own implementation, which sets <see cref="eventsReady"/> when the banners have loaded.
    /// </summary>
    partial void StartRemoteChecks() => eventsReady = true;
}
