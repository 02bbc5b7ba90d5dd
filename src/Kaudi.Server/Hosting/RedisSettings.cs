namespace Kaudi.Server.Hosting;

/// <summary>Section "Redis": when <see cref="Configuration"/> is set, hub messages of all processes meet there.</summary>
public sealed class RedisSettings
{
    public const string SECTION = "Redis";

    public string Configuration { get; set; } = "";

    public string ChannelPrefix { get; set; } = "kaudi";
}
