namespace Kaudi.Engine.Time;

/// <summary>The app's clock. Game time and real time advance only through <see cref="Advance"/>.</summary>
public sealed class AppClock
{
    /// <summary>Seconds of the current frame.</summary>
    public float deltaTime { get; private set; }

    /// <summary>Game time since start-up, in seconds.</summary>
    public double time { get; private set; }

    /// <summary>Real time since start-up; headless runs advance it with game time.</summary>
    public double realtimeSinceStartup { get; private set; }

    public long frameCount { get; private set; }

    public void Advance(float frameSeconds, double realSeconds)
    {
        deltaTime = frameSeconds;
        time += frameSeconds;
        realtimeSinceStartup += realSeconds;
        frameCount++;
    }

    /// <summary>Back to the start: no time and no frame yet, as a new clock.</summary>
    public void Restart()
    {
        deltaTime = 0;
        time = 0;
        realtimeSinceStartup = 0;
        frameCount = 0;
    }
}
