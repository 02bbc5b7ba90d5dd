namespace Kaudi.Core.Game;

/// <summary>
/// Board input is ignored while anyone holds this lock. Each holder (a dialog, the move-choice
/// panel, an automatic move) takes and lets go of its own hold, so one letting go never frees the
/// board while another still holds it.
/// </summary>
public sealed class InputLock
{
    private readonly HashSet<object> mHolders = new(ReferenceEqualityComparer.Instance);

    public bool IsHeld => mHolders.Count > 0;

    public bool IsHeldBy(object holder) => mHolders.Contains(holder);

    /// <summary>True when a hold other than the given holder's is taken.</summary>
    public bool IsHeldByOtherThan(object holder) => mHolders.Count > (mHolders.Contains(holder) ? 1 : 0);

    public void Take(object holder) => mHolders.Add(holder);

    public void Release(object holder) => mHolders.Remove(holder);

    /// <summary>Lets go of every hold: a game starts, is loaded or is saved on closing with nothing in front of the board.</summary>
    public void ReleaseAll() => mHolders.Clear();
}
