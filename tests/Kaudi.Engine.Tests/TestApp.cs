namespace Kaudi.Engine.Tests;

/// <summary>A bare engine app for tests.</summary>
internal sealed class TestApp(EngineServices? services = null) : EngineApp(services ?? new EngineServices());
