namespace Kaudi.Desktop.Tests.Host;

/// <summary>A test that needs a virtual screen; skipped where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbRun is null)
        {
            Skip = "xvfb-run is not installed";
        }
    }

    public static string? XvfbRun =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(directory => Path.Combine(directory, "xvfb-run"))
            .FirstOrDefault(File.Exists);
}
