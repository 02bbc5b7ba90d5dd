using System.Text.RegularExpressions;

namespace Kaudi.Core.Ui;

/// <summary>
/// The check of an e-mail address typed on the feedback screen. It runs only on texts of an
/// address's greatest length, and a domain label is one run of word characters and hyphens, so no
/// text makes the pattern backtrack without end. The match time-out is a last guard against a hang
/// of the frame loop; it is long enough that a busy machine never turns a good address down.
/// </summary>
public static class EmailAddress
{
    /// <summary>The longest address a mail system carries.</summary>
    public const int MAX_LENGTH = 254;

    public static readonly TimeSpan MATCH_TIMEOUT = TimeSpan.FromSeconds(1);

    private const string PATTERN =
        "^(?(\")(\".+?(?<!\\\\)\"@)|(([0-9a-z]((\\.(?!\\.))|[-!#\\$%&'\\*\\+/=\\?\\^`\\{\\}\\|~\\w])*)(?<=[0-9a-z])@))" +
        "(?(\\[)(\\[(\\d{1,3}\\.){3}\\d{1,3}\\])|(([0-9a-z][-\\w]*\\.)+[a-z0-9][\\-a-z0-9]{0,22}[a-z0-9]))$";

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
