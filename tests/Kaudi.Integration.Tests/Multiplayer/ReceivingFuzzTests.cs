/*
 * Feeds a million generated texts into the receiving path of a running two-device match and checks
 * that none throws or leaves the queue stuck. Each round sets up a new match, pushes texts into
 * one device until its share is used or the match ends, lets the queue drain, and then sends a
 * proper chat line that must still be heard. Texts are built by Text from well-formed messages,
 * mutations of them and plain noise, all drawn from one seeded generator.
 */
using System.Text;
using Kaudi.Cli.Simulation;
using Kaudi.Core;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;

namespace Kaudi.Integration.Tests.Multiplayer;

public class ReceivingFuzzTests
{
    private const int TEXTS = 1_000_000;
    private const int PER_MATCH = 50_000;

    private static readonly string[] KEYS =
    [
        "_i", "_t", "_mf", "_mt", "pi", "pn", "pspi", "pci", "plmi", "ypi", "chm", "a", "av", "dp", "dsp1", "dsp2", "dsp3", "cfu",
        "mpli", "mpi", "mpg", "mppt", "gsgv", "gsbt", "gsdt", "gsmd", "gsmpof",
    ];

    /// <summary>
    /// Chosen for the edges of parsing: the limits of int and a number beyond them, booleans in odd
    /// case or with spaces, empty text, escaped markup, and addresses of which 0 and 1 belong to
    /// the match while 7 does not.
    /// </summary>
    private static readonly string[] VALUES =
    [
        "0", "1", "2", "3", "4", "5", "6", "7", "-1", "99", "2147483647", "-2147483648", "4294967295", "True", "false", " TRUE ", "x", "",
        "1.10", "kaudi", DeviceMatch.Address(0), DeviceMatch.Address(1), DeviceMatch.Address(7), "&amp;", "&lt;b&gt;",
    ];

    /// <summary>
    /// Mixes characters that carry meaning in the message format with control characters, a
    /// noncharacter and a lone surrogate.
    /// </summary>
    private const string NOISE = "<>&;\"'/=!?[]\u0000\u0001\u001F\uFFFE\uD800 aZ9_-";

    [Fact]
    public void AMillionMutatedAndRandomTextsNeverEscapeTheReceivingPathNorBlockIt()
    {
        // The fixed seed makes a failing run repeatable.
        var random = new Random(20261223);
        var fed = 0;
        var matches = 0;
        // At least 20 matches are needed, as each takes at most 50,000 texts. A text may end a
        // match early, so more are allowed, but the cap keeps the loop finite; reaching it fails
        // the final count.
        while (fed < TEXTS && matches < 1000)
        {
            matches++;
            var match = new DeviceMatch(Core.Game.GameController.GAME_VARIANT_CHAUPAR, matches, 2, LinkConditions.Perfect, http: new AcceptingHttpClient());
            Assert.True(match.SetUp(), match.Problem);
            // Alternates between host and guest, since the two receive in different roles; odd
            // rounds test the host.
            var device = matches % 2 == 0 ? match.Links[1] : match.Links[0];
            var app = device.App;
            var sender = device.IsHost ? DeviceMatch.Address(1) : DeviceMatch.Address(0);
            // The or joins the two states under is, so both limits apply in either state. Once a
            // text ends the match, the loop stops and a new match is set up.
            for (var i = 0; i < PER_MATCH && fed < TEXTS && app.Multiplayer.state is MatchState.Connected or MatchState.MatchSetup; i++, fed++)
            {
                using (app.Enter())
                {
                    // About one text in twenty comes from an address that is not in this match.
                    app.MultiplayerCommunication.OnMessageReceived(random.Next(20) == 0 ? DeviceMatch.Address(5) : sender, Text(random));
                    // Each text is processed at once, so an exception surfaces at the text that
                    // caused it.
                    app.MultiplayerCommunication.Update();
                    app.RemoteTurns.Update();
                }

                if (i % 1000 == 999)
                {
                    app.Tick(0.02f);
                }
            }

            for (var frame = 0; frame < 10 && app.MultiplayerCommunication.WaitingCount > 0; frame++)
            {
                app.Tick(1f / 60);
            }

            // Anything still waiting after ten frames counts as blocked.
            Assert.Equal(0, app.MultiplayerCommunication.WaitingCount);
            AssertStillHears(app, sender);
        }

        Assert.Equal(TEXTS, fed);
    }

