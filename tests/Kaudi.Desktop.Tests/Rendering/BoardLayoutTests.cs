using Kaudi.Core.Game.Boards;
using Kaudi.Desktop.Rendering;
using Kaudi.Engine.Scene;
using SkiaSharp;

namespace Kaudi.Desktop.Tests.Rendering;

public class BoardLayoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBoardTemplateIsReadWithItsTypeSeatsAndFieldSpacing(int boardType)
    {
        var template = BoardTemplates.Create(boardType);

        var layout = BoardLayout.Read(template.root.FindChild("Board")!, template.config.castleFields)!;

        Assert.Equal(boardType, layout.BoardType);
        Assert.Equal(template.seats.Count, layout.SeatCount);
        Assert.InRange(layout.FieldSize, template.fieldSize - 0.01f, template.fieldSize * 1.5f);
    }

    [Fact]
    public void RecolouredFieldMaterialChangesWhatThePictureDependsOn()
    {
        var template = BoardTemplates.Create(1);
        var board = template.root.FindChild("Board")!;
        var castle = board.FindChild("Fields")!.GetChild(template.config.castleFields[0]);
        var material = new Material("SafeFields", Color.FromBytes(234, 150, 0));
        castle.Visual = new Visual(VisualKind.Field) { Material = material };
        var layout = BoardLayout.Read(board, template.config.castleFields)!;
        var before = layout.ColorSignature(_ => Color.White);

        material.color = Color.FromBytes(20, 90, 200);

        Assert.NotEqual(before, layout.ColorSignature(_ => Color.White));
    }

    [Fact]
    public void CastleSquaresArePaintedInTheirMaterialsColour()
    {
        var template = BoardTemplates.Create(1);
        var board = template.root.FindChild("Board")!;
        var index = template.config.castleFields[0];
        var castle = board.FindChild("Fields")!.GetChild(index);
        castle.Visual = new Visual(VisualKind.Field) { Material = new Material("SafeFields", Color.FromBytes(20, 90, 200)) };
        var layout = BoardLayout.Read(board, template.config.castleFields)!;

        using var picture = new BoardPainter(layout, _ => Color.White, 1024).Paint();

        var size = layout.Max - layout.Min;
        var x = (castle.Position.X - layout.Min.X) / size.X * picture.Width;
        var y = (layout.Max.Y - castle.Position.Y) / size.Y * picture.Height;
        var corner = picture.GetPixel((int)(x + (layout.FieldSize * 0.3f / size.X * picture.Width)), (int)y);
        Assert.Equal(new SKColor(20, 90, 200), corner);
    }
}
