using Storyloom.ContentHost;
using Storyloom.Engine;

namespace Core;

/// <summary>
/// The content server the game hosts itself on 127.0.0.1, so a fresh machine plays offline. Started once per
/// process, off the main thread; the server list's placeholders are filled from it.
/// </summary>
public static class EmbeddedContent
{
    /// <summary>Folder the build fills with bundles, manifest, probe file and remote tables.</summary>
    public static string ContentFolder => ContentFolderOverride ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Serves another folder instead (set before the first start).</summary>
    public static string? ContentFolderOverride { get; set; }

    private const string CertificateFolder = "content-host";

    private static readonly object s_gate = new();
    private static Task<ContentHost?>? s_start;

    /// <summary>The running host, or null while it starts or when it could not start.</summary>
    public static ContentHost? Host => s_start is { IsCompletedSuccessfully: true } t ? t.CompletedResult() : null;

    /// <summary>Starts the host (once); the task ends with the host, or null when it cannot serve (logged).</summary>
    public static Task<ContentHost?> Start()
    {
        lock (s_gate)
        {
            if (s_start is not null) return s_start;
            var folder = ContentFolder;
            var certificates = Path.Combine(AppServices.DataFolder, CertificateFolder);
            s_start = Task.Run(async () =>
            {
                if (!Directory.Exists(folder))
                {
                    Log.Error($"Embedded content server: no content folder at {folder}; build the game to make it");
                    return null;
                }

                try
                {
                    var host = await ContentHost.StartAsync(new ContentHostOptions
                    {
                        ContentFolder = folder,
                        DataFolder = certificates,
                        Log = line => Log.Info("Embedded content server: " + line),
                    }).ConfigureAwait(false);
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => host.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(2));
                    Log.Info($"Embedded content server at {host.BaseUrl}");
                    return host;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                    or System.Security.Cryptography.CryptographicException or ArgumentException)
                {
                    Log.Error($"Embedded content server did not start: {e.Message}");
                    return null;
                }
            });
            return s_start;
        }
    }

    /// <summary>Stops the host, so the next <see cref="Start"/> serves <see cref="ContentFolder"/> afresh.</summary>
    public static async Task StopAsync()
    {
        Task<ContentHost?>? running;
        lock (s_gate)
        {
            running = s_start;
            s_start = null;
        }

        if (running != null && await running.ConfigureAwait(false) is { } host)
        {
            await host.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Fills the embedded-server placeholders of a server list text; left as they are when no host runs.</summary>
    public static string Expand(string serverListJson) => Host is { } host ? host.ExpandServerListJson(serverListJson) : serverListJson;
}
