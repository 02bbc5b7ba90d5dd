namespace Kaudi.Core.Game.Turns;

/// <summary>Who carries out the current seat's throws and moves.</summary>
public enum TurnActor
{
    None,

    /// <summary>A human at this device.</summary>
    Local,

    /// <summary>The computer on this device.</summary>
    Computer,

    /// <summary>A player on another device: throws and moves arrive from the match.</summary>
    Remote,
}
