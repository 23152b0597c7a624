/*
 * Checks the rule for single keys together with references built from a list of keys.
 * DatabaseKeys.Problem returns null for a good key and a short reason for a bad one. Child accepts
 * a bad key without throwing, and the error appears when a request is made on the reference. The
 * tests hold both sides together: what the rule refuses must fail with InvalidPath and store
 * nothing, and what it accepts must reach the same node by list and by text.
 */
namespace Storyloom.Cloud.Tests;

/// <summary>References built from keys one by one, as the game's path builder hands them over.</summary>
public class KeyListTests
{
    /// <summary>
    /// The last two cases exceed a limit counted in UTF-8 bytes, not characters: é takes two bytes,
    /// so with a limit of 10 bytes, 6 of them make 12. In a list, "left/right" is one key
    /// containing a slash, not two keys.
    /// </summary>
    public static TheoryData<string> OneBadKey => new()
    {
        "", ".", "a.b", "a#b", "$key", "a[0]", "x]", "left/right", "tab\there", "lone \uD800 high", "lone \uDC00 low",
        new string('k', DatabaseKeys.MaxKeyBytes + 1), new string('é', DatabaseKeys.MaxKeyBytes / 2 + 1),
    };

    [Theory]
    [MemberData(nameof(OneBadKey), DisableDiscoveryEnumeration = true)] // lone surrogates do not survive serialisation
    public async Task A_bad_key_in_the_list_faults_the_request_and_the_rule_says_so_first(string bad)
    {
        Assert.NotNull(DatabaseKeys.Problem(bad));
        Assert.False(DatabaseKeys.IsValid(bad));
        using var c = SignedInClient.Create();
        await c.User.Child("keep").SetValueAsync(1);

        var r = c.User.Child(["Stories", bad, "Slot1"]);
        var e = await Assert.ThrowsAsync<DatabaseException>(() => r.SetValueAsync(5));
        Assert.Equal(DatabaseErrorCode.InvalidPath, e.Error.Code);
        Assert.Equal(DatabaseErrorCode.InvalidPath,
            (await Assert.ThrowsAsync<DatabaseException>(() => r.GetValueAsync())).Error.Code);
        // The value written beforehand must be all there is: a failed write leaves no part of its
        // path behind.
        Assert.Equal("{\"keep\":1}", (await c.User.GetValueAsync()).GetRawJsonValue());
    }

    [Theory]
    [InlineData("Moonlit Vows")]
    [InlineData("Любовь & Tränen")]
    [InlineData("emoji 🎉")]
    [InlineData("-1")]
    public async Task Keys_the_rule_accepts_are_stored_and_read_back_the_same_way_by_list_and_by_text(string key)
    {
        Assert.Null(DatabaseKeys.Problem(key));
        using var c = SignedInClient.Create();
        var byList = c.User.Child(["Stories", key, "Slot1"]);
        Assert.Equal(c.User.Child("Stories/" + key + "/Slot1"), byList);
        Assert.Equal("Slot1", byList.Key);
        await byList.SetValueAsync(7);

        var snapshot = await c.User.GetValueAsync();
        Assert.Equal("7", snapshot.Child(["Stories", key, "Slot1"]).GetRawJsonValue());
        Assert.Equal("7", snapshot.Child("Stories/" + key + "/Slot1").GetRawJsonValue());
    }

    [Fact]
    public async Task No_keys_is_the_reference_itself_and_the_depth_limit_holds()
    {
        using var c = SignedInClient.Create();
        var user = c.User;
        Assert.Same(user, user.Child(Array.Empty<string>()));
        // The user's node already lies below the root, so MaxDepth further keys go past the limit.
        var deep = c.User.Child(Enumerable.Repeat("k", DatabasePath.MaxDepth).ToArray());
        await Assert.ThrowsAsync<DatabaseException>(() => deep.SetValueAsync(1));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData(null, "empty")]
    [InlineData("a.b", "'.'")]
    [InlineData("a/b", "'/'")]
    [InlineData("bell\a", "control character")]
    public void The_rule_gives_a_short_reason_that_does_not_echo_the_key(string? key, string reason)
    {
        string problem = DatabaseKeys.Problem(key)!;
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        // Null and empty are left out because every string contains the empty string, so the check
        // would fail for them.
        if (!string.IsNullOrEmpty(key)) Assert.DoesNotContain(key, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unpaired_surrogate_is_refused_and_a_pair_is_not()
    {
        Assert.Contains("unpaired surrogate", DatabaseKeys.Problem("a\uD800")!, StringComparison.Ordinal);
        Assert.Contains("unpaired surrogate", DatabaseKeys.Problem("\uDC00a")!, StringComparison.Ordinal);
        // Two surrogates in the right order form one character, which the rule must not take for
        // two stray halves.
        Assert.Null(DatabaseKeys.Problem("\uD83C\uDF89"));
    }
}
