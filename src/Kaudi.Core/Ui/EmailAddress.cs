using System.Text.RegularExpressions;

namespace Kaudi.Core.Ui;

/// <summary>
/// The check of an e-mail address typed on the feedback screen. The pattern has conditional groups
/// and look-around, so it runs with a match time-out and only on texts of an address's greatest
/// length: a crafted text is turned down at once or after the time-out, never hangs the frame loop.
/// </summary>
public static class EmailAddress
{
    /// <summary>The longest address a mail system carries.</summary>
    public const int MAX_LENGTH = 254;

    public static readonly TimeSpan MATCH_TIMEOUT = TimeSpan.FromMilliseconds(50);

    private const string PATTERN =
        "^(?(\")(\".+?(?<!\\\\)\"@)|(([0-9a-z]((\\.(?!\\.))|[-!#\\$%&'\\*\\+/=\\?\\^`\\{\\}\\|~\\w])*)(?<=[0-9a-z])@))" +
        "(?(\\[)(\\[(\\d{1,3}\\.){3}\\d{1,3}\\])|(([0-9a-z][-\\w]*[0-9a-z]*\\.)+[a-z0-9][\\-a-z0-9]{0,22}[a-z0-9]))$";

    private static readonly Regex ADDRESS = new(PATTERN, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, MATCH_TIMEOUT);

    /// <summary>Whether the text is empty (no address given) or a well-formed address.</summary>
    public static bool IsAcceptable(string text)
    {
        if (text.Length == 0)
        {
            return true;
        }

        if (text.Length > MAX_LENGTH)
        {
            return false;
        }

        try
        {
            return ADDRESS.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }
}
