using System.Runtime.InteropServices;
using Storyloom.ContentHost;
using Host = Storyloom.ContentHost.ContentHost;

namespace Storyloom.Tools.Tests.Content;

public class HostSignalTests
{
    [Fact]
    public async Task A_hosted_server_leaves_SIGTERM_to_its_host_process()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        temp.File("content/probe.txt", ContentLayout.ProbeText);

        // This process's own handler, registered first so that any handler the host adds runs before it; it
        // keeps the process alive and notes whether someone else had already taken the signal.
        bool? takenBeforeUs = null;
        var received = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var registration = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            takenBeforeUs = context.Cancel;
            context.Cancel = true;
            received.TrySetResult();
        });
        await using var host = await Host.StartAsync(new ContentHostOptions { ContentFolder = Path.Combine(temp.Path, "content"), DataFolder = temp.Sub("data") });

        Assert.Equal(0, Signals.Kill(Environment.ProcessId, Signals.SigTerm));
        await received.Task.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.False(takenBeforeUs);
        // And it goes on serving.
        var response = await RawHttps.SendAsync(host.Port, "GET", "/probe.txt");
        Assert.Equal(200, response.Status);
    }
}
