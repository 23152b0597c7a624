/*
 * Checks the shape in which stored nodes read back. Children keyed 0, 1, 2 and so on without a gap
 * become an array, other keys give an object, and an empty container stores nothing and reads as
 * null. The same rule decides between List and Dictionary in Value.
 */
namespace Storyloom.Cloud.Tests;

public class ArrayRuleTests
{
    [Theory]
    [InlineData("{\"0\":0,\"1\":1}", "[0,1]")]                         // options 0 and 1 of a choice line
    [InlineData("{\"2\":2}", "{\"2\":2}")]                             // a lone option 2
    [InlineData("{\"1\":\"b\",\"0\":\"a\"}", "[\"a\",\"b\"]")]         // key order, not insertion order
    [InlineData("{\"0\":1,\"2\":3}", "{\"0\":1,\"2\":3}")]             // a gap: object
    [InlineData("{\"0\":1,\"a\":2}", "{\"0\":1,\"a\":2}")]             // a non-integer key: object
    [InlineData("{\"00\":1}", "{\"00\":1}")]                           // "00" is not an integer key
    [InlineData("{\"-1\":1,\"0\":2}", "{\"-1\":1,\"0\":2}")]           // negative keys: object
    [InlineData("[5,6,7]", "[5,6,7]")]
    [InlineData("[\"a\",null,\"c\"]", "{\"0\":\"a\",\"2\":\"c\"}")]    // the null leaves a gap
    [InlineData("{\"s\":{\"0\":{\"0\":1}}}", "{\"s\":[[1]]}")]         // nested
    [InlineData("[]", null)]
    [InlineData("{}", null)]
    public async Task NodesWithDenseIntegerKeysReadBackAsArrays(string stored, string? expected)
    {
        using var c = SignedInClient.Create();
        await c.User.Child("n").SetRawJsonValueAsync(stored);
        Assert.Equal(expected, (await c.User.Child("n").GetValueAsync()).GetRawJsonValue());
    }

    [Fact]
    public async Task ValueGivesListsForArraysAndDictionariesOtherwise()
    {
        using var c = SignedInClient.Create();
        await c.User.SetRawJsonValueAsync("{\"list\":[1,\"x\",true],\"map\":{\"2\":2.5}}");
        var s = await c.User.GetValueAsync();
        var list = Assert.IsType<List<object>>(s.Child("list").Value);
        // Whole numbers come back as long, hence 1L.
        Assert.Equal(new object[] { 1L, "x", true }, list);
        var map = Assert.IsType<Dictionary<string, object>>(s.Child("map").Value);
        // A lone key 2 does not start at 0, so the node is a dictionary with the string key "2".
        Assert.Equal(2.5, map["2"]);
    }

    [Fact]
    public async Task ChildrenComeInKeyOrder()
    {
        using var c = SignedInClient.Create();
        await c.User.SetRawJsonValueAsync("{\"b\":1,\"10\":1,\"9\":1,\"a\":1,\"B\":1,\"-5\":1,\"09\":1}");
        var keys = (await c.User.GetValueAsync()).Children.Select(s => s.Key).ToArray();
        // Integer keys come first by value, so 9 precedes 10. "09" has a leading zero and counts
        // as text; text keys follow in ordinal order: digits, capitals, small letters.
        Assert.Equal(new[] { "-5", "9", "10", "09", "B", "a", "b" }, keys);
    }
}
