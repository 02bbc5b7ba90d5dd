using System.Diagnostics.CodeAnalysis;

namespace Kaudi.Engine;

/// <summary>
/// Something that runs once per frame, before the timed sequences resume. The frame loop asks a class
/// only for what it overrides: the others never need every frame and never wake a skipping run.
/// </summary>
/// <remarks>Its public properties are kept in a trimmed build: the frame loop reads which class declares them.</remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)]
public abstract class FrameUpdate
{
    private bool mRunsInSkippedFrames;

    /// <param name="drawnFramesOnly">
    /// True for an update that only follows input and what is drawn (camera, layout, focus, marks): a
    /// headless run that jumps over frames, which have no input and are seen by nobody, does not run it
    /// in them.
    /// </param>
    /// <param name="idleAtStart">True for an update that has nothing to do until work arrives: see <see cref="RunsInSkippedFrames"/>.</param>
    protected FrameUpdate(bool drawnFramesOnly = false, bool idleAtStart = false)
    {
        DrawnFramesOnly = drawnFramesOnly;
        RunsInSkippedFrames = !drawnFramesOnly && !idleAtStart;
    }

    public bool DrawnFramesOnly { get; }

    /// <summary>
    /// Whether the frames a headless run jumps to run the update and ask it whether it needs every
    /// frame and when it wakes. Never for an update of drawn frames only; the others turn it off while
    /// they are idle (nothing waiting, nothing counting down) and on again when work arrives.
    /// </summary>
    public bool RunsInSkippedFrames
    {
        get => mRunsInSkippedFrames;
        protected set
        {
            if (value == mRunsInSkippedFrames)
            {
                return;
            }

            mRunsInSkippedFrames = value;
            App?.CountSkippedFrameUpdate(value);
        }
    }

    /// <summary>The app whose skipped frames run this update; it counts the ones that are on.</summary>
    internal EngineApp? App { get; set; }

    public abstract void Update();

    /// <summary>True while the object must see every frame, so a headless run may not skip time.</summary>
    public virtual bool NeedsEveryFrame => false;

    /// <summary>The app time at which the object next has something to do without input; a headless run that skips frames wakes for it.</summary>
    public virtual double NextWakeTime => double.PositiveInfinity;
}
