/*
 * Checks how the device layer turns raw facts about the machine into a chip series, a quality
 * level, a system name and version, and the line of device values. Tests install a `FakeDevice` as
 * the static `DeviceProxy.Device.instance`, so the results do not hang on the machine they run on,
 * and `Dispose` puts a plain device back. Levels also depend on the graphics table, so a test has
 * to load it, or an empty set of tables, before it reads `deviceLevel`.
 */
using Dustwell.Game.App;
using Dustwell.Game.Platform;
using Dustwell.Game.Tests.App;

namespace Dustwell.Game.Tests.Platform;

[Collection("App")]
public sealed class DeviceTests : IDisposable
{
    readonly AppWorld _app = new();

    public void Dispose()
    {
        DeviceProxy.Device.instance = new DeviceProxy.Device();
        _app.Dispose();
    }

    /// <summary>
    /// Replaces the processor count, the system text and the chip name; the rest runs as in the
    /// real device.
    /// </summary>
    sealed class FakeDevice(int processors, string gpu, string os = "Linux 6.1.0 #1 SMP") : DeviceProxy.Device
    {
        protected override int GetProcessorCount() => processors;

        protected override string OSText() => os;

        public override string GetGPUName() => gpu;
    }

    /// <summary>
    /// Walks up from the test binaries to the folder that holds the solution file, and throws when
    /// it passes the root without finding it.
    /// </summary>
    static string Repository()
    {
        for (var dir = new DirectoryInfo(System.AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Dustwell.sln")))
                return dir.FullName;
        throw new DirectoryNotFoundException("no repository above the tests");
    }

    /// <summary>The graphics table as the content ships it.</summary>
    void LoadShippedGpuTable()
    {
        var lines = File.ReadAllLines(Path.Combine(Repository(), "content", "platform", "tables", "GPUInfo.tsv"));
        _app.LoadTables(AppWorld.Table("GPUInfo", lines));
    }

    /// <summary>
    /// Results are in lower case. "Rogue" is dropped from the PowerVR name, while Mali keeps both
    /// words of "g76 mp10". A chip outside the known series gives two empty texts.
    /// </summary>
    [Theory]
    [InlineData("Adreno (TM) 640", "adreno", "640")]
    [InlineData("Mali-G76 MP10", "mali", "g76 mp10")]
    [InlineData("PowerVR Rogue GE8320", "powervr", "ge8320")]
    [InlineData("Apple A12 GPU", "apple", "a12")]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", "", "")]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", "", "")]
    [InlineData("", "", "")]
    public void The_chip_name_gives_its_series_and_model(string name, string series, string model) =>
        Assert.Equal((series, model), DeviceProxy.Device.GPUSeries(name));

    /// <summary>
    /// The weaker side holds the level down: an Adreno 640 gets 3 with eight processors but 1 with
    /// two, and eight processors with an Adreno 506 still get 1.
    /// </summary>
    [Theory]
    [InlineData(8, "llvmpipe (LLVM 15.0.7, 256 bits)", 3)]
    [InlineData(8, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 3)]
    [InlineData(8, "Adreno (TM) 640", 3)]
    [InlineData(8, "Adreno (TM) 506", 1)]
    [InlineData(8, "Adreno (TM) 999", 2)]
    [InlineData(4, "Mali-G52 MC2", 2)]
    [InlineData(2, "Adreno (TM) 640", 1)]
    [InlineData(3, "llvmpipe", 1)]
    public void The_device_level_comes_from_the_processors_and_the_shipped_graphics_table(
        int processors,
        string gpu,
        int level
    )
    {
        LoadShippedGpuTable();
        DeviceProxy.Device.instance = new FakeDevice(processors, gpu);
        Assert.Equal(level, DeviceProxy.Device.deviceLevel);
    }

    [Fact]
    public void Without_the_graphics_table_the_level_is_two_and_the_default_quality_follows_the_device()
    {
        _app.LoadTables();
        DeviceProxy.Device.instance = new FakeDevice(8, "llvmpipe");
        // The same processor count and chip reach 3 when the shipped table is loaded.
        Assert.Equal(2, DeviceProxy.Device.deviceLevel);
        // Two, four and six processors stand for the three processor levels.
        Assert.Equal([1, 2, 3], new[] { 2, 4, 6 }.Select(n => new FakeDevice(n, "").GetCPULevel()));
    }

    /// <summary>
    /// In these cases the name is the first word and the version the first word that begins with a
    /// digit. Without such a word, as in "Darwin", the whole text serves as both.
    /// </summary>
    [Theory]
    [InlineData("Android OS 9 / API-28", "Android", "9")]
    [InlineData("Linux 6.1.0-18-amd64 #1 SMP PREEMPT_DYNAMIC", "Linux", "6.1.0-18-amd64")]
    [InlineData("Microsoft Windows 10.0.19045", "Microsoft", "10.0.19045")]
    [InlineData("Darwin", "Darwin", "Darwin")]
    [InlineData("", "", "")]
    public void The_os_text_gives_a_name_and_a_version(string os, string name, string version)
    {
        var device = new FakeDevice(8, "", os);
        Assert.Equal((name, version), (device.GetOSName(), device.GetOSVersion()));
    }

    [Fact]
    public void A_desktop_has_no_battery_or_storage_limits_and_its_device_line_has_eight_values()
    {
        DeviceProxy.Device.instance = new FakeDevice(8, "llvmpipe", "Linux 6.1.0 #1");
        var device = DeviceProxy.Device.instance;
        Assert.Equal(100f, DeviceProxy.Device.batteryLevel);
        Assert.Equal(ulong.MaxValue, DeviceProxy.Device.diskFreeSize);
        // The time comes from the test world's fixed start and not from the machine's clock.
        Assert.Equal((int)AppWorld.kStart.ToUnixTimeSeconds(), DeviceProxy.Device.unixTimestamp);
        // This one does depend on the machine, so both answers are accepted.
        Assert.Contains(device.GetInternetType(), new[] { DeviceProxy.Device.IT_LAN, DeviceProxy.Device.IT_NONE });
        Assert.Equal("wifi", device.GetNetwork());

        var line = DeviceUtil.GetDeviceInfo().Split('|');
        Assert.Equal(8, line.Length);
        Assert.Equal(["Linux", "6.1.0", "wifi"], line[..3]);
        Assert.Equal("zh-cn", line[5]);
        Assert.Equal("llvmpipe", line[7]);
        Assert.Equal(40, line[3].Length);

        // The language is read on each call, so a changed setting shows in the next line without a
        // restart.
        AppSettings.instance.Set(AppSettings.SettingKey.Language, "en");
        Assert.Equal("en", DeviceUtil.GetDeviceInfo().Split('|')[5]);
    }
}
