using System.Numerics;

namespace Kaudi.Core.Services;

/// <summary>The application-wide manager: the camera's start values and the camera controller's switch.</summary>
public sealed class GameManager
{
    public static GameManager Instance => KaudiApp.Current.GameManager;

    public float cameraStartFieldOfView { get; set; }

    /// <summary>Orthographic size at which the whole board is seen, set by each camera set-up.</summary>
    public float cameraStartOrthographicSize { get; private set; }

    /// <summary>The camera's board-plane position at the start size.</summary>
    public Vector2 cameraOffset { get; private set; }

    /// <summary>Whether the board camera follows the player's zoom and pan.</summary>
    public bool cameraControllerEnabled { get; set; }

    /// <summary>Raised after each camera set-up, so the camera controller takes the new values as targets.</summary>
    public event Action? CameraStartChanged;

    public void SetCameraStart(float orthographicSize, Vector2 offset)
    {
        cameraStartOrthographicSize = orthographicSize;
        cameraOffset = offset;
        CameraStartChanged?.Invoke();
    }
}
