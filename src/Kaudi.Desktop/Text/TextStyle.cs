using SkiaSharp;

namespace Kaudi.Desktop.Text;

/// <summary>How a stretch of text looks: pixel size, weight and colour.</summary>
internal readonly record struct TextStyle(float Size, bool Bold, SKColor Color);
