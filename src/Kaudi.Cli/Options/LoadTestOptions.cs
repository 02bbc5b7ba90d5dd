namespace Kaudi.Cli.Options;

/// <summary>The options of <c>loadtest</c>.</summary>
public sealed class LoadTestOptions
{
    public const int MAX_CONNECTIONS = 100_000;
    public const int MAX_SECONDS = 3600;
    public const string DEFAULT_URL = "http://127.0.0.1:5080";

    public int Connections { get; private init; } = 100;

    public int Seconds { get; private init; } = 30;

    public Uri Url { get; private init; } = new(DEFAULT_URL);

    public static LoadTestOptions Parse(IReadOnlyList<string> args)
    {
        var reader = new ArgumentReader(args);
        var connections = 100;
        var seconds = 30;
        var url = new Uri(DEFAULT_URL);
        while (reader.NextOption() is { } option)
        {
            switch (option)
            {
                case "--connections":
                    connections = reader.IntValue(option, 1, MAX_CONNECTIONS);
                    break;
                case "--seconds":
                    seconds = reader.IntValue(option, 1, MAX_SECONDS);
                    break;
                case "--url":
                    var text = reader.Value(option);
                    if (!Uri.TryCreate(text, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https"))
                    {
                        throw new OptionsException($"--url must be an http or https address, not '{text}'");
                    }

                    url = parsed;
                    break;
                default:
                    throw new OptionsException($"unknown option '{option}'");
            }
        }

        return new LoadTestOptions { Connections = connections, Seconds = seconds, Url = url };
    }
}
