/*
 * Checks how a device compares its own state hash after a move with the one the host sends for
 * that move. Own hashes go in through AddOwn and are numbered by call order from 0, while a host
 * hash arrives as a message that names its move. A comparison takes place once both sides of a
 * move are known, in whichever order they come. The tests also cover the report on a difference,
 * the limited store for early host hashes, malformed messages, a hash sent by a client and a
 * message of unknown type.
 */
using Kaudi.Core.Multiplayer;
using static Kaudi.Core.Tests.Multiplayer.MatchFixture;

namespace Kaudi.Core.Tests.Multiplayer;

public class StateHashTests
{
    /// <summary>
    /// The start of the error message; the move and both hashes follow it, hence the StartsWith
    /// checks.
    /// </summary>
    private const string REPORT = "state-hash-differs-from-host";

    /// <summary>
    /// The message id and the move number are independent: ids keep rising through a test, while
    /// the move starts again at 0 with a new game.
    /// </summary>
    private static string HostHash(int id, int move, ulong hash) =>
        $"<m><_i>{id}</_i><_t>38</_t><shm>{move}</shm><sh>{StateHashCheck.Hex(hash)}</sh></m>";

    private static string? Status(MatchFixture device)
    {
        string? status = null;
        device.Do(app => status = app.Multiplayer.GetStatusInformation());
        return status;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClientComparesTheHostsHashWhetherItArrivesBeforeOrAfterItsOwnMove(bool hostFirst)
    {
        var client = Client();
        var hashes = client.Match.StateHashes;
        // This is move 0. The host sends nothing for it, so it is never compared.
        client.Do(_ => hashes.AddOwn(0x11));
        if (hostFirst)
        {
            client.Receive(HOST, HostHash(1, 1, 0x22));
            // The host is ahead: its hash is for move 1 but this device has made move 0 only. The
            // hash waits, and -1 means that nothing has been compared.
            Assert.Equal(-1, hashes.LastComparedMove);
            // The second own hash becomes move 1 and meets the waiting host hash.
            client.Do(_ => hashes.AddOwn(0x22));
        }
        else
        {
            client.Do(_ => hashes.AddOwn(0x22));
            client.Receive(HOST, HostHash(1, 1, 0x22));
        }

        Assert.Equal(1, hashes.LastComparedMove);
        Assert.Equal(0x22UL, hashes.LastComparedHash);
        Assert.Equal(0, hashes.Mismatches);
        Assert.DoesNotContain(client.App.Errors, e => e.Message.StartsWith(REPORT, StringComparison.Ordinal));
        Assert.Contains("stateHashChecked: move-1;host-0000000000000022\n", Status(client), StringComparison.Ordinal);
    }

    [Fact]
    public void AStateThatDiffersFromTheHostsIsReportedOncePerGameWithBothHashesAndTheGamePlaysOn()
    {
        var client = Client();
        var hashes = client.Match.StateHashes;
        client.Do(_ =>
        {
            hashes.AddOwn(0xA1);
            hashes.AddOwn(0xA2);
            hashes.AddOwn(0xA3);
        });

        // Move 0 agrees (a1 and a1), moves 1 and 2 differ (a2 and b2, a3 and b3). That makes two
        // mismatches but a single report, which names move 1 as the first difference.
        client.Receive(HOST, HostHash(1, 0, 0xA1));
        client.Receive(HOST, HostHash(2, 1, 0xB2));
        client.Receive(HOST, HostHash(3, 2, 0xB3));

        var report = Assert.Single(client.App.Errors, e => e.Message.StartsWith(REPORT, StringComparison.Ordinal));
        Assert.Equal(REPORT + ";\r\nmove-1;own-00000000000000a2;host-00000000000000b2", report.Message);
        Assert.Equal(2, hashes.Mismatches);
        Assert.Equal(MatchState.MatchSetup, client.Match.state);
        // The status line follows the latest comparison, so it shows move 2 although that
        // difference was not reported.
        Assert.Contains("stateHashChecked: move-2;host-00000000000000b3\n", Status(client), StringComparison.Ordinal);

        // Starts the count afresh: the next own hash is move 0 again, and a difference may be
        // reported once more, which brings the total to two.
        client.Do(app => app.Multiplayer.ClearReadyToPlay());
        client.Do(_ => hashes.AddOwn(0xC1));
        client.Receive(HOST, HostHash(4, 0, 0xD1));
        Assert.Equal(2, client.App.Errors.Count(e => e.Message.StartsWith(REPORT, StringComparison.Ordinal)));
    }

    [Fact]
    public void HostHashesOfMovesNotMadeYetAreKeptInABoundedWindowOldestFirstOut()
    {
        var client = Client();
        var check = client.Match.StateHashes;
        client.Do(_ =>
        {
            // The bound is inclusive, so one more hash than WINDOW is added and the one for move 0
            // drops out.
            for (var move = 0; move <= StateHashCheck.WINDOW; move++)
            {
                check.AddHost(move, 0xF0);
            }

            // Own move 0 finds no partner any more, while own move 1 below still finds 0xF0 and
            // counts as a mismatch against 0x02.
            check.AddOwn(0x01);
            Assert.Equal(-1, check.LastComparedMove);

            check.AddOwn(0x02);
        });

        Assert.Equal(1, check.LastComparedMove);
        Assert.Equal(1, check.Mismatches);
    }

    /// <summary>
    /// The cases are a move that is no number, a hash that is not hexadecimal, a hash of 17 digits,
    /// which is too long for 64 bits, a negative move and a missing hash.
    /// </summary>
    [Theory]
    [InlineData("<m><_i>1</_i><_t>38</_t><shm>x</shm><sh>00000000000000a1</sh></m>")]
    [InlineData("<m><_i>1</_i><_t>38</_t><shm>0</shm><sh>not-hex</sh></m>")]
    [InlineData("<m><_i>1</_i><_t>38</_t><shm>0</shm><sh>100000000000000a1</sh></m>")]
    [InlineData("<m><_i>1</_i><_t>38</_t><shm>-1</shm><sh>00000000000000a1</sh></m>")]
    [InlineData("<m><_i>1</_i><_t>38</_t><shm>0</shm></m>")]
    public void ABrokenHostHashIsReportedQuietlyAndComparesNothing(string text)
    {
        var client = Client();
        // An own hash for move 0 is ready, so a broken message taken as move 0 would show up as a
        // comparison.
        client.Do(app => app.Multiplayer.StateHashes.AddOwn(0x11));

        client.Receive(HOST, text);

        Assert.Equal(-1, client.Match.StateHashes.LastComparedMove);
        Assert.Contains(client.App.Errors, e => e.Message == "StateHash-parse-error" && !e.ShowToast);
        Assert.DoesNotContain(client.App.Errors, e => e.Message.StartsWith(REPORT, StringComparison.Ordinal));
    }

    [Fact]
    public void AHashFromAClientIsRefusedByTheHost()
    {
        var host = Host();
        host.Do(app => app.Multiplayer.StateHashes.AddOwn(0x11));

        // Adds the sender tag for A in front of the type. The hash 0x99 differs from the host's
        // own 0x11, so accepting it would change LastComparedMove.
        host.Receive(A, HostHash(1, 0, 0x99).Replace("<_t>", "<_mf>" + A + "</_mf><_t>", StringComparison.Ordinal));

        Assert.Equal(-1, host.Match.StateHashes.LastComparedMove);
        Assert.Contains(host.App.Errors, e => e.Message.StartsWith("host-message-from-other-than-host", StringComparison.Ordinal));
    }

    [Fact]
    public void AMessageOfATypeThisBuildDoesNotKnowIsConfirmedAndIgnoredWithoutHoldingUpTheNextOne()
    {
        var client = Client();
        string? chat = null;
        client.Do(app => app.MultiplayerMessageProcessing.ChatReceived += line => chat = line);

        client.Receive(HOST, "<m><_i>1</_i><_t>99</_t><zz>1</zz></m>");
        client.Receive(HOST, "<m><_i>2</_i><_t>16</_t><chm>hi</chm></m>");

        // The chat line has the id after the unknown message, so its arrival proves that the queue
        // moved on.
        Assert.Equal("hi", chat);
        // The unknown message is still confirmed by its id 1.
        Assert.Contains(client.Link.Sent, sent => sent.Text.Contains("<_t>0</_t><_i>1</_i>", StringComparison.Ordinal));
        Assert.Empty(client.App.Errors);
    }
}
