namespace Kaudi.Links.Transport;

/// <summary>Bytes on a connection that are no frame: the connection that sent them is closed.</summary>
public sealed class FrameFormatException : Exception
{
    public FrameFormatException(string message)
        : base(message)
    {
    }

    public FrameFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
