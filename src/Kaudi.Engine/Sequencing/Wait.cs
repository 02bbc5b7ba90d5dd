namespace Kaudi.Engine.Sequencing;

public enum WaitKind
{
    Frame,
    Seconds,
    Until,
    Tween,
}

/// <summary>What a timed sequence waits for before it continues.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds, Func<bool>? condition, Action<float>? step)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Step = step;
    }

    public WaitKind Kind { get; }

    public double Duration { get; }

    public Func<bool>? Condition { get; }

    public Action<float>? Step { get; }

    /// <summary>Continue in the next frame.</summary>
    public static Wait Frame => new(WaitKind.Frame, 0, null, null);

    /// <summary>Continue in the first frame at least <paramref name="seconds"/> of game time later.</summary>
    public static Wait Seconds(double seconds) => new(WaitKind.Seconds, seconds, null, null);

    /// <summary>Continue in the first frame in which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, 0, condition, null);

    /// <summary>
    /// An animation over <paramref name="seconds"/>: <paramref name="step"/> gets the progress 0..1 in
    /// every frame and 1 last. It is visual only, so a headless run may skip its inner frames.
    /// </summary>
    public static Wait Tween(double seconds, Action<float> step) => new(WaitKind.Tween, seconds, null, step);
}
