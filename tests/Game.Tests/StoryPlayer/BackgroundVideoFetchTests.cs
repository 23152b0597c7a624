/*
 * Checks that a stage video whose file is absent is downloaded and then plays, and that asking for
 * another video during a fetch starts a fetch of its own. The first test runs the player's own
 * fetch against a local content server; the second swaps in a routine that never finishes. Number
 * and source are set before Prepare, which starts the fetch.
 */
using GameLogic;
using Storyloom.Engine;
using Storyloom.Engine.UI;
using Storyloom.Game.Tests.Content.Downloads;
using Storyloom.Game.Tests.StoryData;

namespace Storyloom.Game.Tests.StoryPlayer;

/// <summary>The stage's video fetches a missing file through the story loader's checked download.</summary>
public sealed class BackgroundVideoFetchTests : DownloadRig
{
    [Fact]
    public async Task A_missing_sample_video_is_fetched_from_the_content_server_then_prepares_and_shows()
    {
        var bytes = File.ReadAllBytes(Path.Combine(StoryFixtures.AssetsRoot(), "Stories", "Story1", "Videos", "2.video"));
        _content.AddVideo("2.video", bytes);
        var plain = await PlainStaticServer.StartAsync(_content.Root);
        await using var _ = plain;
        // The download finds its server through this list, so the list must be written and
        // Resources.Root pointed at it before Prepare runs.
        _resources.With("Data/ServersList.json", ServerEntries.List(ServerEntries.Entry("plain", plain.Url, plain.Pin)));
        Resources.Root = _resources.Root;

        var video = BackgroundVideo.Build(UIFactory.Canvas("Stage", 0, 0.5f).SceneObject);
        video.enabled = true;
        video.number = 2;
        video.source = BackgroundNames.VideoPath(2);
        Assert.False(File.Exists(video.source));
        video.Prepare();
        Assert.True(video.isFetching);
        Assert.False(video.isPrepared || video.failed);
        // Failure ends the wait too, so a broken fetch shows video.error in the next assert
        // instead of a timeout.
        Assert.True(_run.StepUntilWithTasks(() => video.isPrepared || video.failed, 20000), "the fetch did not end");
        Assert.True(video.isPrepared, video.error);
        Assert.Equal(bytes, File.ReadAllBytes(BackgroundNames.VideoPath(2)));
        video.Play();
        Assert.True(_run.StepUntilWithTasks(() => video.image!.Sprite != null, 200));
        Assert.DoesNotContain(_run.Errors, e => e.Contains("cannot be played", StringComparison.Ordinal));
    }

    [Fact]
    public void A_line_with_another_video_while_one_is_fetched_fetches_its_own()
    {
        var asked = new List<int>();
        var video = BackgroundVideo.Build(UIFactory.Canvas("Stage", 0, 0.5f).SceneObject);
        video.fetchVideo = (n, done) => Held(n, asked);
        video.enabled = true;
        video.number = 2;
        video.source = BackgroundNames.VideoPath(2);
        video.Prepare();
        // Held is an iterator, so it notes its number only once a frame advances it, not when
        // fetchVideo is called.
        _run.Step(2);
        video.number = 5;
        video.source = BackgroundNames.VideoPath(5);
        video.Prepare();
        _run.Step(2);
        Assert.Equal([2, 5], asked);
        Assert.True(video.isFetching);
    }

    // A fetch that never ends, noting which video it was asked for.
    private static System.Collections.IEnumerator Held(int number, List<int> asked)
    {
        asked.Add(number);
        while (true) yield return null;
    }
}
