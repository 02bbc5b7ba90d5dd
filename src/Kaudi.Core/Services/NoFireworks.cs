using System.Numerics;

namespace Kaudi.Core.Services;

/// <summary>Fireworks that only remember whether they run.</summary>
public sealed class NoFireworks : IFireworks
{
    public Vector3 position { get; set; }

    public bool isRunning { get; private set; }

    public void StartFirework(float duration) => isRunning = true;

    public void StopFirework() => isRunning = false;
}
