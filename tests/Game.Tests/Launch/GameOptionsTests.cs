/*
 * Checks how command lines become GameOptions and how bad ones end the program. Good lines go
 * straight to GameOptions.Parse and are compared with a whole expected object, so an option that
 * changes by accident fails too. Bad lines go through Program.Main, which covers the exit code and
 * the message a user would see. Both tests cut their line into arguments with Split.
 */
namespace Storyloom.Game.Tests.Launch;

public class GameOptionsTests
{
    /// <summary>
    /// An options object in a row names just what differs from the defaults, and the empty line
    /// must give the defaults themselves. Frames 0 and size 90x160 are the lowest values accepted;
    /// the refused neighbours, -1 and 89x160, are among the bad lines.
    /// </summary>
    public static TheoryData<string, GameOptions> Good => new()
    {
        { "", new GameOptions() },
        { "--headless --frames 120", new GameOptions { Headless = true, Frames = 120 } },
        { "--frames 0", new GameOptions { Frames = 0 } },
        { "--screenshot /tmp/boot.png --size 1080x1920", new GameOptions { ScreenshotPath = "/tmp/boot.png", Width = 1080, Height = 1920 } },
        { "--size 90x160 --widget-gallery", new GameOptions { Width = 90, Height = 160, WidgetGallery = true } },
        { "--frames 5 --frames 7", new GameOptions { Frames = 7 } }, // the last one counts
        { "--help", new GameOptions { Help = true } },
        { "--preview counters --headless", new GameOptions { Preview = "counters", Headless = true } },
        { "--play 1 1 2", new GameOptions { Play = new global::Core.PlayStart(1, 1, 2, 1) } }, // no LINE: the first line
        { "--play 2 1 3 7 --headless", new GameOptions { Play = new global::Core.PlayStart(2, 1, 3, 7), Headless = true } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Command_lines_become_options(string line, GameOptions expected)
    {
        var options = GameOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// The size 89x160 is well formed but too small, so it has its own message, while a negative
    /// number or one too large for an int counts as malformed. The play option takes at most four
    /// numbers: in "1 1 2 3 4" the fourth is the line, and the 4 is left over as an unexpected
    /// argument. An option name never serves as the missing value of the option before it.
    /// </summary>
    [Theory]
    [InlineData("--size", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1080", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 1080x", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 89x160", "at least 90x160")]
    [InlineData("--size 1080x1920x3", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size -5x200", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 99999999999x200", "--size needs WIDTHxHEIGHT")]
    [InlineData("--frames", "--frames needs a whole number")]
    [InlineData("--frames -1", "--frames needs a whole number")]
    [InlineData("--frames 1.5", "--frames needs a whole number")]
    [InlineData("--frames --headless", "--frames needs a whole number")]
    [InlineData("--screenshot", "--screenshot needs a file path")]
    [InlineData("--screenshot --headless", "--screenshot needs a file path")]
    [InlineData("--preview", "--preview needs the name of a preview")]
    [InlineData("--preview nosuch", "--preview needs the name of a preview: dialogue[:LINE], choice[:stat|:spend|:poor], name[:ru], codeword[:ru] or counters.")] // the preview builder's own check
    [InlineData("--play", "--play needs STORY SEASON EPISODE")]
    [InlineData("--play 1 1", "--play needs STORY SEASON EPISODE")]
    [InlineData("--play 1 1 --headless", "--play needs STORY SEASON EPISODE")]
    [InlineData("--play 0 1 1", "--play needs STORY SEASON EPISODE")]
    [InlineData("--play 1 1 2 0", "--play needs STORY SEASON EPISODE")]
    [InlineData("--play 1 one 2", "--play needs STORY SEASON EPISODE")]
    [InlineData("--play 1 1 2 3 4", "Unexpected argument '4'")]
    [InlineData("--fullscreen", "Unknown option --fullscreen")]
    [InlineData("boot.png", "Unexpected argument 'boot.png'")]
    public void Bad_command_lines_exit_with_code_2_and_one_line(string line, string message)
    {
        using var err = new StringWriter();
        var old = Console.Error;
        // The error stream belongs to the whole process, so it is redirected only around the call
        // and put back in the finally block, even when the assertion fails.
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(Split(line)));
        }
        finally { Console.SetError(old); }
        var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly one line may be printed; the message only has to occur in it, so rows can give
        // just the part that matters.
        Assert.Contains(message, Assert.Single(lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// Splits on spaces without any quoting, so a row cannot hold an argument that contains a
    /// space. The empty line gives no arguments at all, not one empty argument.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
