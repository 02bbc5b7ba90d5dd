namespace Kaudi.Core.Game;

/// <summary>The variants of the game; the values are the stored ones.</summary>
public enum GameVariant
{
    CustomGame = 0,
    Chaupar = 1,
    Pachisi = 2,
    Ludo = 3,
    ManDoNotGetAnnoyed = 4,
    ManDoNotGetAnnoyed6Players = 5,
}
