namespace Kaudi.Links.Transport;

/// <summary>One frame of a link connection: its kind and its text.</summary>
public readonly record struct Frame(FrameKind Kind, string Text);
