using Kaudi.Engine.Scene;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// What makes instances drawable in one call: the node kind (which picks the mesh and texture),
/// the pass, and the kind's texture choice (a long die's model, a medal's place).
/// </summary>
internal readonly record struct MeshLook(VisualKind Kind, MeshPass Pass, int Variant = 0);
