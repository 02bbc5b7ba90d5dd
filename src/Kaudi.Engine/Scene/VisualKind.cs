namespace Kaudi.Engine.Scene;

/// <summary>What the renderer draws for a scene node.</summary>
public enum VisualKind
{
    None,
    Board,
    Wood,
    Field,
    Capsule,
    Pawn,
    Knob,
    LongDie,
    CubicalDie,
    Cowrie,
    Mark,
    Star,
    Medal,
    FireworkBurst,
    Label,
}
