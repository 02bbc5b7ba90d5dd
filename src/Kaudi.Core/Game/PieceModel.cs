using System.Numerics;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Game;

/// <summary>A freshly made piece model and the scale it takes inside a group.</summary>
public sealed record PieceModel(SceneNode node, Vector3 smallSize)
{
    public string Name
    {
        get => node.Name;
        set => node.Name = value;
    }
}
