/*
 * Carries a generated video through the engine: Entry builds a manifest entry, Generator.Render
 * turns it into bytes, and a VideoPlayer in a headless run plays them from a file. The test steps
 * the game clock by hand, so the moment the video ends depends on the number of steps and not on
 * the speed of the machine.
 */
using Storyloom.ArtGen;
using Storyloom.Engine;

namespace Storyloom.Tools.Tests.ArtGen;

/// <summary>The sample videos ArtGen draws are frame sequences the engine's player plays as they are described.</summary>
[Collection(EngineStateCollection.Name)]
public class SampleVideoTests
{
    /// <summary>
    /// The bool is spelled out by hand because C# formats it as True or False, which JSON does not
    /// accept.
    /// </summary>
    private static ArtEntry Entry(string kind, int frames, bool sound) =>
        Manifest.Parse($$"""{ "videos": [ { "path": "Stories/Story1/Videos/1.video", "kind": "{{kind}}", "size": [48, 80], "fps": 12, "frames": {{frames}}, "sound": {{(sound ? "true" : "false")}} } ] }""").Videos[0];

    /// <summary>
    /// The rows cross the options: a silent video that loops and one with sound that plays once.
    /// </summary>
    [Theory]
    [InlineData("clockwork", 6, false, true)]
    [InlineData("beacon", 9, true, false)]
    public void A_drawn_video_plays_in_the_engine_with_its_frames_and_sound(string kind, int frames, bool sound, bool loop)
    {
        var entry = Entry(kind, frames, sound);
        var bytes = Generator.Render(entry);
        Assert.Equal(bytes, Generator.Render(entry));   // the same manifest gives the same bytes

        using var run = HeadlessRunner.Start();
        var path = Path.Combine(run.DataFolder, "1.video");
        File.WriteAllBytes(path, bytes);
        var player = new SceneObject("video").AddComponent<VideoPlayer>();
        player.Source = path;
        player.IsLooping = loop;
        var ends = 0;
        // Subscribed before Play, so that no end can go uncounted.
        player.EndReached += _ => ends++;
        player.Play();
        // Failure ends the wait too, so a broken video stops here at once and the next line shows
        // its error.
        Assert.True(run.StepUntilWithTasks(() => player.IsPlaying || player.IsFailed, 600), "the video did not start");
        Assert.Null(player.Error);
        Assert.Equal((48, 80, 12.0), (player.Width, player.Height, player.FrameRate));
        // A clip must exist exactly when the entry asked for sound.
        Assert.Equal(sound, player.AudioSource!.Clip is not null);
        // One full pass: 9 frames at 12 per second last 0.75 s, which is 45 steps of 1/60 s.
        run.Step(frames * 5, 1f / 60f);   // 5 game frames a video frame at 12 per second
        // One end is expected in both modes, so a looping player also raises EndReached when it
        // wraps round.
        Assert.Equal(1, ends);
        Assert.Equal(frames, player.FrameCount);
        // After that pass the looping player is still playing and the other has stopped.
        Assert.Equal(loop, player.IsPlaying);
    }
}
