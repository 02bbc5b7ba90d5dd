using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using Kaudi.Engine.Input;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;
using Kaudi.Engine.Storage;
using Kaudi.Engine.Time;
using Kaudi.Engine.Ui;

namespace Kaudi.Engine;

/// <summary>
/// The frame loop and everything an app owns: clock, timed sequences, scene, canvas, input, stored
/// settings, random source, log and platform services. The app that ticks is current on its thread.
/// </summary>
public abstract class EngineApp
{
    [ThreadStatic]
    private static EngineApp? mCurrent;

    private readonly List<FrameUpdate> mUpdates = [];

    /// <summary>The updates that run in frames a headless run jumps to (<see cref="FrameUpdate.DrawnFramesOnly"/> off).</summary>
    private readonly List<FrameUpdate> mSkippedFrameUpdates = [];

    /// <summary>How many of <see cref="mSkippedFrameUpdates"/> run in skipped frames now; none is the common case of a headless game.</summary>
    private int mSkippedFrameUpdatesOn;

    /// <summary>The updates that may need every frame; the others' answer is always "no".</summary>
    private readonly List<FrameUpdate> mEveryFrameUpdates = [];

    /// <summary>Of <see cref="mEveryFrameUpdates"/>, the ones that also run in skipped frames.</summary>
    private readonly List<FrameUpdate> mSkippedEveryFrameUpdates = [];

    /// <summary>The updates that have a wake-up time of their own; the others never wake a skipping run.</summary>
    private readonly List<FrameUpdate> mWakingUpdates = [];

    /// <summary>Of <see cref="mWakingUpdates"/>, the ones that also run in skipped frames.</summary>
    private readonly List<FrameUpdate> mSkippedWakingUpdates = [];
    private readonly ConcurrentQueue<Action> mPosted = new();

    /// <summary>Work posted and not yet taken from <see cref="mPosted"/>; cheaper to read every frame than the queue.</summary>
    private int mPostedCount;

    /// <summary>Set by <see cref="StopAdvance"/>: the running <see cref="Advance"/> ends after its frame.</summary>
    private bool mAdvanceStopped;

    protected EngineApp(EngineServices services)
    {
        Services = services;
        Clock = new AppClock();
        Sequencer = new Sequencer(Clock);
        Prefs = new PrefsStore(services.Prefs);
        SceneRoot = new SceneNode("Scene");
        MainCamera = new SceneNode("Main Camera") { Camera = new CameraSettings() };
        SceneRoot.AddChild(MainCamera);
        Canvas = new UiCanvas();
        Sequencer.Faulted += Log.Exception;
    }

    public static EngineApp? CurrentEngine => mCurrent;

    public EngineServices Services { get; }

    public AppClock Clock { get; }

    public Sequencer Sequencer { get; }

    public PrefsStore Prefs { get; }

    public SceneNode SceneRoot { get; }

    public SceneNode MainCamera { get; }

    public UiCanvas Canvas { get; }

    public AppLog Log { get; } = new();

    public IRandomSource Random => Services.Random;

    public IScreen Screen => Services.Screen;

    /// <summary>True while <see cref="Advance"/> runs a frame it jumped to: nobody sees such frames drawn.</summary>
    public bool SkipsFrames { get; private set; }

    /// <summary>The input of the frame being run.</summary>
    public InputState Input { get; private set; } = InputState.Empty;

    public Vector2 ScreenSize => new(Screen.Width, Screen.Height);

    /// <summary>Makes this app current on this thread until the scope is disposed.</summary>
    public IDisposable Enter() => new Scope(this);

