using Kaudi.Core;

namespace Kaudi.Links.Online;

/// <summary>
/// Gives an app its online link over the room service at an address: the room service for the
/// online game, achievements and leaderboards for the signed-in player, and the player's token for
/// the analytics batches.
/// </summary>
public static class OnlineServices
{
    public static SignalRRoomService Install(KaudiApp app, Uri address, IRefreshTokenStore tokenStore, IOnlinePrompts prompts)
    {
        var rooms = new SignalRRoomService(address, tokenStore, prompts, app.Post);
        var http = new ServiceHttp(new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) }, rooms.AccessTokenAsync, app.Post);
        using var scope = app.Enter();
        app.PlayServices = new OnlinePlayServices(app, rooms, http);
        app.OnlineRecords = new OnlineRecordsClient(http);
        if (app.Analytics is Kaudi.Core.Services.Analytics analytics)
        {
            analytics.accessToken = () => rooms.CurrentAccessToken;
        }

        app.OnlineGame.Install(rooms);
        return rooms;
    }
}
