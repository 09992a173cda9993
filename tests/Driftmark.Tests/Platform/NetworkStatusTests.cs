/*
 * Checks that DesktopNetworkStatus takes its answer from the override variable when that is set,
 * whatever the letter case used in these two values.
 */
using Driftmark.Platform;

namespace Driftmark.Tests.Platform;

public class NetworkStatusTests
{
    [Theory]
    [InlineData("reachable", true)]
    [InlineData("Unreachable", false)]
    public void The_override_variable_answers_in_place_of_the_interfaces(string value, bool reachable)
    {
        string? before = Environment.GetEnvironmentVariable(DesktopNetworkStatus.OverrideVariable);
        try
        {
            Environment.SetEnvironmentVariable(DesktopNetworkStatus.OverrideVariable, value);
            Assert.Equal(reachable, new DesktopNetworkStatus().IsInternetReachable);
        }
        finally
        {
            // The environment is shared by the whole process, so it is restored even after a
            // failed assertion; a null value removes the variable.
            Environment.SetEnvironmentVariable(DesktopNetworkStatus.OverrideVariable, before);
        }
    }
}
