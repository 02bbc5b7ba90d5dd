using SkiaSharp;

namespace Kaudi.Desktop.Text;

/// <summary>Glyphs of one run with their pen positions, as HarfBuzz placed them.</summary>
internal sealed record ShapedRun(SKFont Font, ushort[] Glyphs, SKPoint[] Positions, uint[] Clusters, float Width, SKColor Color, int Length);
