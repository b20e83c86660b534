/*
 * Checks which addresses a runtime hands to its URL opener and how the desktop opener builds the
 * process that shows them. The runtime is given a recording opener, so the tests read from its
 * list what would have been opened and launch nothing.
 */
namespace Carrom.Engine.Tests.Device;

public class OpenUrlTests
{
    readonly RecordingUrlOpener opener = new();
    readonly Runtime runtime;

    public OpenUrlTests() => runtime = new Runtime(new RuntimeOptions { LogToConsole = false, UrlOpener = opener });

    [Theory]
    [InlineData("https://store.example/app?id=com.x&referrer=utm_source%3Dy")]
    [InlineData("http://example.com/")]
    [InlineData("HTTPS://EXAMPLE.COM/")]
    [InlineData("mailto:support@example.com?subject=Hi")]
    public void Web_and_mail_addresses_are_handed_to_the_opener_unchanged(string url)
    {
        Assert.True(runtime.OpenUrl(url));
        Assert.Equal([url], opener.Opened);
    }

    /// <summary>
    /// The scheme alone does not decide: the row with a line break starts like a web address and is
    /// still refused.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("market://details?id=x")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("")]
    public void Other_addresses_are_refused_with_a_log_line(string url)
    {
        Assert.False(runtime.OpenUrl(url));
        Assert.Empty(opener.Opened);
        // Assert.Single demands exactly one error line for each refusal.
        var line = Assert.Single(runtime.Log.Recent, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Refused to open", line.Text);
    }

    [Fact]
    public void The_desktop_opener_passes_the_address_as_one_argument_without_a_shell()
    {
        // Holds spaces and characters that a shell would act on. As one ArgumentList entry with
        // Arguments left empty, the text reaches the program whole.
        const string url = "https://example.com/a b?x=1;rm -rf ~&y=$(id)";
        var linux = DesktopUrlOpener.StartInfoFor(url, windows: false, macOS: false);
        Assert.Equal("xdg-open", linux.FileName);
        Assert.False(linux.UseShellExecute);
        Assert.Equal([url], linux.ArgumentList);
        Assert.Equal("", linux.Arguments);

        Assert.Equal("open", DesktopUrlOpener.StartInfoFor(url, windows: false, macOS: true).FileName);

        // Windows takes another route: the address itself is the file name, and UseShellExecute
        // lets the system choose the program registered for it.
        var windows = DesktopUrlOpener.StartInfoFor(url, windows: true, macOS: false);
        Assert.Equal(url, windows.FileName);
        Assert.True(windows.UseShellExecute);
    }

    [Fact]
    public void A_headless_runtime_records_instead_of_launching()
    {
        // No opener is given in the options here, so this checks the default choice.
        using var plain = new Runtime(new RuntimeOptions { LogToConsole = false });
        Assert.IsType<RecordingUrlOpener>(plain.UrlOpener);
    }
}
