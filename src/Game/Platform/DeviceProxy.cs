namespace Dustwell.Game.Platform;

/// <summary>Facts about the device the client runs on.</summary>
public static class DeviceProxy
{
    public sealed class Device
    {
        /// <summary>The performance level behind the default quality: 1 below four processor cores.</summary>
        public static int deviceLevel => Environment.ProcessorCount < 4 ? 1 : GetGPULevel();

        // Pending(platform): the level of the graphics chip from the GPUInfo table; a desktop chip counts as level 3.
        static int GetGPULevel() => 3;
    }
}
