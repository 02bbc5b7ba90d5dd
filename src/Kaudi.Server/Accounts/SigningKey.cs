/*
 * From builds the one key object: random bytes when the setting is empty, otherwise the UTF-8
 * bytes of the setting. FromSettings records which of the two happened, and the private
 * constructor leaves From as the way in.
 */
using System.Security.Cryptography;
using System.Text;
using Kaudi.Server.Hosting;
using Microsoft.IdentityModel.Tokens;

namespace Kaudi.Server.Accounts;

/// <summary>The key that signs and checks access tokens, from the settings or made for this process alone.</summary>
public sealed class SigningKey
{
    private const int RANDOM_KEY_BYTES = 64;

    private SigningKey(SymmetricSecurityKey key, bool fromSettings)
    {
        Key = key;
        FromSettings = fromSettings;
    }

    public SymmetricSecurityKey Key { get; }

    public bool FromSettings { get; }

    public static SigningKey From(AuthSettings settings)
    {
        if (string.IsNullOrEmpty(settings.SigningKey))
        {
            return new SigningKey(new SymmetricSecurityKey(RandomNumberGenerator.GetBytes(RANDOM_KEY_BYTES)), false);
        }

        // The length is counted in characters. UTF-8 never needs fewer bytes than that, so 32
        // characters give at least the 256 bits that suit HMAC-SHA256.
        if (settings.SigningKey.Length < AuthSettings.MIN_SIGNING_KEY_LENGTH)
        {
            throw new InvalidOperationException(
                $"Auth:SigningKey must be at least {AuthSettings.MIN_SIGNING_KEY_LENGTH} characters long");
        }

        return new SigningKey(new SymmetricSecurityKey(Encoding.UTF8.GetBytes(settings.SigningKey)), true);
    }
}
