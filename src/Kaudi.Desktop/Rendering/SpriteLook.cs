using Kaudi.Engine.Scene;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// Everything a piece's picture depends on through an orthographic camera with the scene's fixed
/// light: its kind and colour, its size on screen (<see cref="PixelSteps"/> 64ths of a pixel per unit
/// of its own), the picture's size in texels, the camera's turn and the piece's turn and shape.
/// Rotations and shapes are kept in fixed steps.
/// </summary>
internal readonly record struct SpriteLook(VisualKind Kind, uint Color, int PixelSteps, int Width, int Height, long Camera, long Shape);
