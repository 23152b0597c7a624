using System.Diagnostics;
using Storyloom.ContentHost;

namespace Storyloom.Tools.Tests.Content;

public class ContentServerCommandTests
{
    private static ProcessStartInfo Server(params string[] arguments)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Storyloom.ContentServer.dll"));
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        return start;
    }

    [Fact]
    public async Task The_server_serves_a_folder_and_stops_cleanly_on_SIGTERM()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        temp.File("content/probe.txt", ContentLayout.ProbeText);
        using var server = Process.Start(Server("--folder", Path.Combine(temp.Path, "content"), "--port", "0", "--data", Path.Combine(temp.Path, "data")))!;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            string? url = null, pin = null;
            while (url is null || pin is null)
            {
                var line = await server.StandardOutput.ReadLineAsync(timeout.Token)
                    ?? throw new InvalidOperationException("server ended early: " + await server.StandardError.ReadToEndAsync(timeout.Token));
                if (line.StartsWith("content server: url ", StringComparison.Ordinal))
                    url = line["content server: url ".Length..];
                else if (line.StartsWith("content server: public key pin", StringComparison.Ordinal))
                    pin = line[(line.LastIndexOf(' ') + 1)..];
            }

            using var client = PinnedClient.For(pin);
            Assert.Equal(ContentLayout.ProbeText, await client.GetStringAsync(url + ContentLayout.ProbeFile, timeout.Token));

            Assert.Equal(0, Signals.Kill(server.Id, Signals.SigTerm));
            await server.WaitForExitAsync(timeout.Token);
            var rest = await server.StandardOutput.ReadToEndAsync(timeout.Token);

            Assert.Equal(0, server.ExitCode);
            Assert.Contains("stopping", rest, StringComparison.Ordinal);
        }
        finally
        {
            if (!server.HasExited)
                server.Kill();
        }
    }

    [Fact]
    public async Task A_missing_folder_is_a_clear_error()
    {
        using var temp = new TempFolder();
        using var server = Process.Start(Server("--folder", Path.Combine(temp.Path, "nowhere"), "--data", temp.Path))!;
        var errors = await server.StandardError.ReadToEndAsync();
        await server.WaitForExitAsync();

        Assert.Equal(1, server.ExitCode);
        Assert.Contains("content folder not found", errors, StringComparison.Ordinal);
    }
}
