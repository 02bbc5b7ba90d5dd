using Kaudi.Desktop.Text;
using SkiaSharp;

namespace Kaudi.Desktop.Ui;

/// <summary>One thing a <see cref="PanelLook"/> shows: a rounded shape in one colour, or (with <see cref="Text"/>) a text's ink.</summary>
internal readonly record struct PanelItem(float X, float Y, float Width, float Height, float Radius, SKColor Color, TextKey? Text);
