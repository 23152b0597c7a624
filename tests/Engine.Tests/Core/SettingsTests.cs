/*
 * Checks small helpers without starting an engine: which words switch audio off, how a setting is
 * read from the environment, and how a finished task hands over its value.
 */
using Storyloom.Engine;

namespace Storyloom.Engine.Tests.Core;

public sealed class SettingsTests
{
    /// <summary>
    /// Case and outer spaces are ignored, and a missing value does not count as off.
    /// </summary>
    [Theory]
    [InlineData("off", true)]
    [InlineData(" OFF ", true)]
    [InlineData("0", true)]
    [InlineData("False", true)]
    [InlineData("none", true)]
    [InlineData("on", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_audio_switch_is_off_only_for_its_off_words(string? value, bool off) =>
        Assert.Equal(off, EngineSettings.IsOff(value));

    [Fact]
    public void A_blank_setting_counts_as_unset()
    {
        const string name = "STORYLOOM_TEST_SETTING_BLANK";
        try
        {
            Environment.SetEnvironmentVariable(name, "   ");
            Assert.Null(EngineSettings.Read(name));
            Environment.SetEnvironmentVariable(name, "x");
            Assert.Equal("x", EngineSettings.Read(name));
        }
        finally
        {
            // Setting null removes the variable, so it does not linger in the test process.
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    [Fact]
    public void A_tasks_value_is_read_only_once_it_has_finished()
    {
        var pending = new TaskCompletionSource<int>();
        // A pending task makes CompletedResult throw at once; it does not block until a value
        // arrives.
        Assert.Throws<InvalidOperationException>(() => pending.Task.CompletedResult());
        pending.SetResult(7);
        Assert.Equal(7, pending.Task.CompletedResult());
    }
}
