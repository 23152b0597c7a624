using System.Text;
using Storyloom.ContentHost;

namespace Storyloom.Tools.Tests.Content;

public class ContentManifestTests
{
    private const string Hash = "9c071b0e86b52a30a2fc7adb23087bff1ca3ed864007a1aafe7075dd4ccda854";

    [Fact]
    public void A_manifest_reads_back_what_was_written_and_checks_bytes()
    {
        var bytes = Encoding.UTF8.GetBytes("bundle bytes");
        var written = new ContentManifest([ContentManifest.Describe("story1_main", bytes)], [], [ContentManifest.Describe("probe.txt", "x"u8)]);

        var read = ContentManifest.Parse(written.ToJsonBytes());

        var entry = read.FindBundle("story1_main")!;
        Assert.True(entry.Matches(bytes));
        Assert.False(entry.Matches(Encoding.UTF8.GetBytes("bundle bytez")));
        Assert.False(entry.Matches(Encoding.UTF8.GetBytes("bundle bytes!")));
        Assert.Equal(written.ToJsonBytes(), read.ToJsonBytes());
    }

    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[]", "JSON object")]
    [InlineData("""{"bundles": []}""", "version")]
    [InlineData("""{"version": 2, "bundles": []}""", "version")]
    [InlineData("""{"version": 1, "bundles": {}}""", "must be an array")]
    [InlineData("""{"version": 1, "bundles": [{"size": 1, "sha256": "HASH"}]}""", "has no name")]
    [InlineData("""{"version": 1, "bundles": [{"name": "a", "size": -1, "sha256": "HASH"}]}""", "no valid size")]
    [InlineData("""{"version": 1, "bundles": [{"name": "a", "size": 1, "sha256": "ABC"}]}""", "no valid sha256")]
    [InlineData("""{"version": 1, "bundles": [{"name": "../a", "size": 1, "sha256": "HASH"}]}""", "invalid bundle name")]
    [InlineData("""{"version": 1, "bundles": [{"name": "a", "size": 1, "sha256": "HASH"}, {"name": "a", "size": 1, "sha256": "HASH"}]}""", "twice")]
    [InlineData("""{"version": 1, "videos": [{"name": ".x", "size": 1, "sha256": "HASH"}]}""", "invalid video name")]
    public void A_damaged_manifest_is_a_clear_error(string text, string fault)
    {
        var error = Assert.Throws<ContentManifestException>(() => ContentManifest.Parse(text.Replace("HASH", Hash, StringComparison.Ordinal)));
        Assert.Contains(fault, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("story1", true)]
    [InlineData("story1_2_3", true)]
    [InlineData("story-1", true)]
    [InlineData("1story", true)]
    [InlineData("", false)]
    [InlineData("Story1", false)]
    [InlineData("_story", false)]
    [InlineData("story.1", false)]
    [InlineData("story/1", false)]
    [InlineData("..", false)]
    [InlineData("story 1", false)]
    [InlineData("storé", false)]
    [InlineData("a1234567890123456789012345678901234567890123456789012345678901234", false)]
    public void Bundle_names_are_checked_before_they_become_a_path_or_url(string name, bool valid)
    {
        Assert.Equal(valid, ContentNames.IsValidBundleName(name));
        if (!valid)
            Assert.Throws<ArgumentException>(() => ContentNames.CheckBundleName(name));
    }
}
