namespace Kaudi.Engine;

/// <summary>Something that runs once per frame, before the timed sequences resume.</summary>
public interface IFrameUpdate
{
    void Update();

    /// <summary>True while the object must see every frame, so a headless run may not skip time.</summary>
    bool NeedsEveryFrame { get; }

    /// <summary>The app time at which the object next has something to do without input; a headless run that skips frames wakes for it.</summary>
    double NextWakeTime => double.PositiveInfinity;
}
