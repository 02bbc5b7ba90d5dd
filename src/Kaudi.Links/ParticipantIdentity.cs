using Kaudi.Core.Services;
using Kaudi.Engine.Storage;

namespace Kaudi.Links;

/// <summary>
/// This installation's participant id on the local links, where a device would have its radio
/// address: a GUID made once and kept in the store.
/// </summary>
public static class ParticipantIdentity
{
    /// <summary>The stored id in its one form (written back if it was stored otherwise), or a new one, stored.</summary>
    public static string Load(PrefsStore prefs)
    {
        var stored = SettingsKeys.LinkParticipantId.Read(prefs);
        var id = Guid.TryParseExact(stored, "D", out var parsed) ? parsed.ToString("D") : Guid.NewGuid().ToString("D");
        if (id != stored)
        {
            SettingsKeys.LinkParticipantId.Write(prefs, id);
        }

        return id;
    }

    /// <summary>A GUID in the one form ids are made in (lower case, no spaces), so one device never passes for two.</summary>
    public static bool IsValid(string text) => Guid.TryParseExact(text, "D", out var id) && id.ToString("D") == text;
}
