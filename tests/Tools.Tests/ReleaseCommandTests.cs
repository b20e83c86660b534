/*
 * Checks that ReleaseCommand refuses wrong arguments with exit code 2, gives the reason on the
 * error writer and leaves the output writer empty.
 */
using Carrom.Tools.Release;

namespace Carrom.Tools.Tests;

public class ReleaseCommandTests
{
    [Theory]
    [InlineData(new string[0], "usage: carrom-tools release")]
    [InlineData(new[] { "--runtime" }, "usage: carrom-tools release")]
    [InlineData(new[] { "--runtime", "linux-arm", "out" }, "--runtime must be one of linux-x64, win-x64, osx-arm64, not linux-arm")]
    [InlineData(new[] { "out", "more" }, "usage: carrom-tools release")]
    public void Wrong_arguments_are_named_and_nothing_is_built(string[] args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Usage errors give 2; the rows include an option without its value and one positional
        // argument too many.
        Assert.Equal(2, ReleaseCommand.Run(args, output, error));
        Assert.Contains(message, error.ToString());
        Assert.Equal("", output.ToString());
    }
}
