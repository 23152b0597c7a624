/*
 * Runs an HTTPS host for a content folder until Ctrl+C or SIGTERM. Arguments are parsed first,
 * then missing folders get their defaults, the signal handlers are registered and the host starts.
 * One stop token serves both phases: a signal during start-up cancels StartAsync, a later one ends
 * the wait. The exit code is 0 after a normal stop or help, 1 when the host cannot start and 2 for
 * bad arguments.
 */
using System.Net;
using System.Runtime.InteropServices;
using Storyloom.ContentHost;
using Storyloom.ContentServer;

const string usage = """
    Serves a content folder (bundles, manifest, probe file, remote tables, videos) over HTTPS.

    usage: Storyloom.ContentServer [--folder DIR] [--port N] [--address IP] [--data DIR]
                                   [--certificate FILE [--key FILE]] [--quiet]
      --folder       content folder (default: content/ at the repository root)
      --port         TCP port, 0 for a free one (default: 8443)
      --address      address to listen on (default: 127.0.0.1)
      --data         folder keeping the generated certificate and key (default: content-server/ in the
                     data folder, which STORYLOOM_DATA_DIR moves)
      --certificate  a real certificate: .pfx/.p12, or PEM with --key; its password is read from
                     the environment variable STORYLOOM_CERTIFICATE_PASSWORD
      --quiet        do not print one line per request
    Stops on Ctrl+C or SIGTERM.
    """;

string? folder = null, data = null, certificatePath = null, keyPath = null;
var port = 8443;
var address = IPAddress.Loopback;
var quiet = false;
try
{
    for (var i = 0; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop's own step goes on to the next option. When the
        // value is missing, i is unchanged and the message names the option.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--folder": folder = Value(); break;
            case "--port":
                var text = Value();
                // A failed TryParse sets port to 0, which is itself valid and means a free port,
                // so the throw is needed to stop a typo from being accepted.
                if (!int.TryParse(text, out port) || port is < 0 or > 65535)
                    throw new ArgumentException($"'{text}' is not a port number");
                break;
            case "--address":
                var ip = Value();
                if (!IPAddress.TryParse(ip, out address!))
                    throw new ArgumentException($"'{ip}' is not an IP address");
                break;
            case "--data": data = Value(); break;
            case "--certificate": certificatePath = Value(); break;
            case "--key": keyPath = Value(); break;
            case "--quiet": quiet = true; break;
            case "-h" or "--help": Console.WriteLine(usage); return 0;
            default: throw new ArgumentException($"unknown argument '{args[i]}'");
        }
    }
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"content server: {e.Message}");
    Console.Error.WriteLine(usage);
    return 2;
}

folder ??= Path.Combine(RepositoryRoot(Directory.GetCurrentDirectory()), "content");
data ??= Path.Combine(ServerSettings.DataFolder, "content-server");

using var stop = new CancellationTokenSource();
void RequestStop(PosixSignalContext context)
{
    // Suppresses the default termination, so the program can leave the wait below and dispose the
    // host.
    context.Cancel = true;
    stop.Cancel();
}
// Disposing a registration removes its handler; both live until the program ends and are made
// before the start so that they cover it too.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);

ContentHost host;
try
{
    // Loaded inside the try, so an unreadable certificate is reported as a failed start. Null
    // leaves the host to use the generated one.
    var certificate = certificatePath is null ? null : HostCertificate.LoadFromFile(certificatePath, keyPath);
    host = await ContentHost.StartAsync(new ContentHostOptions
    {
        ContentFolder = folder,
        DataFolder = data,
        Certificate = certificate,
        Address = address,
        Port = port,
        Log = line => Console.Error.WriteLine($"content server: {line}"),
        RequestLog = quiet ? null : Console.WriteLine,
    }, stop.Token);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException or OperationCanceledException)
{
    // Also reached when a signal cancels the start.
    Console.Error.WriteLine($"content server: cannot start: {e.Message}");
    return 1;
}

await using (host)
{
    Console.WriteLine($"content server: serving {host.ContentFolder}");
    Console.WriteLine($"content server: url {host.BaseUrl}/");
    Console.WriteLine($"content server: public key pin (sha256 of SubjectPublicKeyInfo, base64) {host.PublicKeyPin}");
    if (certificatePath is null)
        Console.WriteLine($"content server: certificate {Path.Combine(Path.GetFullPath(data), HostCertificate.CertificateFileName)}");
    // The endless delay can finish only by cancellation, so the exception is the normal way out
    // and needs no handling.
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
    }
    Console.WriteLine("content server: stopping");
}
return 0;

// Climbs from start to the nearest folder holding Storyloom.slnx: from /repo/tools/x it returns
// /repo. If none is found it returns start, so the default content folder is then looked for under
// the working directory.
static string RepositoryRoot(string start)
{
    for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Storyloom.slnx")))
            return dir.FullName;
    return start;
}
