using Kaudi.Engine.Ui;
using SkiaSharp;

namespace Kaudi.Desktop.Text;

/// <summary>
/// Everything that decides how a text looks, so equal keys share one texture. <see cref="Size"/> is
/// in layout units (as rich-text sizes are), <see cref="Scale"/> the pixels per unit.
/// </summary>
internal readonly record struct TextKey(string Text, float Size, float Scale, bool Bold, SKColor Color, int WrapWidth, TextAlignment Alignment, bool Rich);
