namespace Kaudi.Engine.Sequencing;

/// <summary>A running timed sequence; the handle to stop it.</summary>
public sealed class Sequence
{
    internal Sequence(IEnumerator<Wait> routine, object? owner)
    {
        Routine = routine;
        Owner = owner;
    }

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current { get; set; }

    internal double StartTime { get; set; }

    internal long StartFrame { get; set; }

    public object? Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal double WakeTime => StartTime + Current.Duration;
}
