/*
 * Checks the translation of file addresses into local paths for Windows and for other systems.
 */
namespace Carrom.Engine.Tests.Net;

public class FileUrlTests
{
    /// <summary>
    /// The system is an argument, so both sets of rules run on any machine. A null path means that
    /// the address has no local file, because of another host or scheme. Percent escapes are
    /// decoded, raw spaces pass through, and a drive letter may stand where the host would.
    /// </summary>
    [Theory]
    [InlineData("file:///home/p/data/a.json", false, "/home/p/data/a.json")]
    [InlineData("file:////home/p/data/a.json", false, "/home/p/data/a.json")]
    [InlineData("FILE:///tmp/My%20Levels/x.json", false, "/tmp/My Levels/x.json")]
    [InlineData("file:///tmp/raw space.json", false, "/tmp/raw space.json")]
    [InlineData("file://localhost/tmp/x", false, "/tmp/x")]
    [InlineData("file://otherhost/tmp/x", false, null)]
    [InlineData("file:///C:/Users/p/a.json", true, "C:/Users/p/a.json")]
    [InlineData("file:///C:\\Users\\p\\a.json", true, "C:\\Users\\p\\a.json")]
    [InlineData("file://C:/a.json", true, "C:/a.json")]
    [InlineData("http://host/a.json", false, null)]
    public void File_addresses_map_to_local_paths(string url, bool windows, string? path) =>
        Assert.Equal(path, FileUrl.ToLocalPath(url, windows));
}
