/*
 * Cuts the downloader's static timeouts to 2 seconds and starts a headless run with a host object
 * for routines, for the derived tests to use, and takes it all down again in Dispose.
 */
using Core;
using Storyloom.Engine;
using Storyloom.Game.Tests.Content.Clock;

namespace Storyloom.Game.Tests.Content.Downloads;

/// <summary>A headless run with a content folder, resources and a routine host, and the downloader's short timeouts.</summary>
public abstract class DownloadRig : IDisposable
{
    private protected readonly ContentFolder _content = new();
    private protected readonly ResourceFixture _resources = new();
    private protected readonly HeadlessRunner _run;
    private protected readonly RoutineHost _host;

    protected DownloadRig()
    {
        ContentDownloader.ProbeTimeoutSeconds = 2f;
        ContentDownloader.RequestTimeoutSeconds = 2f;
        ContentDownloader.StallTimeoutSeconds = 2f;
        _run = HeadlessRunner.Start(resourcesRoot: _resources.Root);
        _host = new SceneObject("Host").AddComponent<RoutineHost>();
        _run.Step();
    }

    public void Dispose()
    {
        // Loaded bundles are held statically, so they are dropped here and not left for the next
        // test.
        AssetBundle.UnloadAll(true);
        _run.Dispose();
        _resources.Dispose();
        _content.Dispose();
        // The timeouts are static too and would otherwise stay short for later tests in the
        // process.
        ContentDownloader.ProbeTimeoutSeconds = 10f;
        ContentDownloader.RequestTimeoutSeconds = 15f;
        ContentDownloader.StallTimeoutSeconds = 20f;
        GC.SuppressFinalize(this);
    }

    protected sealed class RoutineHost : Behaviour
    {
    }
}
