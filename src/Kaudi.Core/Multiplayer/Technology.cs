namespace Kaudi.Core.Multiplayer;

public enum Technology
{
    Online,
    Bluetooth,
    Wifi,
}
