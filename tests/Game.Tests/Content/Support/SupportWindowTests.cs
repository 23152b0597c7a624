/*
 * Tests the support window through its controls: what it shows, the mail link it opens, the
 * clearing of local data and the hidden debug taps. Window cases create a Setup, which starts a
 * headless run, adopts the window in a loaded scene, records the two debug callbacks and opens the
 * window by its corner button. Link cases call the static BuildSupportLink with no run at all.
 * Outcomes are read from the run (opened links, quit request), from files in the data folder and
 * from the state of the controls.
 */
using System.Text;
using Core;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.TestSupport;
using UI;

namespace Storyloom.Game.Tests.Content.Support;

public class SupportWindowTests
{
    private const string Uid = "Uq7TestPlayer42";

    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the engine is already running
        /// when the user id is set and the scene is loaded.
        /// </summary>
        public readonly HeadlessRunner Run = HeadlessRunner.Start();
        public readonly SupportWindow Window;
        public readonly List<bool> Taps = new();
        public readonly List<bool> Toggles = new();

        public Setup()
        {
            game_Data.UID = Uid;
            SupportWindow? built = null;
            // The window is built inside the scene callback and handed out through the local
            // variable; the next line relies on the callback having run by the time LoadScene
            // returns.
            Run.LoadScene("Support", _ => built = SupportWindow.Adopt(UIFactory.Canvas().SceneObject));
            Window = built!;
            // Each callback is pointed at a list's Add, so the lists hold the passed flags in
            // order. This happens before the window is opened, so nothing sent from then on is
            // missed.
            SupportControl.CountDebugTap = Taps.Add;
            SupportControl.ToggleDebugMode = Toggles.Add;
            Window.CornerButton.OnClick.Invoke();
            Run.Step();
        }

        public SupportControl Control => Window.Control;
        public string DataFile(string name) => Path.Combine(AppServices.DataFolder, name);

