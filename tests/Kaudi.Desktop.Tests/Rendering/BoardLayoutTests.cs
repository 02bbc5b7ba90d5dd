/*
 * Checks that BoardLayout reads a board's geometry and colours from its scene nodes, and that
 * BoardPainter paints them in the right place. BoardTemplates supplies the scene and the
 * description that the layout is compared with. The tests that change a castle field's material
 * replace its Visual before calling Read, so that the layout is built from the changed node.
 */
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
    public void EveryBoardTemplateIsReadWithTheKindSeatsFieldSizeAndCastlesItsDescriptionGives(int boardType)
    {
        var template = BoardTemplates.Create(boardType);

        var layout = BoardLayout.Read(template.root.FindChild("Board")!)!;

        Assert.Equal(boardType, layout.BoardType);
        Assert.Equal(template.seats.Count, layout.SeatCount);
        Assert.Equal(template.fieldSize, layout.FieldSize);
        // Compared as a set, because the order of the castle fields carries no meaning here.
        Assert.Equal(template.config.castleFields.ToHashSet(), layout.CastleFields);
        Assert.All(layout.Track, marker => Assert.InRange(marker.At.X, layout.Min.X, layout.Max.X));
    }

    [Fact]
    public void ANodeWithFieldsButNoBoardDescriptionIsNotGuessedAt()
    {
        var board = BoardTemplates.Create(3).root.FindChild("Board")!;
        var copy = board.Instantiate();

        Assert.NotNull(BoardLayout.Read(board));
        // The copy has the field nodes but not the description, and Read answers null instead of
        // inferring a layout from the nodes.
        Assert.Null(BoardLayout.Read(copy));
    }

    [Fact]
    public void RecolouredFieldMaterialChangesWhatThePictureDependsOn()
    {
        var template = BoardTemplates.Create(1);
        var board = template.root.FindChild("Board")!;
        // A castle field's number is also the index of its node among the children of "Fields".
        var castle = board.FindChild("Fields")!.GetChild(template.config.castleFields[0]);
        var material = new Material("SafeFields", Color.FromBytes(234, 150, 0));
        castle.Visual = new Visual(VisualKind.Field) { Material = material };
        var layout = BoardLayout.Read(board)!;
        var before = new List<Color>();
        layout.WriteColorSignature(_ => Color.White, before);

        // The material is recoloured after Read and the layout is not read again, so the signature
        // has to take the colour from the live material.
        material.color = Color.FromBytes(20, 90, 200);

        // The list starts with a stale entry that WriteColorSignature must discard. If it only
        // appended, the counts compared below would differ by one.
        var after = new List<Color> { Color.Black };
        layout.WriteColorSignature(_ => Color.White, after);
        Assert.NotEqual(before, after);
        Assert.Equal(before.Count, after.Count);
    }

    [Fact]
    public void CastleSquaresArePaintedInTheirMaterialsColour()
    {
        var template = BoardTemplates.Create(1);
        var board = template.root.FindChild("Board")!;
        var index = template.config.castleFields[0];
        var castle = board.FindChild("Fields")!.GetChild(index);
        castle.Visual = new Visual(VisualKind.Field) { Material = new Material("SafeFields", Color.FromBytes(20, 90, 200)) };
        var layout = BoardLayout.Read(board)!;

        using var picture = new BoardPainter(layout, _ => Color.White, 1024).Paint();

        var size = layout.Max - layout.Min;
        // Maps board units to pixels. Rows count downwards while the board's Y grows upwards, so y
        // is measured from Max.Y: a field there lands in row 0, one at Min.Y at the full height.
        var x = (castle.Position.X - layout.Min.X) / size.X * picture.Width;
        var y = (layout.Max.Y - castle.Position.Y) / size.Y * picture.Height;
        // Samples 0.3 of a field size to the right of the field's centre, not the centre itself.
        var corner = picture.GetPixel((int)(x + (layout.FieldSize * 0.3f / size.X * picture.Width)), (int)y);
        Assert.Equal(new SKColor(20, 90, 200), corner);
    }
}
