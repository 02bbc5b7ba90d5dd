using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kaudi.Engine.Platform;

namespace Kaudi.Core.Rules;

/// <summary>
/// The random stream of a game's throws: a seed and a salt chosen when the game starts, and the
/// number of throws drawn. Throw n draws from a source of its own, made from the seed and n alone,
/// so the throws depend on nothing else that happens in the game. The commitment, a SHA-256 of
/// <c>seed:salt</c> (both as lower-case hex), can be shown before the first throw and checked
/// against the seed and salt revealed at the end.
/// </summary>
public sealed class DiceStream
{
    public const int SEED_HEX_DIGITS = 16;
    public const int SALT_HEX_DIGITS = 32;

    /// <summary>The digits of the commitment shown in short.</summary>
    public const int SHORT_COMMITMENT_DIGITS = 12;

    private readonly SeededRandom mThrowRandom = new(0);

    /// <summary>Seed and salt zero until the first game is set up.</summary>
    public DiceStream() => Restore(0, new string('0', SALT_HEX_DIGITS), 0);

    public ulong Seed { get; private set; }

    /// <summary>The seed as 16 lower-case hex digits.</summary>
    public string SeedText { get; private set; } = "";

    /// <summary>32 lower-case hex digits.</summary>
    public string Salt { get; private set; } = "";

    /// <summary>SHA-256 of <c>seed:salt</c>, 64 lower-case hex digits.</summary>
    public string Commitment { get; private set; } = "";

    public string ShortCommitment => Commitment[..SHORT_COMMITMENT_DIGITS];

    /// <summary>The number of throws drawn so far: the index of the next one.</summary>
    public int Position { get; private set; }

    /// <summary>A fresh seed and salt from <paramref name="source"/>, no throw drawn yet.</summary>
    public void Begin(IRandomSource source)
    {
        ulong seed = 0;
        for (var i = 0; i < 4; i++)
        {
            seed = (seed << 16) | (uint)source.Range(0, 1 << 16);
        }

        var salt = new StringBuilder(SALT_HEX_DIGITS);
        for (var i = 0; i < SALT_HEX_DIGITS / 4; i++)
        {
            salt.Append(source.Range(0, 1 << 16).ToString("x4", CultureInfo.InvariantCulture));
        }

        Restore(seed, salt.ToString(), 0);
    }

    /// <summary>Continues a stream from a saved game.</summary>
    public void Restore(ulong seed, string salt, int position)
    {
        Seed = seed;
        SeedText = FormatSeed(seed);
        Salt = salt;
        Commitment = CommitmentOf(SeedText, salt);
        Position = Math.Max(position, 0);
    }

    /// <summary>The source of the faces the dice show before the first throw; the position stays.</summary>
    public IRandomSource Resting() => For(Seed, -1, mThrowRandom);

    /// <summary>The source of the next throw; the position moves on by one.</summary>
    public IRandomSource Next() => For(Seed, Position++, mThrowRandom);

    /// <summary>The source of throw <paramref name="index"/> (from 0) of the stream of <paramref name="seed"/>.</summary>
    public static IRandomSource For(ulong seed, int index, SeededRandom into)
    {
        var state = seed ^ (0x9E3779B97F4A7C15UL * (ulong)(index + 1));
        state = (state ^ (state >> 30)) * 0xBF58476D1CE4E5B9UL;
        state = (state ^ (state >> 27)) * 0x94D049BB133111EBUL;
        into.Reseed(unchecked((long)(state ^ (state >> 31))));
        return into;
    }

    public static string FormatSeed(ulong seed) => seed.ToString("x16", CultureInfo.InvariantCulture);

    public static string CommitmentOf(string seedText, string salt) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seedText + ":" + salt)));

    /// <summary>A seed as written by <see cref="FormatSeed"/> (one to 16 hex digits, either case).</summary>
    public static bool TryParseSeed(string? text, out ulong seed)
    {
        seed = 0;
        return text is { Length: > 0 and <= SEED_HEX_DIGITS }
            && ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out seed);
    }

    /// <summary>A salt of exactly 32 hex digits, returned in lower case.</summary>
    public static bool TryParseSalt(string? text, out string salt)
    {
        salt = "";
        if (text is not { Length: SALT_HEX_DIGITS } || !text.All(Uri.IsHexDigit))
        {
            return false;
        }

        salt = text.ToLowerInvariant();
        return true;
    }
}
