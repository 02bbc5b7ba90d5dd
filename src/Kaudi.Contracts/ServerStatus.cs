namespace Kaudi.Contracts;

/// <summary>Open hub connections of one server process and its memory.</summary>
public sealed record ServerStatus(int Connections, long WorkingSetBytes, long ManagedBytes);
