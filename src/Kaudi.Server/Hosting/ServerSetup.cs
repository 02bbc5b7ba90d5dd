/*
 * Turns command-line arguments and configuration into a web application that is ready but not yet
 * listening, and prepares its database as a separate step. Build reads the settings, registers
 * services around those objects, then adds middleware and endpoints. PrepareDatabase takes its
 * context from the built application's container, so it comes after Build, and it must finish
 * before requests are served because the handlers expect the tables. UseDatabase chooses the
 * engine for the server's contexts and for the report listing, which makes a context without a
 * host.
 */
using Kaudi.Contracts;
using Kaudi.Server.Accounts;
using Kaudi.Server.Achievements;
using Kaudi.Server.Ads;
using Kaudi.Server.Analytics;
using Kaudi.Server.Reports;
using Kaudi.Server.Rooms;
using Kaudi.Server.Storage;
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.AspNetCore.SignalR;
using Microsoft.EntityFrameworkCore;
using Microsoft.IdentityModel.Tokens;
using StackExchange.Redis;

namespace Kaudi.Server.Hosting;

/// <summary>Builds the web application from its settings.</summary>
public static class ServerSetup
{
    public static WebApplication Build(string[] args)
    {
        // The content root is the program's own folder, so its settings file is found whatever
        // directory the process was started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        LoopbackOnlyHttp.Check(builder.Configuration);
        var configuration = builder.Configuration;
        // A missing section binds to null and then takes the defaults of its class. These objects
        // are filled once, so a configuration change reaches them only after a restart.
        var storage = configuration.GetSection(StorageSettings.SECTION).Get<StorageSettings>() ?? new StorageSettings();
        var auth = configuration.GetSection(AuthSettings.SECTION).Get<AuthSettings>() ?? new AuthSettings();
        var limits = configuration.GetSection(LimitSettings.SECTION).Get<LimitSettings>() ?? new LimitSettings();
        var rooms = configuration.GetSection(RoomSettings.SECTION).Get<RoomSettings>() ?? new RoomSettings();
        var redis = configuration.GetSection(RedisSettings.SECTION).Get<RedisSettings>() ?? new RedisSettings();
        var signingKey = SigningKey.From(auth);

        var services = builder.Services;
        services.AddSingleton(auth).AddSingleton(limits).AddSingleton(rooms).AddSingleton(signingKey);
        services.AddSingleton(TimeProvider.System);
        services.Configure<HouseAdsSettings>(configuration.GetSection(HouseAdsSettings.SECTION));
        services.AddDbContext<KaudiDbContext>(options => UseDatabase(options, storage));
        services.AddIdentityCore<KaudiUser>(options =>
            {
                options.Password.RequiredLength = 8;
                options.Password.RequireDigit = false;
                options.Password.RequireLowercase = false;
                options.Password.RequireUppercase = false;
                options.Password.RequireNonAlphanumeric = false;
                options.Lockout.MaxFailedAccessAttempts = auth.MaxFailedSignIns;
                options.Lockout.AllowedForNewUsers = true;
            })
            .AddEntityFrameworkStores<KaudiDbContext>();
        services.AddScoped<TokenIssuer>().AddScoped<RoomStore>();
        // One instance for the process: the gate's semaphores and the connection count work only
        // when all hub calls share them. RoomStore is scoped instead because it holds a database
        // context.
        services.AddSingleton<ConnectionCounter>().AddSingleton<HubCallLimiter>().AddSingleton<QuickMatchGate>();
        services.AddHostedService<RoomSweeper>();
        services.AddKaudiRateLimits(limits);

        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer(options =>
        {
            // Claims keep the names written in the token, so NameClaimType below and code that
            // reads claims must use those names.
            options.MapInboundClaims = false;
            // Zero clock skew replaces the library's five minutes, so a token is refused as soon
            // as its expiry time has passed.
            options.TokenValidationParameters = new TokenValidationParameters
            {
                ValidIssuer = auth.Issuer,
                ValidAudience = auth.Audience,
                IssuerSigningKey = signingKey.Key,
                ValidAlgorithms = [SecurityAlgorithms.HmacSha256],
                NameClaimType = ClaimsPrincipalExtensions.USER_NAME_CLAIM,
                ClockSkew = TimeSpan.Zero,
            };
        });
        services.AddAuthorization();

        var signalR = services.AddSignalR(options =>
        {
            options.MaximumReceiveMessageSize = limits.HubMaxMessageBytes;
            options.EnableDetailedErrors = false;
            options.AddFilter<HubCallLimiter>();
        }).AddMessagePackProtocol();
        // Without Redis a group message reaches only connections of this process, although rooms
        // live in a shared database. Several processes therefore need it for members connected
        // elsewhere to hear events.
        if (!string.IsNullOrEmpty(redis.Configuration))
        {
            signalR.AddStackExchangeRedis(redis.Configuration, options =>
                options.Configuration.ChannelPrefix = RedisChannel.Literal(redis.ChannelPrefix));
        }

        var app = builder.Build();
        if (!signingKey.FromSettings)
        {
            app.Logger.LogWarning(
                "Auth:SigningKey is not set: access tokens are signed with a key made for this process, so they end with it and other processes refuse them");
        }

        // Authentication runs before the rate limiter because the USER policy takes its key from
        // the signed-in user; the other way round it would find no user and count by address.
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseRateLimiter();
        app.MapStatus();
        app.MapAccounts();
        app.MapFriends();
        app.MapAchievements();
        app.MapLeaderboards();
        app.MapReports();
        app.MapAnalytics();
        app.MapHouseAds();
        // A connection outlives the expiry of the token it opened with, so a long game is not cut off.
        app.MapHub<RoomHub>(ServicePaths.ROOM_HUB);
        return app;
    }

    /// <summary>Creates the database when it is missing and adds what an older one lacks; SQLite files are switched to write-ahead logging so processes can share one.</summary>
    public static async Task PrepareDatabase(IServiceProvider services)
    {
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<KaudiDbContext>();
        // This creates the schema only when there are no tables and never alters existing ones,
        // which is why the upgrade step has to follow it.
        await db.Database.EnsureCreatedAsync();
        await SchemaUpgrade.Apply(db);
        if (db.Database.IsSqlite())
        {
            await db.Database.ExecuteSqlRawAsync("PRAGMA journal_mode=WAL;");
        }
    }

    public static void UseDatabase(DbContextOptionsBuilder options, StorageSettings storage)
    {
        // Upper-casing makes "sqlite" and "Sqlite" choose the same engine. The server runs this
        // when a context is first created, so an unknown name stops start-up in PrepareDatabase,
        // not in Build.
        switch (storage.Provider.ToUpperInvariant())
        {
            case "SQLITE":
                options.UseSqlite(storage.ConnectionString);
                break;
            case "POSTGRESQL":
                options.UseNpgsql(storage.ConnectionString);
                break;
            default:
                throw new InvalidOperationException($"Storage:Provider must be Sqlite or PostgreSql, not '{storage.Provider}'");
        }
    }
}
