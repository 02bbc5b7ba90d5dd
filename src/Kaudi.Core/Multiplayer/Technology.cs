namespace Kaudi.Core.Multiplayer;

public enum Technology
{
    Online,
    Bluetooth,
    Wifi,

    /// <summary>No link chosen: no match.</summary>
    None,
}
