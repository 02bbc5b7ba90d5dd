namespace Kaudi.Core.Tests;

/// <summary>An app made current on the test's thread for the test's length.</summary>
internal sealed class AppScope : IDisposable
{
    private readonly IDisposable mScope;

    public AppScope(KaudiApp app)
    {
        App = app;
        mScope = app.Enter();
    }

    public KaudiApp App { get; }

    public void Dispose() => mScope.Dispose();
}
