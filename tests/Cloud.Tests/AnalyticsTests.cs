/*
 * Checks that analytics events are written as one JSON object per line and that the user id
 * appears there only as a pseudonym. The pseudonym depends on a key file kept in the data folder,
 * so it is stable within a folder and differs between folders. Tests of the files open
 * CloudAnalytics on a temporary folder; where no file is needed, a memory sink and a key passed in
 * directly take their place.
 */
using System.Text.Json;

namespace Storyloom.Cloud.Tests;

public class AnalyticsTests
{
    [Fact]
    public void EventsAreJsonLinesWhateverTheirTextHolds()
    {
        using var f = new TempFolder();
        var a = CloudAnalytics.Open(f.Path);
        a.LogAppStart();
        a.SetUserId("uid-secret-123");
        // Written unescaped, the quote would end the string and add a field of its own, and the
        // newline would split the record in two.
        const string nasty = "\"}, {\"injected\": true, \"x\":\"\n\u0001Русский";
        a.LogEvent("game_data", "language", nasty);
        a.LogEvent("save_slot", new AnalyticsParameter("story", 3), new AnalyticsParameter("ratio", 0.5), new AnalyticsParameter("ok", true));

        string text = File.ReadAllText(Path.Combine(f.Path, CloudAnalytics.FileName));
        Assert.DoesNotContain("uid-secret-123", text, StringComparison.Ordinal);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Three events give three lines only if the newline inside the value was escaped.
        Assert.Equal(3, lines.Length);
        var docs = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal("app_start", docs[0].GetProperty("event").GetString());
        // The start event was logged before SetUserId, so it has no user field.
        Assert.False(docs[0].TryGetProperty("user", out _));
        Assert.Equal(nasty, docs[1].GetProperty("params").GetProperty("language").GetString());
        // A single parameter shows that "injected" stayed text inside the value.
        Assert.Single(docs[1].GetProperty("params").EnumerateObject());
        Assert.Equal(a.Pseudonym("uid-secret-123"), docs[1].GetProperty("user").GetString());
        Assert.Equal(3, docs[2].GetProperty("params").GetProperty("story").GetInt64());
        Assert.True(docs[2].GetProperty("params").GetProperty("ok").GetBoolean());
    }

    [Fact]
    public void TheKeyIsMadeAtTheFirstPseudonymNotAtTheStartEvent()
    {
        using var f = new TempFolder();
        string key = Path.Combine(f.Path, "analytics.key");
        var a = CloudAnalytics.Open(f.Path);
        a.LogAppStart();
        // An event without a user needs no pseudonym, so no key has been written yet.
        Assert.False(File.Exists(key));
        string p = a.Pseudonym("u1");
        Assert.True(File.Exists(key));
        // A later run reads the same key rather than making another.
        Assert.Equal(p, CloudAnalytics.Open(f.Path).Pseudonym("u1"));
    }

    [Fact]
    public void ThePseudonymIsStablePerDataFolderAndDiffersBetweenFolders()
    {
        using var f = new TempFolder();
        using var g = new TempFolder();
        string p1 = CloudAnalytics.Open(f.Path).Pseudonym("u1");
        Assert.Equal(p1, CloudAnalytics.Open(f.Path).Pseudonym("u1"));
        Assert.NotEqual(p1, CloudAnalytics.Open(f.Path).Pseudonym("u2"));
        Assert.NotEqual(p1, CloudAnalytics.Open(g.Path).Pseudonym("u1"));
    }

    [Fact]
    public async Task EventsFromManyThreadsAreAllKeptWhole()
    {
        using var f = new TempFolder();
        var a = CloudAnalytics.Open(f.Path);
        var memory = new MemoryAnalyticsSink();
        var m = new CloudAnalytics(memory, new byte[32]);
        await Task.WhenAll(Enumerable.Range(0, 8).Select(t => Task.Run(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The values are unique across the eight tasks: event 7 of task 3 logs 3007. A
                // lost event therefore leaves fewer than 800 distinct values, and a line mixed
                // from two events fails to parse.
                a.LogEvent("tick", "n", t * 1000 + i);
                m.LogEvent("tick", "n", t * 1000 + i);
            }
        })));
        var lines = File.ReadAllLines(Path.Combine(f.Path, CloudAnalytics.FileName));
        var values = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("n").GetInt64()).ToHashSet();
        Assert.Equal(800, values.Count);
        Assert.Equal(800, memory.Events.Select(e => e.Parameters[0].Value).Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("bad\nname")]
    public void BadNamesAreRefused(string name)
    {
        var a = new CloudAnalytics(new MemoryAnalyticsSink(), new byte[32]);
        Assert.Throws<ArgumentException>(() => a.LogEvent(name));
        Assert.Throws<ArgumentException>(() => a.LogEvent("ok", name, "v"));
        // Both parameters are valid alone; the repeated name is what gets refused.
        Assert.Throws<ArgumentException>(() => a.LogEvent("ok", new AnalyticsParameter("p", "1"), new AnalyticsParameter("p", "2")));
    }
}
