namespace Kaudi.Core.Multiplayer.Links;

/// <summary>A device a local link reported: its address (participant id) and name.</summary>
public sealed record LinkDevice(string address, string name);
