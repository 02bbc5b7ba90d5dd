using Kaudi.Engine.Storage;

namespace Kaudi.Links;

/// <summary>
/// This installation's participant id on the local links, where a device would have its radio
/// address: a GUID made once and kept in the store.
/// </summary>
public static class ParticipantIdentity
{
    public const string KEY_PARTICIPANT_ID = "link_participant_id";

    public static string Load(PrefsStore prefs)
    {
        var stored = prefs.Load(KEY_PARTICIPANT_ID, "");
        if (Guid.TryParseExact(stored, "D", out var id))
        {
            return id.ToString("D");
        }

        var made = Guid.NewGuid().ToString("D");
        prefs.Save(KEY_PARTICIPANT_ID, made);
        return made;
    }

    public static bool IsValid(string text) => Guid.TryParseExact(text, "D", out _);
}
