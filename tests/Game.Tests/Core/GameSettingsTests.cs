/*
 * Checks how port settings are read, first as plain text through GameSettings.Port and then
 * through the environment variables that WorldTimeSettings uses.
 */
using Core;

namespace Storyloom.Game.Tests.Core;

public class GameSettingsTests
{
    /// <summary>
    /// Digits from 1 to 65535 count, with spaces around them allowed; signs, letters, 0 and empty
    /// or missing text give the default 9.
    /// </summary>
    [Theory]
    [InlineData("123", 123)]
    [InlineData(" 1 ", 1)]
    [InlineData("65535", 65535)]
    [InlineData("0", 9)]
    [InlineData("65536", 9)]
    [InlineData("-5", 9)]
    [InlineData("+5", 9)]
    [InlineData("12a", 9)]
    [InlineData("", 9)]
    [InlineData(null, 9)]
    public void A_port_setting_is_a_port_number_or_the_default(string? value, int expected) =>
        Assert.Equal(expected, GameSettings.Port(value, 9));

    [Fact]
    public void The_clock_takes_its_ports_from_the_environment_when_they_are_usable()
    {
        // Environment variables belong to the whole process, so the old values are put back;
        // restoring null removes the variable.
        var saved = (Environment.GetEnvironmentVariable(GameSettings.NtpPortVariable), Environment.GetEnvironmentVariable(GameSettings.SecondNtpPortVariable));
        try
        {
            Environment.SetEnvironmentVariable(GameSettings.NtpPortVariable, "12123");
            // Above 65535, so the second port must fall back while the first is used.
            Environment.SetEnvironmentVariable(GameSettings.SecondNtpPortVariable, "99999");
            var settings = new WorldTimeSettings();
            Assert.Equal(12123, settings.NtpPort);
            Assert.Equal(NtpClient.DefaultPort, settings.SecondNtpPort);
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameSettings.NtpPortVariable, saved.Item1);
            Environment.SetEnvironmentVariable(GameSettings.SecondNtpPortVariable, saved.Item2);
        }
    }
}
