namespace Storyloom.Build;

/// <summary>
/// Where a build step says what it is doing while the player waits. Under the build, the tools' standard output
/// is captured and shown only at higher verbosities (and not at all by `dotnet run`), so a step that is told to
/// may write its line straight to the terminal it was started from.
/// </summary>
internal static class BuildProgress
{
    public const string TerminalOption = "--progress-to-terminal";

    /// <summary>Writes one line to the controlling terminal when asked and one exists, else to <paramref name="fallback"/>.</summary>
    public static void Line(string text, bool toTerminal, TextWriter fallback)
    {
        if (toTerminal && TryTerminal(text))
            return;
        fallback.WriteLine(text);
        fallback.Flush();
    }

    private static bool TryTerminal(string text)
    {
        var device = OperatingSystem.IsWindows() ? "CONOUT$" : "/dev/tty";
        try
        {
            using var terminal = new StreamWriter(new FileStream(device, FileMode.Open, FileAccess.Write));
            // From the start of the line, as the build's own status line may be standing there; the empty line after
            // it is where that status line is redrawn, so the text is not written over or wiped when the build ends.
            terminal.Write("\r" + text + Environment.NewLine + Environment.NewLine);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
