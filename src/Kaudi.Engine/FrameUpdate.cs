namespace Kaudi.Engine;

/// <summary>
/// Something that runs once per frame, before the timed sequences resume. The frame loop asks a class
/// only for what it overrides: the others never need every frame and never wake a skipping run.
/// </summary>
public abstract class FrameUpdate
{
    /// <param name="drawnFramesOnly">
    /// True for an update that only follows input and what is drawn (camera, layout, focus, marks): a
    /// headless run that jumps over frames, which have no input and are seen by nobody, does not run it
    /// in them.
    /// </param>
    protected FrameUpdate(bool drawnFramesOnly = false)
    {
        DrawnFramesOnly = drawnFramesOnly;
    }

    public bool DrawnFramesOnly { get; }

    public abstract void Update();

    /// <summary>True while the object must see every frame, so a headless run may not skip time.</summary>
    public virtual bool NeedsEveryFrame => false;

    /// <summary>The app time at which the object next has something to do without input; a headless run that skips frames wakes for it.</summary>
    public virtual double NextWakeTime => double.PositiveInfinity;
}
