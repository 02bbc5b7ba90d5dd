namespace Kaudi.Links.Transport;

/// <summary>What a frame on a link connection carries.</summary>
public enum FrameKind : byte
{
    /// <summary>Client to host, first frame: link, participant id and name.</summary>
    Join = 1,

    /// <summary>Host to client, answer to a join: the host's participant id and name.</summary>
    Welcome = 2,

    /// <summary>Host to client, answer to a join that is turned down: the reason; the host then closes.</summary>
    Refuse = 3,

    /// <summary>A whole message text.</summary>
    Message = 4,
}
