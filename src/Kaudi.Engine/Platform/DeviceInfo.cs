namespace Kaudi.Engine.Platform;

/// <summary>Facts about the device and the application build.</summary>
public sealed record DeviceInfo(string ProductName, string Version, string DeviceModel, string DeviceType, string OperatingSystem)
{
    public static DeviceInfo Headless { get; } = new("Kaudi", "1.0", "headless", "Desktop", "");
}
