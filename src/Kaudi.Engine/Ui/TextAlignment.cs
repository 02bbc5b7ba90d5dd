/*
 * Choices for placing text horizontally; Center is declared first, so it is the enum's default
 * value.
 */
namespace Kaudi.Engine.Ui;

public enum TextAlignment
{
    Center,
    Left,
    Right,
}
