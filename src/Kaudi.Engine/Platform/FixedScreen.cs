namespace Kaudi.Engine.Platform;

/// <summary>A screen of a set size, for headless runs and tests.</summary>
public sealed class FixedScreen(int width, int height, float dpi = 96) : IScreen
{
    public int Width { get; set; } = width;

    public int Height { get; set; } = height;

    public float Dpi { get; set; } = dpi;
}
