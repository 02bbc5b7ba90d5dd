/*
 * Starts one server before the tests run and stops it after them. A derived fixture overrides
 * Settings to change the configuration, which is read once at the start.
 */
namespace Kaudi.Server.Tests.Support;

/// <summary>One server process shared by the tests of a class.</summary>
public class ServerFixture : IAsyncLifetime
{
    private ServerProcess? mServer;

    public ServerProcess Server => mServer ?? throw new InvalidOperationException("not started");

    protected virtual IReadOnlyDictionary<string, string> Settings => new Dictionary<string, string>();

    public async Task InitializeAsync() => mServer = await ServerProcess.Start(Settings);

    public async Task DisposeAsync()
    {
        // Still null when the start failed, so there is nothing to stop.
        if (mServer != null)
        {
            await mServer.DisposeAsync();
        }
    }
}
