/*
 * Tests how one device, host or client, keeps seats, colours and turns in order while others
 * claim, leave or send wrong messages. MatchFixture supplies the device; the other ends are played
 * by hand-written wire texts and by direct calls for connecting and disconnecting. StartMatch
 * brings a device to the set-up screen and StartGame builds on it to reach a running Chaupar game.
 * Results are read from the match, the texts sent over the link, the reported errors and the state
 * hash. Link.Clear separates messages of the preparation from those a test is about.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using static Kaudi.Core.Tests.Multiplayer.MatchFixture;

namespace Kaudi.Core.Tests.Multiplayer;

public class MatchTests
{
    [Fact]
    public void AParticipantBeyondTheSeatsOfTheLargestBoardIsRefused()
    {
        // Five clients and the host fill the six seats of the largest board, so the next device is
        // one too many. It gets no participant record, and its link is dropped.
        var clients = Enumerable.Range(1, 5).Select(i => "AA:BB:CC:DD:EE:0" + i).ToArray();
        var host = Host(clients);

        host.Do(app => app.Multiplayer.OnParticipantConnected("AA:BB:CC:DD:EE:09", "seventh"));

        Assert.Equal(5, host.Match.ConnectedParticipantsCount);
        Assert.Null(host.Match.GetParticipant("AA:BB:CC:DD:EE:09"));
        Assert.Equal(["AA:BB:CC:DD:EE:09"], host.Link.Dropped);
    }

    [Fact]
    public void TheFifthDeviceSwitchesTheHostToTheSixSeatVariant()
    {
        // The host and three clients make four devices; the one connected next is the fifth, which
        // four seats cannot hold.
        var host = Host(A, B, "AA:BB:CC:DD:EE:03");
        host.Do(app => app.Multiplayer.OnParticipantConnected("AA:BB:CC:DD:EE:04", "fifth"));

        Assert.Equal(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, host.App.GameController.gameVariant);
    }

    [Fact]
    public void OnTheHostTheEarlierClaimOfASeatKeepsItAndTheLaterClaimantIsNamed()
    {
        var host = Host();
        StartMatch(host);
        // The host claims seat 2 and has the claim confirmed before A's message arrives, which
        // makes A's the later claim.
        host.Do(app => app.Multiplayer.SetMyParticipantSelectedId(2));
        host.ConfirmOwn();
        host.Link.Clear();

        // Type 8 is a claim: pi names the participant, pspi the seat and pci the colour. B's
        // confirmation of A's message 1 follows, and the outcome is read only after it.
        host.Receive(A, $"<m><_i>1</_i><_t>8</_t><_mf>{A}</_mf><pi>{A}</pi><pspi>2</pspi><pci>3</pci></m>");
        host.Receive(B, Confirmation(1, A), 3);

        Assert.Equal(2, host.Match.MyParticipant!.selectedPlayerId);
        Assert.Equal(0, host.Match.GetParticipant(A)!.selectedPlayerId);
        // Type 9 names the participant who loses the seat, here A and seat 2. A seat of 0 in the
        // participant's record means that it has none.
        Assert.Contains(host.Link.Sent, s => s.Text.Contains("<_t>9</_t><pi>" + A + "</pi><pspi>2</pspi>", StringComparison.Ordinal));
    }

    [Fact]
    public void AClientKeepsItsSeatWhenTheHostNamesTheOtherClaimant()
    {
        var client = Client();
        StartMatch(client);
        client.Do(app => app.Multiplayer.SetMyParticipantSelectedId(2));

        // B's claim to the same seat does not unseat this client by itself; the decision is the
        // host's and comes with the type 9 message below.
        client.Receive(HOST, $"<m><_i>1</_i><_t>8</_t><_mf>{B}</_mf><pi>{B}</pi><pspi>2</pspi><pci>3</pci></m>");
        Assert.Equal(2, client.Match.MyParticipant!.selectedPlayerId);
        client.Receive(HOST, $"<m><_i>1</_i><_t>9</_t><pi>{B}</pi><pspi>2</pspi></m>");

        Assert.Equal(2, client.Match.MyParticipant.selectedPlayerId);
        Assert.Equal(0, client.Match.GetParticipant(B)!.selectedPlayerId);
        // Taking the seat from B must not clear the player, because this client still sits there.
        Assert.True(client.App.GameController.GetPlayer(2).isPlaying);
    }

    [Fact]
    public void AClientNamedByTheHostGivesUpItsSeatToTheEarlierClaim()
    {
        var client = Client();
        StartMatch(client);
        client.Do(app => app.Multiplayer.SetMyParticipantSelectedId(2));
        client.Receive(HOST, $"<m><_i>1</_i><_t>8</_t><_mf>{B}</_mf><pi>{B}</pi><pspi>2</pspi><pci>3</pci></m>");

        // The fixture's client is A, so this time the host names the receiver. It falls back to
        // seat 0, while B keeps seat 2 and the player there carries B's name.
        client.Receive(HOST, $"<m><_i>2</_i><_t>9</_t><pi>{A}</pi><pspi>2</pspi></m>");

        Assert.Equal(0, client.Match.MyParticipant!.selectedPlayerId);
        Assert.Equal(2, client.Match.GetParticipant(B)!.selectedPlayerId);
        Assert.Equal("name-02", client.App.GameController.GetPlayer(2).playerName);
    }

    [Fact]
    public void TheHostAsksALaterColourInATakenRowToChangeAndItTakesItsSeatsDefault()
    {
        var host = Host();
        StartMatch(host);
        host.Do(app => app.Multiplayer.SetMyParticipantSelectedId(1));
        host.ConfirmOwn();
        var hostRow = MultiplayerColors.Row(host.Match.MyParticipant!.colorIndex);
        // An index within the host's own row: row 0 would give 1. A need not pick the very same
        // colour to clash, only one of the same row.
        var sameRow = (hostRow * MultiplayerColors.ROW_LENGTH) + 1;
        host.Link.Clear();

        // A asks for seat 2 while the host sits on seat 1, so only the colour is in dispute.
        host.Receive(A, $"<m><_i>1</_i><_t>8</_t><_mf>{A}</_mf><pi>{A}</pi><pspi>2</pspi><pci>{sameRow}</pci></m>");
        host.Receive(B, Confirmation(1, A), 3);

        // Type 12 is both about A and addressed to A. The host has by then also changed the colour
        // in its own record of A, as the next assert shows.
        Assert.Contains(host.Link.Sent, s => s.Text.Contains($"<_t>12</_t><pi>{A}</pi><_mt>{A}</_mt>", StringComparison.Ordinal));
        Assert.NotEqual(sameRow, host.Match.GetParticipant(A)!.colorIndex);

        // The receiving half: a client on seat 2 that is sent type 12 goes back to the default
        // colour of that seat.
        var client = Client();
        StartMatch(client);
        client.Do(app => app.Multiplayer.SetMyParticipantSelectedId(2));
        client.Receive(HOST, $"<m><_i>1</_i><_t>12</_t><pi>{A}</pi><_mt>{A}</_mt></m>");
        client.Do(app => Assert.Equal(app.Multiplayer.GetDefaultColorIndex(2), app.Multiplayer.MyParticipant!.colorIndex));
    }

    /// <summary>
    /// The expected value is a palette index and depends on board and seat together, so a seat
    /// number says nothing without its board.
    /// </summary>
    [Theory]
    [InlineData(Board.BOARD_TYPE_LUDO, 5, 3)]
    [InlineData(Board.BOARD_TYPE_LUDO, 1, 10)]
    [InlineData(Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, 6, 11)]
    [InlineData(Board.BOARD_TYPE_CHAUPAR, 2, 42)]
    public void TheDefaultColourOfASeatComesFromTheBoardsTable(int boardType, int player, int expected)
    {
        var app = KaudiApp.CreateHeadless();
        // The app is used directly here, without the fixture's Do, and therefore has to be entered
        // for the length of the test.
        using var scope = app.Enter();
        app.Board.currentBoardType = boardType;

        Assert.Equal(expected, app.Multiplayer.GetDefaultColorIndex(player));
    }

    [Fact]
    public void AParticipantWithoutASeatLeavingARunningGameChangesNothingInTheGame()
    {
        var host = Host();
        StartGame(host);
        var before = host.App.StateHash;

        // StartGame leaves B without a seat by default. Its departure must therefore leave the
        // state hash as it was and raise no error shown as a toast.
        host.Do(app => app.Multiplayer.OnParticipantDisconnected(B));
        host.Frames(2);

        Assert.Equal(GameController.GameState.Running, host.App.GameController.gameState);
        Assert.Equal(before, host.App.StateHash);
        Assert.DoesNotContain(host.App.Errors, e => e.ShowToast);
    }

    [Fact]
    public void ASeatedParticipantLeavingARunningGameLeavesItsSeatAndThePlayGoesOn()
    {
        var host = Host();
        // Seat 2 is A's and is to throw, so A leaves in its own turn. The seat is taken out within
        // two frames and the turn passes on.
        StartGame(host, 2);

        host.Do(app => app.Multiplayer.OnParticipantDisconnected(A));
        host.Frames(2);

        Assert.False(host.App.GameController.GetPlayer(2).isPlaying);
        Assert.NotEqual(2, host.App.GameController.CurrentPlayerId);
        Assert.Equal(GameController.GameState.Running, host.App.GameController.gameState);
    }

    [Fact]
    public void ASeatWhoseParticipantLeftDuringAnotherSeatsTurnIsTakenOutWhenItsTurnComesWithoutHoldingUpTheNextSeat()
    {
        // Chaupar's turns go 1, 3, 2: A leaves during the host's turn, B's throw for the seat after A's comes early.
        var host = Host();
        StartGame(host, 1, seatOfA: 3, seatOfB: 2);

        host.Do(app => app.Multiplayer.OnParticipantDisconnected(A));
        host.Frames(2);
        // It is still the host's turn, so the departed seat stays in play until its own turn
        // comes.
        Assert.True(host.App.GameController.GetPlayer(3).isPlaying);
        host.Receive(B, $"<m><_i>1</_i><_mf>{B}</_mf><_t>33</_t><dsp1>5</dsp1><dsp2>5</dsp2><dsp3>6</dsp3></m>", 2);
        // Two entries wait although only B's throw was received: A's leaving is queued as well,
        // ahead of that throw.
        Assert.Equal(2, host.App.RemoteTurns.Count);

        // Starts the turn of the empty seat. Its leaving can now be carried out, and B's early
        // throw then fits the seat that follows.
        host.Do(app => app.GameController.BeginTurnOf(3));
        host.Seconds(5);

        Assert.False(host.App.GameController.GetPlayer(3).isPlaying);
        Assert.NotEqual(3, host.App.GameController.CurrentPlayerId);
        Assert.Equal(0, host.App.RemoteTurns.Count);
        // An empty queue alone could also mean that the entries ran out of time; without this
        // report they were used.
        Assert.DoesNotContain(host.App.Errors, e => e.Message.StartsWith("remote-turn-never-fitted", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHostDroppingMakesAClientLeaveTheMatch()
    {
        var client = Client();
        StartMatch(client);

        // Without its host a client cannot go on: it leaves the link and falls back to StandBy.
        client.Do(app => app.Multiplayer.OnParticipantDisconnected(HOST));
        client.Frames(3);

        Assert.True(client.Link.Left);
        Assert.Equal(MatchState.StandBy, client.Match.state);
    }

    /// <summary>
    /// Type 35 is a move with player, piece, group flag and kind of possibility; 33 is a throw of
    /// dice, 34 one of cowries and 36 a pass. The dice rows fail on a single number, 7 or 3, while
    /// 5, 5 and 6 are used as a proper throw elsewhere. The cowrie row fails because dice are in
    /// play.
    /// </summary>
    [Theory]
    [InlineData($"<m><_i>1</_i><_t>35</_t><mpli>9</mpli><mpi>1</mpi><mpg>False</mpg><mppt>0</mppt></m>", "remote-move-out-of-range")]
    [InlineData($"<m><_i>1</_i><_t>35</_t><mpli>2</mpli><mpi>0</mpi><mpg>False</mpg><mppt>0</mppt></m>", "remote-move-out-of-range")]
    [InlineData($"<m><_i>1</_i><_t>35</_t><mpli>2</mpli><mpi>7</mpi><mpg>False</mpg><mppt>99</mppt></m>", "remote-move-out-of-range")]
    [InlineData($"<m><_i>1</_i><_t>33</_t><dsp1>7</dsp1><dsp2>1</dsp2><dsp3>1</dsp3></m>", "remote-dice-points-not-faces-of-dice-in-play")]
    [InlineData($"<m><_i>1</_i><_t>33</_t><dsp1>3</dsp1><dsp2>1</dsp2><dsp3>1</dsp3></m>", "remote-dice-points-not-faces-of-dice-in-play")]
    [InlineData($"<m><_i>1</_i><_t>34</_t><cfu>True</cfu></m>", "remote-dice-points-not-faces-of-dice-in-play")]
    [InlineData($"<m><_i>1</_i><_t>36</_t></m>", "remote-pass-not-allowed")]
    public void AnImpossibleThrowMoveOrPassOfTheCurrentRemoteSeatIsReportedAndIgnored(string message, string report)
    {
        var host = Host();
        // The turn is that of A's seat, so the message is judged at once and does not wait for
        // another turn.
        StartGame(host, current: 2);
        var before = host.App.StateHash;
        // The rows leave the sender out; it is put in here, just before the type.
        var withSender = message.Replace("<_t>", $"<_mf>{A}</_mf><_t>", StringComparison.Ordinal);
        if (withSender.Contains("<_t>35</_t>", StringComparison.Ordinal))
        {
            // A move is considered only while one is awaited; in the throwing phase it would not
            // reach the range check. The hash is taken again because the phase was changed after
            // the first one.
            host.Do(app => app.GameController.Turn.Phase = Core.Game.Turns.TurnPhase.AwaitingMove);
            before = host.App.StateHash;
        }

        host.Receive(A, withSender, 2);

        Assert.Contains(host.App.Errors, e => e.Message == report);
        Assert.Equal(before, host.App.StateHash);
    }

    [Fact]
    public void AThrowSentForASeatThatIsNotTheSendersWaitsAndIsDroppedWhenItNeverFits()
    {
        var host = Host();
        // Seat 1 is the host's, so A's throw belongs to a turn that has not come. It is kept for
        // up to MAX_WAIT seconds, then dropped and reported, and the host's turn stays untouched.
        StartGame(host, current: 1);
        var before = host.App.StateHash;

        host.Receive(A, $"<m><_i>1</_i><_mf>{A}</_mf><_t>33</_t><dsp1>5</dsp1><dsp2>5</dsp2><dsp3>6</dsp3></m>", 2);
        Assert.Equal(1, host.App.RemoteTurns.Count);
        host.Seconds((float)RemoteTurns.MAX_WAIT + 1);

        Assert.Equal(0, host.App.RemoteTurns.Count);
        Assert.Contains(host.App.Errors, e => e.Message.StartsWith("remote-turn-never-fitted", StringComparison.Ordinal));
        Assert.Equal(1, host.App.GameController.CurrentPlayerId);
        Assert.NotEqual(0ul, before);
    }

    [Fact]
    public void LeavingAMultiplayerGameForTheMainMenuSaysByeLeavesTheMatchAndSavesNothing()
    {
        var host = Host();
        StartGame(host);

        host.Do(app => app.QuitToMainMenuUI.QuitToMainMenu());
        host.Frames(3);

        // Type 2 is the farewell to the others; it has to go out although the link is left within
        // the same few frames.
        Assert.Contains(host.Link.Sent, s => s.Text.Contains("<_t>2</_t>", StringComparison.Ordinal));
        Assert.True(host.Link.Left);
        Assert.Equal(MatchState.StandBy, host.Match.state);
        Assert.Equal(GameController.GameState.Menu, host.App.GameController.gameState);
        // The preferences hold no key of a saved game, so a multiplayer game leaves nothing to
        // resume from the menu.
        host.Do(app => Assert.DoesNotContain(app.Prefs.Keys, key => key.StartsWith(SavedGameKeys.PREFIX, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheDifferentVersionDialogHoldsTheBoardAndShowsANameAsTyped()
    {
        var host = Host();
        host.Do(app => app.Multiplayer.ShowDifferentAppVersionPanel("<size=99>big", false));

        Assert.True(host.App.GameController.IgnoreInput);
        // A zero-width space after the opening bracket keeps the text from being read as a size
        // tag, so the name appears as it was typed.
        Assert.Contains("<\u200Bsize=99>big", host.Match.Dialogs.differentAppVersionPanel.Get<Engine.Ui.UiText>("Dialog/Text").Text);
        // A further call while the dialog is up does not put the new name into it.
        host.Do(app => app.Multiplayer.ShowDifferentAppVersionPanel("again", true));
        Assert.DoesNotContain("again", host.Match.Dialogs.differentAppVersionPanel.Get<Engine.Ui.UiText>("Dialog/Text").Text);
        // Showing the dialog blocks input on the board, so hiding it has to give the input back.
        host.Do(app => app.Multiplayer.Dialogs.HideDifferentAppVersion());
        Assert.False(host.App.GameController.IgnoreInput);
    }

    /// <summary>
    /// Puts the device into the set-up of a Chaupar match by setting variant, board and state
    /// directly, with no handshake. The panel is shown last, when these values are in place.
    /// </summary>
    private static void StartMatch(MatchFixture device)
    {
        device.Do(app =>
        {
            app.GameController.gameVariant = GameController.GAME_VARIANT_CHAUPAR;
            app.Board.currentBoardType = Board.BOARD_TYPE_CHAUPAR;
            app.Multiplayer.state = MatchState.Connected;
            app.Multiplayer.GameSetup.Show();
        });
    }

    /// <summary>Chaupar with this host on seat 1, A on seat 2 and B on none unless told otherwise; the given seat is to throw.</summary>
    private static void StartGame(MatchFixture host, int current = 1, int seatOfA = 2, int seatOfB = 0)
    {
        StartMatch(host);
        host.Do(app =>
        {
            app.GameController.SetGameVariant(GameController.GAME_VARIANT_CHAUPAR);
            app.Multiplayer.SetMyParticipantSelectedId(1);
            app.Multiplayer.SetParticipantSelectedPlayer(A, seatOfA);
            if (seatOfB > 0)
            {
                app.Multiplayer.SetParticipantSelectedPlayer(B, seatOfB);
            }

            app.GameController.StartGame();
            // The turn is moved only if the game did not already begin with the wanted seat.
            if (current != app.GameController.CurrentPlayerId)
            {
                app.GameController.BeginTurnOf(current);
            }
        });
        // Confirms what the preparation sent and forgets the sent texts, so that a test finds
        // nothing of its own set-up among them.
        host.ConfirmOwn();
        host.Link.Clear();
        host.Frames(2);
    }
}
