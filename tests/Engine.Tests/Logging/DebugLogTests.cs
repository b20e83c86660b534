/*
 * Checks the log file on real paths: its size when it is opened, and a disk that takes no more
 * data. Where the file cannot be read back, the entries the log keeps in memory are the evidence.
 */
using Carrom.Tests.Support;
namespace Carrom.Engine.Tests;

public class DebugLogTests
{
    [Fact]
    public void A_large_log_file_is_moved_aside_when_opened_and_a_small_one_is_appended_to()
    {
        var dir = Directory.CreateTempSubdirectory("carrom-log");
        try
        {
            string path = Path.Combine(dir.FullName, "log.txt");
            File.WriteAllText(path, "earlier run\n");
            var log = new DebugLog { WriteToConsole = false };
            log.OpenFile(path);
            log.Info("second run");
            log.CloseFile();
            Assert.Equal(new[] { "earlier run", "second run" }, File.ReadAllLines(path));

            // Ten bytes over the limit, written while the log is closed, since the size counts at
            // opening.
            File.WriteAllText(path, new string('x', (int)DebugLog.MaxFileBytes + 10));
            log.OpenFile(path);
            log.Info("third run");
            log.CloseFile();
            Assert.Equal(new[] { "third run" }, File.ReadAllLines(path));
            Assert.True(new FileInfo(path + ".old").Length > DebugLog.MaxFileBytes);
        }
        finally { dir.Delete(true); }
    }

    [FullDiskFact]
    public void A_full_disk_turns_the_log_file_off_once_and_the_log_goes_on()
    {
        var log = new DebugLog { WriteToConsole = false };
        // This Linux device opens normally but refuses writes for lack of space.
        log.OpenFile("/dev/full");
        log.Info("first");
        log.Error("second");
        log.CloseFile();
        var lines = log.Recent.Select(e => e.Text).ToList();
        // Two entries are logged but one warning is expected, so the file must be given up after
        // the first failure.
        Assert.Single(lines, l => l.Contains("log file could not be written"));
        Assert.Contains("second", lines);
    }
}
