namespace Kaudi.Engine.Platform;

/// <summary>The window or screen the app is drawn on.</summary>
public interface IScreen
{
    int Width { get; }

    int Height { get; }

    float Dpi { get; }
}
