using System.Net.NetworkInformation;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Dustwell.Game.App;
using AppContext = Dustwell.Game.App.AppContext;

namespace Dustwell.Game.Platform;

/// <summary>Facts about the device the client runs on: the session check's device line, the performance level, disk space.</summary>
public static partial class DeviceProxy
{
    /// <summary>
    /// The generic device: every question is a virtual operation. A desktop is answered by this class itself; the
    /// battery and storage queries of a phone are not there, so the battery reads full and disk space unlimited.
    /// </summary>
    public partial class Device
    {
        public const int IT_NONE = 0;
        public const int IT_LAN = 1;
        public const int IT_WIFI = 2;
        public const int IT_CD = 3;

        public const string kGPUInfoPath = "Assets/Config/Device/GPUInfo.asset";

        static Device? _instance;

        /// <summary>The device, made on first use.</summary>
        public static Device instance
        {
            get => _instance ??= new Device();
            internal set => _instance = value;
        }

        public static int unixTimestamp => instance.GetUnixTimestamp();

        public static float batteryLevel => instance.GetBatteryLevel();

        public static int internetType => instance.GetInternetType();

        public static ulong diskFreeSize => instance.GetDiskFreeSize();

        /// <summary>The performance level behind the default quality: 1 below four processors, else the graphics level.</summary>
        public static int deviceLevel => instance.GetProcessorCount() < 4 ? 1 : instance.GetGPULevel();

        public virtual int GetUnixTimestamp() => (int)AppContext.launch.wallClock.GetUtcNow().ToUnixTimeSeconds();

        public virtual float GetBatteryLevel() => 100;

        public virtual ulong GetDiskFreeSize() => ulong.MaxValue;

        public virtual string GetGPUName() => ClientServices.current.graphicsDeviceName() ?? "";

        public virtual int GetInternetType() => NetworkInterface.GetIsNetworkAvailable() ? IT_LAN : IT_NONE;

        public virtual string GetCPUName() => ProcessorText();

        public virtual string GetDeviceName() => ModelText();

        public virtual string GetDeviceUID() => DeviceId();

        public virtual string GetOSName() => OSName(OSText());

        public virtual string GetOSVersion() => OSVersion(OSText());

        public virtual string GetNetwork() => GetInternetType() == IT_CD ? "2G/3G/4G" : "wifi";

        /// <summary>The processor count that the levels are judged by.</summary>
        protected virtual int GetProcessorCount() => Environment.ProcessorCount;

        /// <summary>The operating-system text the name and version are taken from.</summary>
        protected virtual string OSText() => RuntimeInformation.OSDescription;

        public int GetCPULevel()
        {
            int count = GetProcessorCount();
            return count < 4 ? 1
                : count == 4 ? 2
                : 3;
        }

        /// <summary>The level the graphics table gives the device's chip; 2 when the table or a matching row is missing.</summary>
        public int GetGPULevel()
        {
            var (series, model) = GPUSeries(GetGPUName());
            var table = AppContext.instance.configMgr.LoadConfig(kGPUInfoPath);
            if (table is null)
                return 2;
            foreach (var row in table.data.Values)
                if (
                    row.GetValueOrDefault("series") is string s
                    && s == series
                    && row.GetValueOrDefault("model") is string m
                    && m == model
                )
                    return row.GetValueOrDefault("level") is int level ? level : 2;
            return 2;
        }

        /// <summary>
        /// The chip's series word and model text: every pattern that matches the lower-case name overwrites the pair,
        /// so the last one wins; a name that none matches gives two empty texts.
        /// </summary>
        public static (string Series, string Model) GPUSeries(string gpuName)
        {
            var name = gpuName.ToLowerInvariant();
            (string, string) pair = ("", "");
            foreach (var (pattern, series) in _gpuPatterns)
                if (pattern.Match(name) is { Success: true } match)
                    pair = (series, match.Groups["model"].Value);
            return pair;
        }

        static readonly (Regex Pattern, string Series)[] _gpuPatterns =
        [
            (Adreno(), "adreno"),
            (Mali(), "mali"),
            (PowerVR(), "powervr"),
            (Apple(), "apple"),
        ];

        [GeneratedRegex("^Adreno.* (?<model>[0-9]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
        private static partial Regex Adreno();

        [GeneratedRegex("^Mali-(?<model>.+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
        private static partial Regex Mali();

        [GeneratedRegex(
            "^PowerVR.* (?<model>G[a-z]*[0-9]*)|(?<model>han)",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant
        )]
        private static partial Regex PowerVR();

        [GeneratedRegex("^Apple (?<model>A[0-9]+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
        private static partial Regex Apple();

        /// <summary>The first space-separated word; empty for an empty text.</summary>
        public static string OSName(string os)
        {
            var words = Words(os);
            return words.Length == 0 ? "" : words[0];
        }

        /// <summary>The first word that holds a digit, else the last word; empty for an empty text.</summary>
        public static string OSVersion(string os)
        {
            var words = Words(os);
            if (words.Length == 0)
                return "";
            foreach (var word in words)
                if (word.Any(char.IsAsciiDigit))
                    return word;
            return words[^1];
        }

        static string[] Words(string text) => (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);

        static string ProcessorText()
        {
            if (ReadFirst("/proc/cpuinfo") is { } cpuinfo)
                foreach (var line in cpuinfo.Split('\n'))
                    if (
                        line.StartsWith("model name", StringComparison.Ordinal)
                        && line.IndexOf(':') is var colon and > 0
                    )
                        return line[(colon + 1)..].Trim();
            return Environment.GetEnvironmentVariable("PROCESSOR_IDENTIFIER")
                ?? RuntimeInformation.ProcessArchitecture.ToString();
        }

        static string ModelText() =>
            ReadFirst("/sys/devices/virtual/dmi/id/product_name")?.Trim() is { Length: > 0 } product
                ? product
                : RuntimeInformation.OSArchitecture + " desktop";

        // A machine's id, hashed with the application's, so the server can tell devices apart without learning the id.
        static string DeviceId()
        {
            var machine = ReadFirst("/etc/machine-id")?.Trim() is { Length: > 0 } id
                ? id
                : Environment.MachineName + Environment.UserName;
            return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(AppConst.AppID + ":" + machine)));
        }

        static string? ReadFirst(string path)
        {
            try
            {
                return File.Exists(path) ? File.ReadAllText(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }
}
