/*
 * Turns the arguments of the load test into checked options. Parse lets COMMAND split the text,
 * checks the address and the password itself, and leaves the two counts to the range check of
 * ParsedArguments; an omitted option takes its default.
 */
namespace Kaudi.Cli.Options;

/// <summary>The options of <c>loadtest</c>.</summary>
public sealed class LoadTestOptions
{
    public const int MAX_CONNECTIONS = 100_000;
    public const int MAX_SECONDS = 3600;
    public const string DEFAULT_URL = "http://127.0.0.1:5080";
    public const string DEFAULT_PASSWORD = "load-test-password";

    public static readonly CommandSpec COMMAND = new(
        "loadtest",
        "Opens signed-in hub connections to a room service in rooms of four, each sending a 2 KB message to its room once a second; prints the delivery times, the errors and the server's memory per connection.",
        [
            new("--connections", "N", "hub connections, one account each (default 100)"),
            new("--seconds", "S", "how long the messages are sent (default 30)"),
            new("--url", "U", "the service's address (default " + DEFAULT_URL + ")"),
            new("--password", "P", "the accounts' password, 8 characters or more (default " + DEFAULT_PASSWORD + ")"),
        ]);

    public int Connections { get; private init; } = 100;

    public int Seconds { get; private init; } = 30;

    public Uri Url { get; private init; } = new(DEFAULT_URL);

    public string Password { get; private init; } = DEFAULT_PASSWORD;

    public static LoadTestOptions Parse(IReadOnlyList<string> args)
    {
        var parsed = COMMAND.Parse(args);
        var text = parsed.Text("--url") ?? DEFAULT_URL;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
        {
            throw new OptionsException($"--url must be an http or https address, not '{text}'");
        }

        // The default goes through the same length test as a typed password, with the minimum
        // shared with online-play, so DEFAULT_PASSWORD must keep at least 8 characters or a run
        // without the option fails.
        var password = parsed.Text("--password") ?? DEFAULT_PASSWORD;
        if (password.Length < OnlinePlayOptions.MIN_PASSWORD_LENGTH)
        {
            throw new OptionsException($"--password must have at least {OnlinePlayOptions.MIN_PASSWORD_LENGTH} characters");
        }

        return new LoadTestOptions
        {
            Connections = parsed.Int("--connections", 1, MAX_CONNECTIONS, 100),
            Seconds = parsed.Int("--seconds", 1, MAX_SECONDS, 30),
            Url = url,
            Password = password,
        };
    }
}
