/*
 * Checks what a runtime without a window reports about the machine and the app, and how the
 * development flag is read from text. Values that vary by machine are checked loosely, while those
 * fixed by the options or by headless mode are compared exactly.
 */
namespace Carrom.Engine.Tests.Device;

public class DeviceInfoTests
{
    [Fact]
    public void A_headless_runtime_reports_the_machine_and_the_app()
    {
        string data = Path.Combine(Path.GetTempPath(), "carrom-device-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The assets path is just a value to be reported back; the test loads nothing from it.
            using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false, DataFolder = data, AssetsFolder = "/opt/carrom/assets" });
            var device = runtime.Device;
            Assert.Contains(device.LanguageName, LanguageNames.All);
            Assert.NotEqual("", device.Model);
            Assert.NotEqual("", device.OperatingSystem);
            Assert.NotEqual("", device.ProcessorType);
            Assert.True(device.SystemMemoryMB > 0);
            Assert.Equal("Headless", device.GraphicsDeviceName);
            Assert.Equal(0, device.GraphicsMemoryMB);
            Assert.Equal("Carrom Puzzle", device.ProductName);
            Assert.Equal("Desktop", device.DeviceType);
            Assert.Equal(data, device.PersistentDataPath);
            Assert.Equal("/opt/carrom/assets", device.AssetsPath);
            Assert.True(Enum.IsDefined(device.InternetReachability));

            // The network state of the test machine is unknown, so the check above accepts any
            // defined value. Once set, the override decides the answer.
            device.ReachabilityOverride = InternetReachability.NotReachable;
            Assert.Equal(InternetReachability.NotReachable, device.InternetReachability);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// The last row shows that surrounding spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("1", true)]
    [InlineData(" true ", true)]
    public void The_development_flag_follows_the_environment_value(string? value, bool expected) =>
        Assert.Equal(expected, DeviceInfo.IsDevelopmentValue(value));
}
