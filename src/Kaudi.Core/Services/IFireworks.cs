using System.Numerics;

namespace Kaudi.Core.Services;

/// <summary>The firework shown for a player who finished.</summary>
public interface IFireworks
{
    Vector3 position { get; set; }

    bool isRunning { get; }

    void StartFirework(float duration);

    void StopFirework();
}