    /// <summary>While the match stands, a proper chat line still gets through.</summary>
    private static void AssertStillHears(KaudiApp app, string sender)
    {
        for (var frame = 0; frame < 3; frame++)
        {
            app.Tick(1f / 60);
        }

        // Fuzzed texts may rightly have ended the match; then there is nothing left to hear.
        if (app.Multiplayer.state is not (MatchState.Connected or MatchState.MatchSetup))
        {
            return;
        }

        var heard = new List<string>();
        app.MultiplayerMessageProcessing.ChatReceived += heard.Add;
        var originator = app.Multiplayer.GetParticipant(sender);
        if (originator is null || !originator.isConnected)
        {
            return;
        }

        // Continues the sender's numbering, which the fuzzed ids may have moved.
        var next = originator.lastMessageId + 1;
        // Only a server gets the originator's address in the text.
        var from = app.Multiplayer.communicationRole == CommunicationRole.Server ? $"<_mf>{sender}</_mf>" : "";
        using (app.Enter())
        {
            app.MultiplayerCommunication.OnMessageReceived(sender, $"<m><_i>{next}</_i><_t>16</_t>{from}<chm>still here</chm></m>");
        }

        for (var frame = 0; frame < 5; frame++)
        {
            app.Tick(1f / 60);
        }

        string? status;
        using (app.Enter())
        {
            status = app.Multiplayer.GetStatusInformation();
        }

        // Other chat lines may be heard as well, so only this one is looked for.
        Assert.True(heard.Contains("still here"), status);
    }

    /// <summary>Error reports go out at once, so none pile up in the store of unsent ones.</summary>
    private sealed class AcceptingHttpClient : Engine.Platform.IHttpClient
    {
        private static readonly Engine.Platform.HttpResult OK = new(null, "");

        /// <summary>
        /// Answers before returning, so no request stays open.
        /// </summary>
        public void Get(string address, Action<Engine.Platform.HttpResult> done) => done(OK);

        public void PostForm(string address, IReadOnlyList<KeyValuePair<string, string>> fields, Action<Engine.Platform.HttpResult> done) => done(OK);

        public void PostJson(string address, string json, string? bearerToken, Action<Engine.Platform.HttpResult> done) => done(OK);
    }

    /// <summary>
    /// Of ten draws, four give a valid text, four a mutated one, one pure noise and one a text
    /// mutated twice.
    /// </summary>
    private static string Text(Random random) => random.Next(10) switch
    {
        < 4 => Valid(random),
        < 8 => Mutate(random, Valid(random)),
        8 => RandomText(random),
        _ => Mutate(random, Mutate(random, Valid(random))),
    };

    private static string Valid(Random random)
    {
        var text = new StringBuilder("<m>");
        text.Append("<_i>").Append(VALUES[random.Next(VALUES.Length)]).Append("</_i>");
        // The type runs from -2 to 39, so it includes negative numbers.
        text.Append("<_t>").Append(random.Next(-2, 40)).Append("</_t>");
        var count = random.Next(8);
        for (var i = 0; i < count; i++)
        {
            var key = KEYS[random.Next(KEYS.Length)];
            text.Append('<').Append(key).Append('>').Append(VALUES[random.Next(VALUES.Length)]).Append("</").Append(key).Append('>');
        }

        return text.Append("</m>").ToString();
    }

    private static string Mutate(Random random, string text)
    {
        var chars = new StringBuilder(text);
        var edits = random.Next(1, 4);
        // A cut at position 0 empties the text, and Remove would throw on it, so the loop ends
        // there.
        for (var i = 0; i < edits && chars.Length > 0; i++)
        {
            var at = random.Next(chars.Length);
            switch (random.Next(4))
            {
                case 0:
                    chars.Remove(at, 1);
                    break;
                case 1:
                    chars.Insert(at, NOISE[random.Next(NOISE.Length)]);
                    break;
                case 2:
                    chars.Length = at;
                    break;
                default:
                    // Repeats up to eight characters of the input. Start and length are each
                    // bounded by half of it, so the slice fits: with 20 characters it starts at 9
                    // at most and ends by 17; with one character it is empty.
                    chars.Insert(at, text.AsSpan(random.Next(text.Length / 2), Math.Min(8, text.Length / 2)));
                    break;
            }
        }

        return chars.ToString();
    }

    private static string RandomText(Random random)
    {
        var length = random.Next(0, 64);
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            // A third of the characters are noise, the rest printable ASCII from 32 to 126.
            chars[i] = random.Next(3) == 0 ? NOISE[random.Next(NOISE.Length)] : (char)random.Next(32, 127);
        }

        return new string(chars);
    }
}
