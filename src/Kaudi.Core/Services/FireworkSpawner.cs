/*
 * Runs one sequence that shows a firework burst, waits, and repeats until it is stopped or its end
 * time passes. The start methods set the shared run flag and end time, which the loop reads only
 * between waits. Bursts come from a pool: each is hidden by its own delayed call, and a hidden
 * node counts as free for the next burst. When the loop ends, the pool is destroyed, so a later
 * start builds new copies.
 */
using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Services;

/// <summary>Bursts of fireworks in random colour pairs around a point, one every <see cref="speed"/> seconds.</summary>
public sealed class FireworkSpawner
{
    public static readonly (Color from, Color to)[] COLOR_PAIRS =
    [
        (Rgb(220, 255, 0), Rgb(129, 255, 172)),
        (Rgb(129, 255, 172), Rgb(220, 255, 0)),
        (Rgb(86, 239, 253), Rgb(195, 0, 0)),
        (Rgb(195, 0, 0), Rgb(86, 239, 253)),
        (Rgb(142, 255, 120), Rgb(255, 164, 0)),
        (Rgb(255, 164, 0), Rgb(142, 255, 120)),
        (Rgb(72, 223, 217), Rgb(147, 7, 197)),
        (Rgb(147, 7, 197), Rgb(72, 223, 217)),
    ];

    private const float BURST_LIFETIME = 1f;

    private readonly EngineApp mApp;
    private readonly SceneNode mParent;
    private readonly List<Deactivation> mPool = [];
    private bool mRun;
    /// <summary>
    /// End on the realtimeSinceStartup clock; 0 means no time limit.
    /// </summary>
    private double mTimeEnd;
    private Sequence? mSpawning;

    /// <summary>Bursts are copies of <see cref="firework"/> placed under <paramref name="parent"/>.</summary>
    public FireworkSpawner(EngineApp app, SceneNode parent)
    {
        mApp = app;
        mParent = parent;
        firework = new SceneNode("Firework") { Visual = new Visual(VisualKind.FireworkBurst) };
    }

    /// <summary>The burst to copy.</summary>
    public SceneNode firework { get; set; }

    public Vector3 position { get; set; }

    /// <summary>
    /// Largest offset from the position per axis, either way: 7 gives -7 to 7, while zero or less
    /// gives none.
    /// </summary>
    public Vector3 dispersion { get; set; } = new(7, 7, 0);

    public float speed { get; set; } = 0.2f;

    public bool isRunning => mRun;

    /// <summary>The burst copies made since the bursts started.</summary>
    public IReadOnlyList<SceneNode> pool => mPool.Select(d => d.node).ToList();

    public void StartFirework()
    {
        mRun = true;
        // A start during a run keeps the same sequence, so bursts never come from two loops at
        // once.
        if (mSpawning is not { IsRunning: true })
        {
            mSpawning = mApp.Sequencer.Start(Spawn(), this);
        }
    }

    public void StartFirework(float duration)
    {
        // Replaces any earlier end: 3 seconds asked at clock time 10 ends the run at 13.
        mTimeEnd = mApp.Clock.realtimeSinceStartup + duration;
        StartFirework();
    }

    /// <summary>
    /// Takes effect when the loop next wakes, up to one wait later; a start before then lets the
    /// same sequence go on.
    /// </summary>
    public void StopFirework() => mRun = false;

    /// <summary>Stops the bursts at once and removes them, when the application quits.</summary>
    public void OnApplicationQuit()
    {
        mRun = false;
        mTimeEnd = 0;
        mApp.Sequencer.StopAll(this);
    }

    /// <summary>The bursts one after another until stopped; however the sequence ends, its copies go.</summary>
    private IEnumerator<Wait> Spawn()
    {
        try
        {
            while (mRun)
            {
                if (mTimeEnd > 0 && mApp.Clock.realtimeSinceStartup >= mTimeEnd - 1e-9)
                {
                    mRun = false;
                    mTimeEnd = 0;
                    break;
                }

                var (from, to) = COLOR_PAIRS[mApp.Random.Range(0, COLOR_PAIRS.Length)];
                var burst = TakeCopy();
                burst.node.SetActive(true);
                burst.node.Visual!.Color = from;
                burst.node.Visual.SecondColor = to;
                burst.node.Position = position + new Vector3(Offset(dispersion.X), Offset(dispersion.Y), Offset(dispersion.Z));
                burst.Deactivate(BURST_LIFETIME);
                yield return Wait.Seconds(speed);
            }
        }
        finally
        {
            foreach (var burst in mPool)
            {
                // The pending hide belongs to the burst, not the spawner, so it is cancelled here
                // before its node is destroyed.
                mApp.Sequencer.StopAll(burst);
                burst.node.Destroy();
            }

            mPool.Clear();
        }
    }

    private Deactivation TakeCopy()
    {
        // With a burst every 0.2 seconds and a lifetime of 1 second, the pool levels off at about
        // five or six copies.
        var free = mPool.FirstOrDefault(d => !d.node.ActiveSelf);
        if (free is not null)
        {
            return free;
        }

        var copy = firework.Instantiate();
        copy.Visual ??= new Visual(VisualKind.FireworkBurst);
        copy.SetActive(false);
        mParent.AddChild(copy);
        var deactivation = new Deactivation(mApp, copy);
        mPool.Add(deactivation);
        return deactivation;
    }

    private float Offset(float d) => d > 0 ? mApp.Random.Range(-d, d) : 0;

    private static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);
}
