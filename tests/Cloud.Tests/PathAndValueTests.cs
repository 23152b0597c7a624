/*
 * Checks how the database treats keys, paths and values, by sending requests through a signed-in
 * client and reading the result back, often as raw JSON. Each test creates its own client, so no
 * state passes from one to the next. Where a refused request must leave the data alone, the test
 * stores a value first and reads it again at the end. Other tests pin how .NET values map to JSON,
 * how writes and removals reshape the tree, and that a snapshot keeps its content after later
 * writes.
 */
using System.Globalization;

namespace Storyloom.Cloud.Tests;

public class PathAndValueTests
{
    /// <summary>
    /// Covers empty segments (an empty path and a doubled, trailing or leading slash), punctuation
    /// a key may not hold, control characters up to U+007F, and a key that is too long at 769
    /// characters.
    /// </summary>
    public static TheoryData<string> BadPaths => new()
    {
        "", "a//b", "a/", "/a", ".", "a.b", "a#b", "$key", "a[0]", "x]", "tab\there", "nul\0", "line\nfeed", "del\u007f",
        new string('k', 769),
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public async Task BadKeysFaultEveryRequestAndChangeNothing(string bad)
    {
        using var c = SignedInClient.Create();
        await c.User.Child("keep").SetValueAsync(1);
        // This call stands outside any assertion, so building a reference from a bad path must not
        // throw. The fault has to come from the request made on it.
        var r = c.User.Child(bad);

        // The requests are held as delegates, so none starts before the loop calls it and a
        // failure belongs to exactly one of them.
        foreach (var request in new Func<Task>[]
        {
            () => r.SetValueAsync(5),
            () => r.SetRawJsonValueAsync("{\"x\":1}"),
            () => r.RemoveValueAsync(),
            () => r.GetValueAsync(),
            () => r.Child("deeper").SetValueAsync(1),
            () => c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["ok"] = 1, [bad] = 2 }),
        })
        {
            var e = await Assert.ThrowsAsync<DatabaseException>(request);
            // Either code will do, because the same bad text arrives as part of a path in the
            // first five requests and as a dictionary key in the update.
            Assert.Contains(e.Error.Code, new[] { DatabaseErrorCode.InvalidPath, DatabaseErrorCode.InvalidValue });
            Assert.Contains("key", e.Message, StringComparison.Ordinal);
        }
        // The update also carried a valid "ok" entry. Its absence here shows that one bad key
        // turns down the whole update.
        Assert.Equal("{\"keep\":1}", (await c.User.GetValueAsync()).GetRawJsonValue());
    }

    /// <summary>
    /// The cases are a forbidden character at the top and one level down, an empty name, a repeated
    /// name, cut-off JSON, plain text, and lone surrogates in a value and in a name. The surrogates
    /// are written as JSON escapes, so the argument itself is plain ASCII and the bad character
    /// appears only once the JSON is parsed.
    /// </summary>
    [Theory]
    [InlineData("{\"a.b\":1}")]
    [InlineData("{\"ok\":{\"x/y\":1}}")]
    [InlineData("{\"\":1}")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":")]
    [InlineData("not json")]
    [InlineData("\"a\\uD800b\"")]
    [InlineData("{\"k\\uDC00\":1}")]
    public async Task BadRawJsonFaultsAndChangesNothing(string json)
    {
        using var c = SignedInClient.Create();
        await c.User.Child("n").SetValueAsync("old");
        var e = await Assert.ThrowsAsync<DatabaseException>(() => c.User.Child("n").SetRawJsonValueAsync(json));
        Assert.Equal(DatabaseErrorCode.InvalidValue, e.Error.Code);
        Assert.Equal("\"old\"", (await c.User.Child("n").GetValueAsync()).GetRawJsonValue());
    }

    [Theory]
    [InlineData("Ünïcödé ключ")]
    [InlineData("with spaces")]
    [InlineData("-1")]
    [InlineData("emoji 🎉")]
    public async Task UnusualButValidKeysWork(string key)
    {
        using var c = SignedInClient.Create();
        await c.User.Child(key).SetValueAsync(7);
        var s = await c.User.GetValueAsync();
        // The key is read back from the parent, so a key that was stored in a changed form would
        // fail here.
        Assert.Equal(key, Assert.Single(s.Children).Key);
        // An int goes in and a long comes out: the expected value must be 7L, since a boxed int
        // does not equal a boxed long.
        Assert.Equal(7L, s.Child(key).Value);
    }

    /// <summary>
    /// Pairs a value with the JSON expected after storing it, where a null text means that nothing
    /// is stored. The float 0.1f is widened to double, which shows as 0.10000000149011612, and 3.0
    /// loses its fraction. Null entries are dropped, so the list "a", null, "c" has a gap at 1 and
    /// comes back as an object with the keys "0" and "2".
    /// </summary>
    public static TheoryData<object?, string?> Values => new()
    {
        { 5, "5" },
        { -12L, "-12" },
        { 2.5, "2.5" },
        { 3.0, "3" },
        { 0.1f, "0.10000000149011612" },
        { true, "true" },
        { "a\"b\\c\n", "\"a\\\"b\\\\c\\n\"" },
        { "", "\"\"" },
        { "Русский", "\"Русский\"" },
        { null, null },
        { new Dictionary<string, object?> { ["x"] = 1, ["gone"] = null }, "{\"x\":1}" },
        { new List<object?> { "a", null, "c" }, "{\"0\":\"a\",\"2\":\"c\"}" },
        { new Dictionary<string, object?>(), null },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task SetValueStoresTheValueAsJson(object? value, string? json)
    {
        using var c = SignedInClient.Create();
        // Gives the null and empty-dictionary cases something to delete. Without it they would
        // pass even if the second write did nothing.
        await c.User.Child("v").SetValueAsync("placeholder");
        await c.User.Child("v").SetValueAsync(value);
        Assert.Equal(json, (await c.User.Child("v").GetValueAsync()).GetRawJsonValue());
    }

    [Fact]
    public async Task JsonElementsAreAcceptedAsValues()
    {
        using var c = SignedInClient.Create();
        // The document must stay open until the write is done, because its elements read from its
        // memory. The array has no gap and so comes back as an array, unlike the list with a null
        // in Values.
        using var doc = System.Text.Json.JsonDocument.Parse("{\"a\":[1,2],\"b\":null}");
        await c.User.Child("v").SetValueAsync(doc.RootElement);
        Assert.Equal("{\"a\":[1,2]}", (await c.User.Child("v").GetValueAsync()).GetRawJsonValue());
    }

    /// <summary>
    /// JSON has no number form for NaN or infinity, so the write must fault instead of storing some
    /// other value.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public async Task NonFiniteNumbersAreRefused(double d)
    {
        using var c = SignedInClient.Create();
        var e = await Assert.ThrowsAsync<DatabaseException>(() => c.User.Child("v").SetValueAsync(d));
        Assert.Equal(DatabaseErrorCode.InvalidValue, e.Error.Code);
    }

    // Not enumerated at discovery: the runner would carry these texts as UTF-8 and so mend them.
    public static TheoryData<string> UnpairedSurrogates => new() { "a\uD800b", "\uDC00", "end\uD83D" };

    [Theory]
    [MemberData(nameof(UnpairedSurrogates), DisableDiscoveryEnumeration = true)]
    public async Task TextThatCannotBeStoredAsUnicodeIsRefused(string text)
    {
        // Unpaired surrogates would come back from the file as U+FFFD: refused rather than changed behind the game's back.
        using var c = SignedInClient.Create();
        await c.User.Child("v").SetValueAsync("old");
        // Sends the text as a value, as a value in an update, as a key inside a value, within raw
        // JSON and as a path segment. In the raw JSON the lone surrogate sits in the string
        // itself, not in an escape as in BadRawJsonFaultsAndChangesNothing.
        foreach (var request in new Func<Task>[]
        {
            () => c.User.Child("v").SetValueAsync(text),
            () => c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["v"] = text }),
            () => c.User.Child("v").SetValueAsync(new Dictionary<string, object?> { [text] = 1 }),
            () => c.User.Child("v").SetRawJsonValueAsync("\"" + text + "\""),
            () => c.User.Child("v/" + text).SetValueAsync(1),
        })
        {
            var e = await Assert.ThrowsAsync<DatabaseException>(request);
            Assert.Contains(e.Error.Code, new[] { DatabaseErrorCode.InvalidPath, DatabaseErrorCode.InvalidValue });
        }
        Assert.Equal("\"old\"", (await c.User.Child("v").GetValueAsync()).GetRawJsonValue());
    }

    [Fact]
    public async Task UnsupportedTypesAreRefusedWithTheirName()
    {
        using var c = SignedInClient.Create();
        var e = await Assert.ThrowsAsync<DatabaseException>(() => c.User.Child("v").SetValueAsync(DateTime.Now));
        Assert.Contains("DateTime", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ServerTimestampBecomesTheClockInMilliseconds()
    {
        using var c = SignedInClient.Create();
        // The comparison is exact to the millisecond, so it holds only while the clock stands
        // still between this read and the three writes.
        long expected = c.Clock.GetUtcNow().ToUnixTimeMilliseconds();
        await c.User.Child("t1").SetValueAsync(ServerValue.Timestamp);
        // This is the raw JSON spelling of the timestamp placeholder. Its key contains a dot,
        // which is refused in ordinary keys, so it has to be recognised before the key check can
        // turn it down.
        await c.User.Child("t2").SetRawJsonValueAsync("{\"at\":{\".sv\":\"timestamp\"}}");
        await c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["t3"] = ServerValue.Timestamp });
        var s = await c.User.GetValueAsync();
        Assert.Equal(expected, s.Child("t1").Value);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), s.Child("t2/at").GetRawJsonValue());
        Assert.Equal(expected, s.Child("t3").Value);
    }

    [Fact]
    public async Task SettingAChildOfALeafReplacesTheLeaf()
    {
        using var c = SignedInClient.Create();
        await c.User.Child("a").SetValueAsync(1);
        // A path holds either a leaf or children, so writing below the 1 discards it. Writing 3 to
        // "a" later discards the whole subtree in the same way.
        await c.User.Child("a/b/c").SetValueAsync(2);
        Assert.Equal("{\"b\":{\"c\":2}}", (await c.User.Child("a").GetValueAsync()).GetRawJsonValue());
        await c.User.Child("a").SetValueAsync(3);
        Assert.Equal("3", (await c.User.Child("a").GetValueAsync()).GetRawJsonValue());
    }

    [Fact]
    public async Task RemovingBelowALeafLeavesTheLeaf()
    {
        using var c = SignedInClient.Create();
        await c.User.Child("a").SetValueAsync(1);
        // Three ways to delete below a leaf: a removal, a null in an update and a raw JSON null.
        // Unlike a real write, none of them may turn the leaf into a parent.
        await c.User.Child("a/b").RemoveValueAsync();
        await c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["a/c/d"] = null });
        await c.User.Child("a/x").SetRawJsonValueAsync("null");
        Assert.Equal("{\"a\":1}", (await c.User.GetValueAsync()).GetRawJsonValue());
        c.SuspendDatabase();
        c.ResumeDatabase();
        Assert.Equal("{\"a\":1}", (await c.User.GetValueAsync()).GetRawJsonValue());
    }

    [Fact]
    public async Task RemovingTheLastChildRemovesTheParent()
    {
        using var c = SignedInClient.Create();
        await c.User.Child("p/q/r").SetValueAsync(1);
        await c.User.Child("keep").SetValueAsync(1);
        // With r gone, q and then p hold nothing, and an empty parent does not exist. "keep"
        // remains as the one child counted below.
        await c.User.Child("p/q/r").RemoveValueAsync();
        var s = await c.User.GetValueAsync();
        Assert.False(s.HasChild("p"));
        Assert.Equal(1, s.ChildrenCount);
    }

    [Fact]
    public async Task UpdateChildrenIsAllOrNothing()
    {
        using var c = SignedInClient.Create();
        await c.User.SetRawJsonValueAsync("{\"a\":1,\"b\":{\"x\":1,\"y\":2},\"c\":3}");
        // "a" is replaced, the null deletes "b/x" but leaves "b/y", "d/e" creates its parent, and
        // "c" is not named and so stays as it was.
        await c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["a"] = 10, ["b/x"] = null, ["d/e"] = "new" });
        Assert.Equal("{\"a\":10,\"b\":{\"y\":2},\"c\":3,\"d\":{\"e\":\"new\"}}", (await c.User.GetValueAsync()).GetRawJsonValue());

        // "b" is an ancestor of "b/y", so the result would depend on which was applied first. The
        // valid "a" must fail with them, which is why it still reads 10 and not 99.
        var e = await Assert.ThrowsAsync<DatabaseException>(() =>
            c.User.UpdateChildrenAsync(new Dictionary<string, object?> { ["a"] = 99, ["b"] = 1, ["b/y"] = 3 }));
        Assert.Contains("overlap", e.Message, StringComparison.Ordinal);
        Assert.Equal(10L, (await c.User.Child("a").GetValueAsync()).Value);
    }

    [Fact]
    public void ReferenceNavigation()
    {
        using var c = SignedInClient.Create();
        var r = c.User.Child("a/b");
        Assert.Equal("b", r.Key);
        Assert.Equal(c.User.Child("a"), r.Parent);
        Assert.Equal(c.User, r.Parent!.Parent);
        Assert.Null(c.Db.RootReference.Key);
        Assert.Null(c.Db.RootReference.Parent);
        // Two references are equal when they name the same place, whether it was reached in one
        // step or two.
        Assert.Equal(r, c.User.Child("a").Child("b"));
    }

    [Fact]
    public async Task SnapshotsAreImmutableCopies()
    {
        using var c = SignedInClient.Create();
        await c.User.Child("n").SetValueAsync(1);
        var before = await c.User.GetValueAsync();
        await c.User.Child("n").SetValueAsync(2);
        Assert.Equal(1L, before.Child("n").Value);
        // Looking up a missing path gives a snapshot that does not exist, not null, so calls can
        // be chained. HasChild answers false even for a key that would make a request fault.
        Assert.False(before.Child("missing/deeper").Exists);
        Assert.Null(before.Child("missing").GetRawJsonValue());
        Assert.False(before.HasChild("bad#key"));
    }
}
