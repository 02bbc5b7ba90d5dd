using System.Numerics;
using Raylib_cs;

namespace Kaudi.Desktop.Ui;

/// <summary>Draws triangles from <see cref="RoundedShapes"/> in one colour through the 2D batch, with the shapes' texture as Raylib's own shapes use it.</summary>
internal static class ShapeDrawer
{
    public static void Draw(List<Vector2> triangles, Color color)
    {
        if (triangles.Count == 0 || color.A == 0)
        {
            return;
        }

        var texture = Raylib.GetShapesTexture();
        var region = Raylib.GetShapesTextureRectangle();
        var u = (region.X + (region.Width / 2)) / texture.Width;
        var v = (region.Y + (region.Height / 2)) / texture.Height;
        Rlgl.CheckRenderBatchLimit(triangles.Count);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var point in triangles)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(point.X, point.Y);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
