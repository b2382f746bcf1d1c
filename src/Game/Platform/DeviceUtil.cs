using Dustwell.Game.App;

namespace Dustwell.Game.Platform;

/// <summary>The device line that the game server receives with the session check.</summary>
public static class DeviceUtil
{
    /// <summary>OS name, OS version, network, device id, device model, language, processor, graphics device, joined by "|".</summary>
    public static string GetDeviceInfo()
    {
        var device = DeviceProxy.Device.instance;
        return string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "{0}|{1}|{2}|{3}|{4}|{5}|{6}|{7}",
            device.GetOSName(),
            device.GetOSVersion(),
            device.GetNetwork(),
            device.GetDeviceUID(),
            device.GetDeviceName(),
            AppSettings.instance.GetString(AppSettings.SettingKey.Language, AppConst.kLanguage),
            device.GetCPUName(),
            device.GetGPUName()
        );
    }
}
