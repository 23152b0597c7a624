/*
 * Checks that preferences keep their values and types on disk, when they are written, and how
 * damaged files and failed writes are handled. Values are set through the static Preferences store
 * and reach the file by Save, by the end of a frame, or by pause and quit. To prove that something
 * came from disk, a test calls EngineLoop.Reset and then sets the same data folder again before
 * reading. Timing tests count default frames, 60 to the second.
 */
namespace Storyloom.Engine.Tests.Core;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_reload_with_their_types()
    {
        using var run = HeadlessRunner.Start();
        Preferences.SetInt("lang", 3);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("story", "Приключение ü");
        Preferences.SetInt("gone", 1);
        Preferences.DeleteKey("gone");
        Preferences.Save();

        EngineLoop.Reset(); // forgets everything held in memory
        // The folder must be set again after the reset, so that the reads below load the saved
        // file.
        AppServices.SetDataFolder(run.DataFolder);

        Assert.Equal(3, Preferences.GetInt("lang"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("Приключение ü", Preferences.GetString("story"));
        Assert.False(Preferences.HasKey("gone"));
        // A key keeps one type: asking for another gives the default.
        Assert.Equal(-1, Preferences.GetInt("story", -1));
        Assert.Equal("none", Preferences.GetString("lang", "none"));
    }

    /// <summary>
    /// Covers text that is not JSON, a root that is an array, an entry of the wrong type, a section
    /// that is not an object, and an empty file.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "{ not json",
        "[1, 2, 3]",
        "{\"int\": {\"a\": \"text\"}}",
        "{\"int\": 5}",
        "",
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_file_reads_as_empty_is_kept_aside_and_can_be_written_again(string content)
    {
        using var run = HeadlessRunner.Start();
        // Written before the first use of the store in this test, so the reads below are what meet
        // the damaged content.
        File.WriteAllText(Preferences.FilePath, content);

        Assert.False(Preferences.HasKey("a"));
        Assert.Equal(7, Preferences.GetInt("a", 7));
        var aside = Directory.GetFiles(run.DataFolder, Preferences.FileName + ".damaged-*");
        Assert.Single(aside);
        // The old content is kept unchanged under the new name, so the later Save cannot destroy
        // it.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(run.Errors, e => e.Contains("damaged", StringComparison.Ordinal));

        Preferences.SetInt("a", 1);
        Preferences.Save();
        EngineLoop.Reset();
        AppServices.SetDataFolder(run.DataFolder);
        Assert.Equal(1, Preferences.GetInt("a"));
    }

    [Fact]
    public void Changes_are_written_at_most_once_a_second_at_end_of_frame()
    {
        using var run = HeadlessRunner.Start();
        Preferences.SetInt("a", 1);
        // The first change does not have to wait: it is on disk after one frame, and the
        // one-second limit counts from that write.
        run.Step();
        Assert.Contains("\"a\": 1", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);

        Preferences.SetInt("a", 2);
        run.Step(30); // half a second: not yet
        Assert.Contains("\"a\": 1", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
        // 30 + 31 = 61 frames, just over a second since the first write.
        run.Step(31);
        Assert.Contains("\"a\": 2", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
        // The temporary file used for writing must not remain after a successful save.
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));
    }

    [Fact]
    public void A_failing_write_is_retried_once_a_second_and_loses_nothing()
    {
        using var run = HeadlessRunner.Start();
        var blocker = Preferences.FilePath + ".tmp";
        // A directory already holding that name makes creating the file fail, without depending on
        // access rights.
        Directory.CreateDirectory(blocker); // the temp file cannot be created
        Preferences.SetInt("a", 5);
        run.Step(30);
        // Thirty frames are half a second, so a single error shows that the write is not tried
        // again every frame.
        Assert.Single(run.Errors, e => e.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Equal(5, Preferences.GetInt("a"));
        Directory.Delete(blocker);
        // 70 frames in total pass the one-second mark, so the retry falls in this stretch and
        // finds the way clear.
        run.Step(40);
        Assert.Contains("\"a\": 5", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Pause_and_quit_write_at_once()
    {
        using var run = HeadlessRunner.Start();
        Preferences.SetInt("a", 1);
        // This write starts the one-second wait, so the values below can reach the disk only
        // through the pause and quit calls.
        run.Step();
        Preferences.SetInt("a", 2);
        EngineLoop.ApplicationPause(true);
        Assert.Contains("\"a\": 2", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
        Preferences.SetInt("a", 3);
        EngineLoop.ApplicationQuit();
        Assert.Contains("\"a\": 3", File.ReadAllText(Preferences.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void Delete_all_empties_the_store_on_disk()
    {
        using var run = HeadlessRunner.Start();
        Preferences.SetString("x", "1");
        Preferences.SetInt("y", 2);
        // Puts both keys on disk first; otherwise an empty store after the reload would prove
        // nothing about deletion.
        Preferences.Save();
        Preferences.DeleteAll();
        Preferences.Save();
        EngineLoop.Reset();
        AppServices.SetDataFolder(run.DataFolder);
        Assert.Empty(Preferences.Keys);
    }
}
