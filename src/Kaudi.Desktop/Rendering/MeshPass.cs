namespace Kaudi.Desktop.Rendering;

/// <summary>How a mesh instance is drawn.</summary>
internal enum MeshPass
{
    /// <summary>Lit and opaque.</summary>
    Body,

    /// <summary>Unlit and opaque, its inner faces only: the rim round a piece.</summary>
    Outline,

    /// <summary>Unlit and blended over the board after everything opaque, without writing depth.</summary>
    Shadow,
}