        public void Dispose() => Run.Dispose();
    }

    /// <summary>
    /// Returns the decoded text after "&amp;body=", which is 6 characters long, up to the end of
    /// the link. The body must be present and come last: without the marker, at is -1 and the slice
    /// would wrongly begin at index 5.
    /// </summary>
    private static string Body(string link)
    {
        int at = link.IndexOf("&body=", StringComparison.Ordinal);
        return Uri.UnescapeDataString(link[(at + 6)..]);
    }

    [Fact]
    public void The_window_shows_the_version_with_its_build_and_the_player_id_which_copies()
    {
        using var s = new Setup();
        Assert.True(s.Window.Root.ActiveSelf);
        string build = Data.BuildRuntimeInfo.GetBuildInfo()!.BuildId;
        Assert.Equal(AppServices.ApplicationVersion + SupportControl.VersionSeparator + build, s.Control._textVersion!.Text);
        Assert.Equal(Uid, s.Control._textUid!.Text);

        s.Control.CopyUIDToBuffer();
        Assert.Equal(Uid, AppServices.Clipboard);
        Assert.Same(s.Control, SupportControl.Window);
    }

    /// <summary>
    /// The samples hold characters with a meaning in links, the three kinds of line break, and
    /// letters and an emoji beyond ASCII. "%41" has to come back as "%41"; if the percent sign were
    /// not escaped, decoding would turn it into "A".
    /// </summary>
    [Theory]
    [InlineData("plain text")]
    [InlineData("He said \"quit\" & left; x=1?y#z%41 +plus")]
    [InlineData("one\ntwo\r\nthree\rfour")]
    [InlineData("Ünïcödé — ёжик 🦋")]
    public void A_short_log_travels_whole_and_cannot_change_the_link(string log)
    {
        string link = SupportControl.BuildSupportLink(Uid, "1.0 build 7", "Desktop", log);
        Assert.StartsWith("mailto:" + SupportControl.SupportAddress + "?subject=", link, StringComparison.Ordinal);
        // The one "&" stands between subject and body and the one "?" before the subject. A higher
        // count would mean that text from the log had become part of the link's structure.
        Assert.Equal(1, CountOf(link, "&"));
        Assert.Equal(1, CountOf(link, "?"));
        Assert.DoesNotContain('"', link);
        Assert.DoesNotContain('\n', link);
        Assert.DoesNotContain(' ', link);
        // Every kind of break is expected as CRLF. CRLF pairs are reduced first, so that the
        // lone-CR step cannot turn one pair into two breaks.
        string expected = log.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Replace("\n", "\r\n", StringComparison.Ordinal);
        Assert.EndsWith("Log:\r\n" + expected, Body(link), StringComparison.Ordinal);
        Assert.Contains("User id: " + Uid + "\r\nVersion: 1.0 build 7\r\nDevice: Desktop", Body(link), StringComparison.Ordinal);
    }

    [Fact]
    public void A_long_log_gives_way_to_fit_a_mail_link_keeping_its_latest_lines()
    {
        var log = new StringBuilder();
        for (int i = 0; log.Length < 100_000; i++) log.Append("Error ").Append(i).Append(": \"quoted\" & more\n");
        log.Append("LAST LINE");
        string link = SupportControl.BuildSupportLink(Uid, "1.0 build 7", "Desktop", log.ToString());

        // The lower bound matters as much as the upper one: a cut that threw away much more of the
        // log than needed would also fail.
        Assert.InRange(link.Length, SupportControl.MaxLinkLength - 12, SupportControl.MaxLinkLength);
        string body = Body(link);
        Assert.Contains("[earlier lines cut]", body, StringComparison.Ordinal);
        // The break before the last line is checked too, so the end of the log must arrive with
        // its lines intact and not merely its last words.
        Assert.EndsWith("more\r\nLAST LINE", body, StringComparison.Ordinal);
        Assert.Contains("User id: " + Uid, body, StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_is_attached_only_when_asked_and_a_missing_log_still_opens_the_mail()
    {
        using var s = new Setup();
        using var logs = LogCapture.Start();

        s.Control.toggleSendLogs!.IsOn = true;
        // The toggle is on but there is no file, so the default text takes the log's place and the
        // mail opens all the same.
        s.Control.SendMessage(); // no log file yet
        Assert.Single(s.Run.OpenedUrls);
        Assert.EndsWith(SupportControl.DefaultLogText, Body(s.Run.OpenedUrls[0].AbsoluteUri), StringComparison.Ordinal);

        // The middle line is 200,000 characters without a break, so the link stays within its
        // limit only if the file is cut, and its end is the part that must survive.
        File.WriteAllText(s.DataFile(SupportControl.ErrorLogFile), "boom at line 3\n" + new string('x', 200_000) + "\nthe end");
        s.Control.SendMessage();
        string attached = Body(s.Run.OpenedUrls[1].AbsoluteUri);
        Assert.EndsWith("the end", attached, StringComparison.Ordinal);
        Assert.True(s.Run.OpenedUrls[1].AbsoluteUri.Length <= SupportControl.MaxLinkLength);

        // The log file still exists at this point, so getting the default text shows that the
        // toggle alone keeps it out.
        s.Control.toggleSendLogs.IsOn = false;
        s.Control.SendMessage();
        Assert.EndsWith(SupportControl.DefaultLogText, Body(s.Run.OpenedUrls[2].AbsoluteUri), StringComparison.Ordinal);

        Assert.All(s.Run.OpenedUrls, u => Assert.Contains(Uid, Body(u.AbsoluteUri), StringComparison.Ordinal));
        // The user id belongs in the mail, as checked above, but must not be written to the
        // application log.
        Assert.DoesNotContain(logs.Lines, l => l.Text.Contains(Uid, StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_removes_downloads_settings_and_the_cache_but_never_the_cloud_files()
    {
        using var s = new Setup();
        Directory.CreateDirectory(s.DataFile(SupportControl.DownloadsFolder));
        File.WriteAllText(Path.Combine(s.DataFile(SupportControl.DownloadsFolder), "story1_main"), "bundle");
        Directory.CreateDirectory(AssetBundle.CacheFolder);
        File.WriteAllText(Path.Combine(AssetBundle.CacheFolder, "cached"), "x");
        // These files lie directly in the same data folder as the downloads, so clearing has to
        // pick its targets and cannot simply empty the folder.
        string[] cloudFiles = ["cloud.db", "cloud-users.json", "accounts.json", "signing.key", "cloud-session.json"];
        foreach (var f in cloudFiles) File.WriteAllText(s.DataFile(f), "keep");
        Preferences.SetInt("Language", 3);
        Preferences.SetString("CurrentStory", "2");
        // Saved to disk first, so that the later check of the preferences file would catch a
        // clearing that removed the keys from memory only.
        Preferences.Save();

        s.Control.buttonOpenWindowClearData!.OnClick.Invoke();
        Assert.True(s.Control.windowClearData!.ActiveSelf);
        s.Control.buttonClearDataYes!.OnClick.Invoke();

        Assert.False(Directory.Exists(s.DataFile(SupportControl.DownloadsFolder)));
        Assert.False(Directory.Exists(AssetBundle.CacheFolder));
        Assert.False(Preferences.HasKey("Language"));
        Assert.False(Preferences.HasKey("CurrentStory"));
        Assert.DoesNotContain("Language", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
        Assert.All(cloudFiles, f => Assert.Equal("keep", File.ReadAllText(s.DataFile(f))));
        Assert.False(s.Control.windowClearData.ActiveSelf);
        Assert.True(s.Control.windowApplicationQuit!.ActiveSelf);
        Assert.Equal("", s.Control.clearReport!.Text);

        s.Control.buttonApplicationQuit!.OnClick.Invoke();
        Assert.True(s.Run.QuitRequested);
    }

    [Fact]
    public void Clearing_without_downloads_is_fine()
    {
        using var s = new Setup();
        // The downloads folder was never created here. Its absence is not reported as a problem,
        // and the flow still moves on to the quit window.
        Assert.Empty(s.Control.ClearData());
        Assert.True(s.Control.windowApplicationQuit!.ActiveSelf);
    }

    [Fact]
    public void Hidden_taps_reach_the_debug_counter_once_each_and_closing_breaks_the_sequence()
    {
        using var s = new Setup();
        s.Control.buttonHiddenTestMode!.OnClick.Invoke();
        s.Control.buttonHiddenTestMode.OnClick.Invoke();
        s.Control.CloseWindow();
        Assert.False(s.Window.Root.ActiveSelf);
        // Each tap sends true, and closing the window sends false, which is how the counter learns
        // that the sequence is broken.
        Assert.Equal([true, true, false], s.Taps);

        s.Window.Open(); // shown again: the handlers are added again, not twice
        s.Run.Step();
        s.Control.buttonHiddenTestMode.OnClick.Invoke();
        s.Control.buttonTestMode!.OnClick.Invoke();
        // One tap after reopening adds exactly one true; handlers left over from the first showing
        // would add a second. The test mode button reports to the other list and leaves this one
        // alone.
        Assert.Equal([true, true, false, true], s.Taps);
        Assert.Equal([true], s.Toggles);
    }

    [Fact]
    public void Showing_the_window_closes_a_confirmation_left_open()
    {
        using var s = new Setup();
        s.Control.buttonOpenWindowClearData!.OnClick.Invoke();
        s.Control.CloseWindow();
        // The confirmation was still open when the window closed. Opening must reset it, or the
        // user would be met by the question about clearing data.
        s.Window.Open();
        Assert.False(s.Control.windowClearData!.ActiveSelf);
        s.Control.buttonClearDataNo!.OnClick.Invoke();
        Assert.False(s.Control.windowClearData.ActiveSelf);
    }

    [Fact]
    public void Showing_the_window_plays_the_click()
    {
        using var s = new Setup();
        var audio = global::Audio.AudioManager.Create();
        s.Control.CloseWindow();
        s.Run.StepSeconds(1f); // the close click has ended
        // Closing plays a click as well, so silence is confirmed first; the sound heard afterwards
        // can then only come from opening.
        Assert.False(audio.sound!.IsPlaying);
        s.Window.Open();
        Assert.True(audio.sound.IsPlaying);
    }

    /// <summary>
    /// Removes every occurrence and divides the lost length by the length of the part:
    /// "a&amp;b&amp;c" shrinks from 5 to 3, giving 2. The part must not be empty, since Replace
    /// throws on an empty search text.
    /// </summary>
    private static int CountOf(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;
}
