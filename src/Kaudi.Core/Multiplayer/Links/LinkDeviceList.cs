using Kaudi.Core.Services;

namespace Kaudi.Core.Multiplayer.Links;

/// <summary>The device lists a local link keeps (found, paired): each address once, picked by its row.</summary>
internal static class LinkDeviceList
{
    /// <summary>Adds a device not yet listed; the row it got, or null when the list is missing or has it.</summary>
    public static int? Add(List<LinkDevice>? devices, string address, string name)
    {
        if (devices is null || devices.Exists(d => d.address == address))
        {
            return null;
        }

        devices.Add(new LinkDevice(address, name));
        return devices.Count - 1;
    }

    /// <summary>The address in row <paramref name="index"/>; a missing list or a row out of range is reported.</summary>
    public static string? Address(List<LinkDevice>? devices, string script, string list, int index, string method)
    {
        if (devices is null)
        {
            Error.Report(script, method, list + "-devices-null");
            return null;
        }

        if (index < 0 || index >= devices.Count)
        {
            Error.Report(script, method, $"count-lesser-than-index;\r\n{list}DevicesCount-{devices.Count};index-{index}");
            return null;
        }

        return devices[index].address;
    }
}
