namespace Kaudi.Engine.Scene;

/// <summary>Projection of a camera node.</summary>
public sealed class CameraSettings
{
    public bool orthographic { get; set; } = true;

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize { get; set; } = 50;

    public float fieldOfView { get; set; } = 60;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000;
}
