/*
 * Turns the arguments for a match between several online accounts into checked options. Parse
 * splits the text through COMMAND, then checks what a single range cannot express: the address,
 * the devices against the variant, and the account prefix against the password. It makes up a
 * fresh prefix when no accounts are named and a fresh password when none is given.
 */
namespace Kaudi.Cli.Options;

/// <summary>The options of <c>online-play</c>.</summary>
public sealed class OnlinePlayOptions
{
    /// <summary>
    /// Counted in characters; loadtest applies the same minimum.
    /// </summary>
    public const int MIN_PASSWORD_LENGTH = 8;

    public static readonly CommandSpec COMMAND = new(
        "online-play",
        "Signs in K accounts on a room service (registering those that are missing), quick-matches them in the variant and lets a computer player play each device's seat. Prints one line per device: its number, the variant, the seed, the state hash and the ranking.",
        [
            new("--url", "U", "the service's address (default " + LoadTestOptions.DEFAULT_URL + ")"),
            new("--devices", "K", "devices, one account each, 2 to 6 (default 2); more than 4 need variant 5"),
            new("--variant", "V", "game variant 1 to 5 (default 3)"),
            new("--seed", "S", "seed of the first device's random source; device k uses S + k - 1 (default 1)"),
            new("--accounts", "PREFIX", "accounts PREFIX-1 ... PREFIX-K (default a new prefix for each run)"),
            new("--password", "P", "their password, 8 characters or more (default a new one for each run; needed with --accounts)"),
            new("--speed", "X", "game seconds per real second, 1 to 20 (default 8)"),
            new("--timeout", "S", "real seconds before the run gives up (default 900)"),
        ]);

    public Uri Url { get; private init; } = new(LoadTestOptions.DEFAULT_URL);

    public int Devices { get; private init; } = 2;

    public int Variant { get; private init; } = 3;

    public int Seed { get; private init; } = 1;

    /// <summary>
    /// A prefix for the account names, not a list of them; Parse always fills it, as it does
    /// Password.
    /// </summary>
    public string Accounts { get; private init; } = "";

    public string Password { get; private init; } = "";

    public int Speed { get; private init; } = 8;

    public int TimeoutSeconds { get; private init; } = 900;

    public static OnlinePlayOptions Parse(IReadOnlyList<string> args)
    {
        var parsed = COMMAND.Parse(args);
        var text = parsed.Text("--url") ?? LoadTestOptions.DEFAULT_URL;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
        {
            throw new OptionsException($"--url must be an http or https address, not '{text}'");
        }

        var devices = parsed.Int("--devices", 2, 6, 2);
        var variant = parsed.Int("--variant", 1, 5, 3);
        // The default variant is 3, so --devices 5 alone is refused; variant 5 has to be given
        // explicitly.
        if (devices > 4 && variant != 5)
        {
            throw new OptionsException($"--devices {devices} needs --variant 5 (the six-seat board)");
        }

        var accounts = parsed.Text("--accounts");
        var password = parsed.Text("--password");
        // A generated password could not match accounts that exist already under the given prefix.
        // The reverse, a password without accounts, is allowed and goes with a new prefix.
        if (accounts != null && password == null)
        {
            throw new OptionsException("--accounts needs --password");
        }

        if (password != null && password.Length < MIN_PASSWORD_LENGTH)
        {
            throw new OptionsException($"--password must have at least {MIN_PASSWORD_LENGTH} characters");
        }

        // Device k adds k - 1 to the seed, at most 5 for six devices, so the upper bound leaves
        // that room whatever the device count.
        var seed = parsed.Int("--seed", int.MinValue, int.MaxValue - 5, 1);
        // The generated prefix is "play-" and 10 hexadecimal digits of a new GUID; the generated
        // password is 16 random bytes as 32 hexadecimal digits, above the minimum length.
        return new OnlinePlayOptions
        {
            Url = url,
            Devices = devices,
            Variant = variant,
            Seed = seed,
            Accounts = accounts ?? "play-" + Guid.NewGuid().ToString("N")[..10],
            Password = password ?? Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)),
            Speed = parsed.Int("--speed", 1, 20, 8),
            TimeoutSeconds = parsed.Int("--timeout", 1, LinkOptions.MAX_SECONDS, 900),
        };
    }
}
