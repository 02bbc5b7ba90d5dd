namespace Kaudi.Server.Tests.Support;

/// <summary>
/// What several server processes share: a throw-away Redis and a database, SQLite in a folder of its
/// own or a throw-away PostgreSQL, and the settings that point a server at them.
/// </summary>
public sealed class SharedStores : IAsyncDisposable
{
    private readonly RedisProcess mRedis;
    private readonly PostgresProcess? mPostgres;
    private readonly string mDirectory;
    private readonly string mProvider;

    private SharedStores(RedisProcess redis, PostgresProcess? postgres, string provider)
    {
        mRedis = redis;
        mPostgres = postgres;
        mProvider = provider;
        mDirectory = ServerProcess.NewDirectory();
    }

    /// <param name="provider">"Sqlite" or "PostgreSql".</param>
    public static async Task<SharedStores> Start(string provider)
    {
        var redis = await RedisProcess.Start();
        try
        {
            return new SharedStores(redis, provider == "PostgreSql" ? await PostgresProcess.Start() : null, provider);
        }
        catch
        {
            await redis.DisposeAsync();
            throw;
        }
    }

    /// <summary>The shared stores' settings over <paramref name="others"/>.</summary>
    public Dictionary<string, string> Settings(IReadOnlyDictionary<string, string> others) => new(others)
    {
        ["Redis__Configuration"] = mRedis.Configuration,
        ["Storage__Provider"] = mProvider,
        ["Storage__ConnectionString"] = mPostgres?.ConnectionString ?? "Data Source=" + Path.Combine(mDirectory, "shared.db"),
    };

    public async ValueTask DisposeAsync()
    {
        Directory.Delete(mDirectory, recursive: true);
        if (mPostgres != null)
        {
            await mPostgres.DisposeAsync();
        }

        await mRedis.DisposeAsync();
    }
}
