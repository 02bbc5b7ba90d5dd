using Kaudi.Contracts.Rooms;
using Kaudi.Server.Hosting;
using Microsoft.AspNetCore.SignalR;

namespace Kaudi.Server.Rooms;

/// <summary>
/// Runs the waits of rooms being set up. Every process runs one; the room's version makes sure only
/// one of them applies and announces each change.
/// </summary>
public sealed class RoomSweeper(
    IServiceScopeFactory scopes,
    IHubContext<RoomHub, IRoomClient> hub,
    RoomSettings settings,
    ILogger<RoomSweeper> logger) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(settings.SweepIntervalSeconds));
        while (await timer.WaitForNextTickAsync(stoppingToken))
        {
            try
            {
                await SweepOnce();
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                logger.LogWarning(e, "Room sweep failed");
            }
        }
    }

    private async Task SweepOnce()
    {
        using var scope = scopes.CreateScope();
        var store = scope.ServiceProvider.GetRequiredService<RoomStore>();
        foreach (var roomId in await store.RoomsToSweep())
        {
            var update = await store.Sweep(roomId);
            if (update != null)
            {
                await RoomEvents.Publish(hub.Clients, update);
            }
        }
    }
}
