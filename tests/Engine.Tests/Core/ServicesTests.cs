/*
 * Checks the engine's small services: opening links, the data folder, clipboard, language,
 * quitting, logging, ping and random numbers. Tests that need a running engine start a
 * HeadlessRunner and compare what it recorded, such as OpenedUrls or Messages, with what the
 * static services return. The log events are static and outlive a test, so the log tests remove
 * their listeners in a finally block.
 */
namespace Storyloom.Engine.Tests.Core;

public class ServicesTests
{
    /// <summary>
    /// The scheme decides: http, https and mailto pass. A bare host has no scheme and is refused,
    /// and so is an https link with a line break in it.
    /// </summary>
    public static TheoryData<string, bool> Links => new()
    {
        { "https://example.org/shop?item=1", true },
        { "http://example.org", true },
        { "mailto:support@example.org", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "example.org", false },
        { "https://example.org/\nrm -rf", false },
        { "ftp://example.org", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void Only_web_and_mail_links_are_opened(string url, bool opened)
    {
        using var run = HeadlessRunner.Start();
        Assert.Equal(opened, AppServices.OpenUrl(url));
        // The return value alone is not enough: a refused link must not have reached the opener
        // either.
        Assert.Equal(opened ? 1 : 0, run.OpenedUrls.Count);
    }

    [Fact]
    public void Data_folder_follows_the_runner_and_clipboard_uses_its_backend()
    {
        using var run = HeadlessRunner.Start();
        Assert.Equal(run.DataFolder, AppServices.DataFolder);
        AppServices.Clipboard = "code-123";
        Assert.Equal("code-123", AppServices.Clipboard);
        Assert.Equal(2, AppServices.SystemLanguage.Length);
    }

    /// <summary>
    /// LanguageOf takes the culture as an argument, so the result does not depend on the locale of
    /// the machine that runs the test.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("pt-BR", "pt")]
    [InlineData("", "en")]
    public void System_language_is_two_letters_and_english_without_a_locale(string culture, string expected) =>
        Assert.Equal(expected, AppServices.LanguageOf(System.Globalization.CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void A_data_folder_the_engine_makes_is_private_to_the_owner()
    {
        // Unix file modes do not exist on Windows, where GetUnixFileMode throws.
        if (OperatingSystem.IsWindows()) return;
        using var run = HeadlessRunner.Start();
        var folder = Path.Combine(run.DataFolder, "fresh");
        AppServices.SetDataFolder(folder);
        // Read for its effect, not its value: the folder must exist by the next line, because
        // GetUnixFileMode throws for a missing path.
        _ = AppServices.DataFolder;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public void Quit_request_stops_a_headless_host_and_runs_quit_callbacks()
    {
        using var run = HeadlessRunner.Start();
        Scenes.Register(0, "Boot", _ => new SceneObject("q").AddComponent<Quitter>());
        EngineHost.Boot(0);
        var ran = EngineHost.RunHeadless(100);
        // Quit is asked in the third Update, and that frame is counted, so the run ends at 3 and
        // not at the limit of 100.
        Assert.Equal(3, ran);
        Assert.True(World.FindByType<Quitter>()!.QuitHeard);
    }

    private sealed class Quitter : Behaviour
    {
        public bool QuitHeard;
        private int _frames;
        protected override void Update()
        {
            // The count is raised before the test, so the Updates see 1, 2, 3 and the third one
            // asks to quit.
            if (++_frames == 3) AppServices.Quit();
        }
        protected override void OnApplicationQuit() => QuitHeard = true;
    }

    [Fact]
    public void Worker_messages_reach_main_thread_listeners_on_the_main_thread()
    {
        using var run = HeadlessRunner.Start();
        var seen = new List<(string, bool)>();
        void Listener(LogLevel l, string m) => seen.Add((m, MainThread.IsMainThread));
        Log.MessageLoggedOnMainThread += Listener;
        try
        {
            var worker = new Thread(() => Log.Warning("from worker"));
            worker.Start();
            // Joining first proves that the message was already logged when the list is found
            // empty. Delivery to the main-thread listener happens only in the Step below.
            worker.Join();
            Assert.Empty(seen);
            Assert.Contains(run.Messages, m => m.Message == "from worker"); // the threaded event saw it at once
            run.Step();
            Assert.Equal([("from worker", true)], seen);
        }
        finally
        {
            Log.MessageLoggedOnMainThread -= Listener;
        }
    }

    /// <summary>
    /// Needs no runner or frame: MessageLogged calls its listeners within the Log call itself, in
    /// the order of the calls.
    /// </summary>
    [Fact]
    public void Log_reaches_listeners_with_its_level()
    {
        var seen = new List<(LogLevel, string)>();
        void Listener(LogLevel l, string m) => seen.Add((l, m));
        Log.MessageLogged += Listener;
        try
        {
            Log.Warning("careful");
            Log.Error("broken");
        }
        finally
        {
            Log.MessageLogged -= Listener;
        }
        Assert.Equal([(LogLevel.Warning, "careful"), (LogLevel.Error, "broken")], seen);
    }
}

public class NetworkPingTests
{
    [Theory]
    [InlineData("not-an-address")]
    [InlineData("")]
    public void Ping_to_something_that_is_not_an_address_fails_at_once_without_network(string address)
    {
        // The constructor itself settles the outcome, so IsDone is true without a frame being run,
        // and Time holds -1 instead of a duration.
        var ping = new NetworkPing(address);
        Assert.True(ping.IsDone);
        Assert.Equal(-1, ping.Time);
    }
}

public class GameRandomTests
{
    [Fact]
    public void Same_seed_same_sequence_and_ranges_hold()
    {
        GameRandom.Seed(42);
        // ToArray draws the numbers now. A lazy sequence would draw them only at the comparison,
        // after the second Seed call.
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, int.MaxValue)).ToArray();
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, int.MaxValue)).ToArray();
        Assert.Equal(a, b);
        // The upper bound is exclusive: Range(3, 5) gives 3 or 4. An empty range such as (7, 7)
        // returns its lower bound and does not throw.
        Assert.All(Enumerable.Range(0, 200).Select(_ => GameRandom.Range(3, 5)), v => Assert.InRange(v, 3, 4));
        Assert.Equal(7, GameRandom.Range(7, 7));
    }
}
