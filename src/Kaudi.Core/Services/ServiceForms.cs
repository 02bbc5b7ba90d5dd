using Kaudi.Engine.Platform;

namespace Kaudi.Core.Services;

/// <summary>The forms posted to the maker's web service: error reports and feedback.</summary>
public static class ServiceForms
{
    public const string ERROR_PATH = "/app/error";
    public const string FEEDBACK_PATH = "/app/feedback";

    /// <summary>"a", "av", "s", "m", "ms", then "st", "gi" and "mpi" when given, then "dm", "dt", "os".</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Error(DeviceInfo device, ErrorRecord record)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("a", device.ProductName),
            new("av", record.Version),
            new("s", record.Script),
            new("m", record.Method),
            new("ms", record.Message),
        };
        AddGiven(form, "st", record.StackTrace);
        AddGiven(form, "gi", record.GameInformation);
        AddGiven(form, "mpi", record.MultiplayerInformation);
        AddDevice(form, device);
        return form;
    }

    /// <summary>"a", "av", "e" (as typed, possibly empty), "m", "dm", "dt", "os".</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Feedback(DeviceInfo device, string email, string message)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new("a", device.ProductName),
            new("av", device.Version),
            new("e", email),
            new("m", message),
        };
        AddDevice(form, device);
        return form;
    }

    private static void AddGiven(List<KeyValuePair<string, string>> form, string key, string? value)
    {
        if (value is not null)
        {
            form.Add(new(key, value));
        }
    }

    private static void AddDevice(List<KeyValuePair<string, string>> form, DeviceInfo device)
    {
        form.Add(new("dm", device.DeviceModel));
        form.Add(new("dt", device.DeviceType));
        form.Add(new("os", device.OperatingSystem));
    }
}
