namespace Kaudi.Engine.Platform;

/// <summary>How an HTTP request ended: <see cref="Error"/> is null on success.</summary>
public readonly record struct HttpResult(string? Error, string Body)
{
    public bool Succeeded => Error is null;
}
