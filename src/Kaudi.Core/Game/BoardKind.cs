namespace Kaudi.Core.Game;

/// <summary>The boards a game is played on; the values are the stored ones.</summary>
public enum BoardKind
{
    Chaupar = 1,
    Ludo = 2,
    ManDoNotGetAnnoyed = 3,
    ManDoNotGetAnnoyed6Players = 4,
}
