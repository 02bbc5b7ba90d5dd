namespace Kaudi.Links.Transport;

/// <summary>The first frame of a client: which link it speaks, its participant id and its name.</summary>
public sealed record JoinRequest(string Link, string ParticipantId, string Name)
{
    public const string PROTOCOL = "kaudi-link/1";

    public string ToText() => string.Join('\n', PROTOCOL, Link, ParticipantId, Name);

    /// <summary>Null when the text is not a join of this protocol or the id is no participant id.</summary>
    public static JoinRequest? Parse(string text)
    {
        var parts = text.Split('\n', 4);
        if (parts.Length != 4 || parts[0] != PROTOCOL || !ParticipantIdentity.IsValid(parts[2]))
        {
            return null;
        }

        return new JoinRequest(parts[1], parts[2], parts[3]);
    }
}
