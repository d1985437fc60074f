/*
 * Feeds the window demo unusable arguments, such as missing values, values out of range and
 * unknown names, and checks the exit code and error text.
 */
using Orebound.Desktop.Demo;
using Xunit;

namespace Orebound.Desktop.Tests;

public class DemoProgramTests
{
    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--fixed-dt", "-1")]
    [InlineData("--width", "5")]
    [InlineData("--frames")]
    [InlineData("--bogus")]
    [InlineData("--demo-ad", "banner")]
    [InlineData("--demo-ad")]
    public void Bad_arguments_get_a_usage_line_and_exit_2_before_any_window(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The demo's command goes in front of the case's arguments, so they are read as the demo's
        // options.
        Assert.Equal(2, GameProgram.Run([DemoProgram.Command, .. args], output, error));
        Assert.Contains("usage: orebound --window-demo", error.ToString(), StringComparison.Ordinal);
        Assert.StartsWith("orebound: ", error.ToString(), StringComparison.Ordinal);
    }
}