    public void AddUpdate(FrameUpdate update)
    {
        mUpdates.Add(update);
        if (!update.DrawnFramesOnly)
        {
            mSkippedFrameUpdates.Add(update);
            update.App = this;
            if (update.RunsInSkippedFrames)
            {
                mSkippedFrameUpdatesOn++;
            }
        }

        if (Overrides(update, nameof(FrameUpdate.NeedsEveryFrame)))
        {
            mEveryFrameUpdates.Add(update);
            if (!update.DrawnFramesOnly)
            {
                mSkippedEveryFrameUpdates.Add(update);
            }
        }

        if (Overrides(update, nameof(FrameUpdate.NextWakeTime)))
        {
            mWakingUpdates.Add(update);
            if (!update.DrawnFramesOnly)
            {
                mSkippedWakingUpdates.Add(update);
            }
        }
    }

    /// <summary>
    /// Queues work from any thread onto this app's frame loop: it runs at the start of the next frame,
    /// with this app current, in the order posted. Work posted while the queue runs waits for the
    /// frame after. An exception of posted work is logged and the rest still runs.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        mPosted.Enqueue(action);
        Interlocked.Increment(ref mPostedCount);
    }

    /// <summary>
    /// Time starts again as in a new app: every timed sequence is stopped (their <c>finally</c> blocks
    /// run), posted work is dropped and the clock is back at zero.
    /// </summary>
    public void RestartTime()
    {
        var previous = mCurrent;
        mCurrent = this;
        try
        {
            Sequencer.StopAll();
        }
        finally
        {
            mCurrent = previous;
        }

        while (mPosted.TryDequeue(out _))
        {
            Interlocked.Decrement(ref mPostedCount);
        }

        Clock.Restart();
    }

    /// <summary>True while posted work waits for the next frame.</summary>
    public bool HasPostedWork => Volatile.Read(ref mPostedCount) > 0;

    /// <summary>
    /// Runs one frame: posted work, input, per-frame updates, then timed sequences. An exception of
    /// any of them goes to the log and the frame goes on with the next.
    /// </summary>
    public void Tick(float deltaTime, InputState? input = null)
    {
        var previous = mCurrent;
        mCurrent = this;
        try
        {
            RunFrame(deltaTime, input);
        }
        finally
        {
            mCurrent = previous;
        }
    }

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> of game time. Where allowed and nothing needs every
    /// frame, time jumps straight to the next wake-up of a timed sequence; the updates that only serve
    /// drawn frames are then neither run nor waited for.
    /// </summary>
    public void Advance(float seconds, float frameTime = 1f / 60)
    {
        var previous = mCurrent;
        mCurrent = this;
        try
        {
            mAdvanceStopped = false;
            RunFramesUntil(Clock.time + seconds, frameTime);
        }
        finally
        {
            SkipsFrames = false;
            Sequencer.StepTweensEveryFrame = true;
            mCurrent = previous;
        }
    }

    /// <summary>The frames of <see cref="Advance"/>, kept apart from its guard so the loop's values stay in registers.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RunFramesUntil(double end, float frameTime)
    {
        var jumps = Services.AllowTimeJumps;
        while (Clock.time < end - 1e-9 && !mAdvanceStopped)
        {
            var step = (double)frameTime;
            var jump = jumps && !NeedsEveryFrameWhenSkipping();
            if (jump)
            {
                step = TimeMath.Later(NextWakeTimeWhenSkipping() - Clock.time, 1e-3);
            }

            SkipsFrames = jump;
            Sequencer.StepTweensEveryFrame = !jump;
            RunFrame((float)TimeMath.Earlier(step, end - Clock.time), null);
        }
    }

    /// <summary>Ends the running <see cref="Advance"/> after the frame that calls it: the caller has what it advanced for.</summary>
    public void StopAdvance() => mAdvanceStopped = true;

    /// <summary>The earliest wake-up of a timed sequence or a per-frame update.</summary>
    public double NextWakeTime => NextWakeTimeOf(mWakingUpdates, false);

    /// <summary>True while a timed sequence or a per-frame update must see every frame.</summary>
    public bool NeedsEveryFrame => NeedsEveryFrameOf(mEveryFrameUpdates, false);

    /// <summary>An update of skipped frames turned itself on or off.</summary>
    internal void CountSkippedFrameUpdate(bool on) => mSkippedFrameUpdatesOn += on ? 1 : -1;

    /// <summary>As <see cref="NextWakeTime"/>, asking only the updates that run in skipped frames now.</summary>
    private double NextWakeTimeWhenSkipping() => NextWakeTimeOf(mSkippedWakingUpdates, true);

    /// <summary>As <see cref="NeedsEveryFrame"/>, asking only the updates that run in skipped frames now.</summary>
    private bool NeedsEveryFrameWhenSkipping() => NeedsEveryFrameOf(mSkippedEveryFrameUpdates, true);

    /// <summary>The earliest wake-up of a timed sequence or of <paramref name="updates"/>; with <paramref name="skipping"/> only of those on in skipped frames.</summary>
    private double NextWakeTimeOf(List<FrameUpdate> updates, bool skipping)
    {
        var next = Sequencer.NextWakeTime;
        if (skipping && mSkippedFrameUpdatesOn == 0)
        {
            return next;
        }

        foreach (var update in updates)
        {
            if (!skipping || update.RunsInSkippedFrames)
            {
                next = Math.Min(next, update.NextWakeTime);
            }
        }

        return next;
    }

    /// <summary>True while a timed sequence, posted work or one of <paramref name="updates"/> must see every frame; with <paramref name="skipping"/> only those on in skipped frames are asked.</summary>
    private bool NeedsEveryFrameOf(List<FrameUpdate> updates, bool skipping)
    {
        if (Sequencer.NeedsEveryFrame || HasPostedWork)
        {
            return true;
        }

        if (skipping && mSkippedFrameUpdatesOn == 0)
        {
            return false;
        }

        foreach (var update in updates)
        {
            if ((!skipping || update.RunsInSkippedFrames) && update.NeedsEveryFrame)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Whether the update's class gives the property a body of its own; asked once, so the frame loop
    /// does not ask the others every frame for their fixed answer.
    /// </summary>
    private static bool Overrides(FrameUpdate update, string property) =>
        update.GetType().GetProperty(property)!.GetMethod!.DeclaringType != typeof(FrameUpdate);

    private void RunFrame(float deltaTime, InputState? input)
    {
        Clock.Advance(deltaTime, deltaTime);
        RunPosted();
        SetInput(input ?? InputState.Empty);
        if (!SkipsFrames || Canvas.FocusedField is not null)
        {
            // A skipped frame has no input: only a focused field has something to check.
            try
            {
                Canvas.ProcessInput(Input, ScreenSize);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        if (SkipsFrames)
        {
            if (mSkippedFrameUpdatesOn > 0)
            {
                RunSkippedFrameUpdates();
            }
        }
        else
        {
            foreach (var update in mUpdates)
            {
                RunUpdate(update);
            }
        }

        Sequencer.Tick();
        SetInput(InputState.Empty);
    }

    /// <summary>A frame without input leaves the empty input in place: no reference is stored again.</summary>
    private void SetInput(InputState input)
    {
        if (!ReferenceEquals(Input, input))
        {
            Input = input;
        }
    }

    private void RunSkippedFrameUpdates()
    {
        foreach (var update in mSkippedFrameUpdates)
        {
            if (update.RunsInSkippedFrames)
            {
                RunUpdate(update);
            }
        }
    }

    private void RunUpdate(FrameUpdate update)
    {
        try
        {
            update.Update();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void RunPosted()
    {
        if (!HasPostedWork)
        {
            return;
        }

        for (var count = mPosted.Count; count > 0 && mPosted.TryDequeue(out var action); count--)
        {
            Interlocked.Decrement(ref mPostedCount);
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    private sealed class Scope : IDisposable
    {
        private readonly EngineApp? mPrevious;
        private bool mDisposed;

        public Scope(EngineApp app)
        {
            mPrevious = mCurrent;
            mCurrent = app;
        }

        public void Dispose()
        {
            if (mDisposed)
            {
                return;
            }

            mDisposed = true;
            mCurrent = mPrevious;
        }
    }
}
