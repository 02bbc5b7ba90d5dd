/*
 * Routes each received message to one handler by its type number. A wire text is parsed and its
 * originator worked out, or the caller passes both in; then messages reserved for the host are
 * filtered, and the switch picks the handler. Handlers first check the values they need and only
 * then call the match, the set-up, the lobby or the chat, while dice, cowries, moves and passes
 * are queued on RemoteTurns. The class keeps no match state of its own: everything is read through
 * the app at the moment of the call, so the outcome depends on the current technology,
 * architecture and participants.
 */
using System.Globalization;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// Turns a received match or game message into calls on the match, the game and the set-up. The
/// delivery layer hands over only messages that passed its checks, in id order; values are still
/// checked here, and a bad message is reported and ignored.
/// </summary>
public sealed class MultiplayerMessageProcessing(KaudiApp app)
{
    /// <summary>
    /// SCRIPT and MATCH are only the labels under which a problem is reported; they do not
    /// influence the processing.
    /// </summary>
    private const string SCRIPT = "MultiplayerMessageProcessing";
    private const string MATCH = "Multiplayer";
    private const string METHOD = "ProcessMessage";
    /// <summary>
    /// Length of the flag array of a cowrie throw, however many flags the message carries.
    /// </summary>
    private const int COWRIES = 7;

    public static MultiplayerMessageProcessing Instance => KaudiApp.Current.MultiplayerMessageProcessing;

    private Multiplayer Match => app.Multiplayer;

    /// <summary>What only the host of a client-server match says: who is there, the settings, the start, and its rulings on conflicts.</summary>
    private static bool HostOnly(int type) => type is MultiplayerMessage.TYPE_PARTICIPANT_CONNECTED or MultiplayerMessage.TYPE_PARTICIPANT_DISCONNECTED
        or MultiplayerMessage.TYPE_PARTICIPANTS_INFO or MultiplayerMessage.TYPE_HOST_STARTS_MATCH or MultiplayerMessage.TYPE_GAME_SETTINGS
        or MultiplayerMessage.TYPE_PARTICIPANT_SELECTED_PLAYER_ID_CONFLICT or MultiplayerMessage.TYPE_PARTICIPANT_COLOR_CONFLICT
        or MultiplayerMessage.TYPE_STATE_HASH;

    /// <summary>
    /// The two technologies whose participant list comes in through these messages; handlers use
    /// this to tell them from online play and from an unknown technology.
    /// </summary>
    private static bool LocalLink(Technology technology) => technology is Technology.Bluetooth or Technology.Wifi;

    /// <summary>Processes a wire text; unparsable texts are reported.</summary>
    public void ProcessMessage(string message)
    {
        // A text that cannot be parsed ends here, with the parser's problem added to the report,
        // so the other overload only sees parsed messages.
        if (!WireMessage.TryParse(message, out var parsed, out var problem))
        {
            Report(SCRIPT, "load-xml-exception-" + problem);
            return;
        }

        // The originator has to be read from the message here, because this overload is not told
        // who sent it.
        ProcessMessage(message, parsed!, Originator(parsed!));
    }

    /// <summary>Processes a parsed message of <paramref name="originator"/>, the participant that built it.</summary>
    public void ProcessMessage(string message, WireMessage parsed, string originator)
    {
        // Without a readable type there is nothing to dispatch on, so the message is dropped
        // without a report.
        if (!parsed.TryGetInt(MultiplayerMessage.MESSAGE_TYPE, out var type))
        {
            return;
        }

        // This runs before any handler, so a client that sends, for example, a start message in a
        // client-server match is stopped before settings change. In other architectures the check
        // does not apply. A new type that only the host may send must be added to HostOnly.
        if (HostOnly(type) && Match.communicationArchitecture == CommunicationArchitecture.ClientServer && originator != Match.HostId)
        {
            Report(SCRIPT, "host-message-from-other-than-host;\r\nmessageType-" + type.ToString(CultureInfo.InvariantCulture), false);
            return;
        }

        // There is no default case: a type that is not listed is ignored without a report, which
        // lets a device receive types it does not know.
        switch (type)
        {
            case MultiplayerMessage.TYPE_PARTICIPANT_CONNECTED:
                ParticipantConnected(parsed, message);
                break;
            case MultiplayerMessage.TYPE_PARTICIPANT_READY:
                ParticipantReady(parsed);
                break;
            case MultiplayerMessage.TYPE_PARTICIPANT_DISCONNECTED:
                ParticipantDisconnected(parsed);
                break;
            case MultiplayerMessage.TYPE_PARTICIPANT_SELECTED_PLAYER_ID:
                SelectedPlayer(parsed, originator);
                break;
            case MultiplayerMessage.TYPE_PARTICIPANT_SELECTED_PLAYER_ID_CONFLICT:
                SelectedPlayerConflict(parsed);
                break;
            case MultiplayerMessage.TYPE_PARTICIPANT_NAME:
                ParticipantName(parsed, originator);
                break;
            case MultiplayerMessage.TYPE_PARTICIPANT_COLOR:
                ParticipantColor(parsed, originator);
                break;
            case MultiplayerMessage.TYPE_PARTICIPANT_COLOR_CONFLICT:
                // A missing id is passed on as an empty string, so the match gets a non-null id to
                // look up.
                Match.ReceiveColorConflict(parsed.Get(MultiplayerMessage.PARTICIPANT_ID) ?? "");
                break;
            case MultiplayerMessage.TYPE_PARTICIPANTS_INFO:
                ParticipantsInfo(parsed);
                break;
            case MultiplayerMessage.TYPE_HOST_STARTS_MATCH:
                HostStartsMatch(parsed);
                break;
            case MultiplayerMessage.TYPE_REMATCH_REQUEST:
                RematchRequest(parsed, originator);
                break;
            case MultiplayerMessage.TYPE_CHAT_MESSAGE:
                // The same text goes to the chat, together with its originator, and to the
                // ChatReceived subscribers, who get the text alone.
                var chat = parsed.Get(MultiplayerMessage.CHAT_MESSAGE) ?? "";
                app.Chat.ReceiveMessage(originator, chat);
                ChatReceived?.Invoke(chat);
                break;
            case MultiplayerMessage.TYPE_APP_VERSION:
                AppVersion(parsed);
                break;
            case MultiplayerMessage.TYPE_DICE_POINTS:
            case MultiplayerMessage.TYPE_2DICE_POINTS:
            case MultiplayerMessage.TYPE_3DICE_POINTS:
            case MultiplayerMessage.TYPE_COWRIES_POINTS:
            case MultiplayerMessage.TYPE_MOVE_PIECE:
            case MultiplayerMessage.TYPE_PASS_TURN:
                GameMessage(type, parsed, originator);
                break;
            case MultiplayerMessage.TYPE_GAME_SETTINGS:
                GameSettings(parsed);
                break;
            case MultiplayerMessage.TYPE_STATE_HASH:
                StateHash(parsed, originator);
                break;
        }
    }

    /// <summary>A chat line arrived, in its wire form (once escaped by its sender).</summary>
    public event Action<string>? ChatReceived;

    /// <summary>The lobby's name of the variant the host chose.</summary>
    public event Action<string>? GameVariantAnnounced;

    /// <summary>Without the link's sender: "_mf", else the host the message came through.</summary>
    private string Originator(WireMessage parsed)
    {
        // The placeholder address counts as no sender. Both cases fall back to the host's id, and
        // to an empty string while no host is known, so the result is never null.
        var from = parsed.Get(MultiplayerMessage.MESSAGE_FROM);
        return from is not null && from != MultiplayerCommunication.PLACEHOLDER_ADDRESS ? from : Match.HostId ?? "";
    }

    /// <summary>
    /// Adds a participant announced by the host over a local link, first to the lobby's list and
    /// then to the match.
    /// </summary>
    private void ParticipantConnected(WireMessage parsed, string message)
    {
        var technology = Match.technology;
        // In online play this message is ignored without a report, unlike an unknown technology
        // below.
        if (technology == Technology.Online)
        {
            return;
        }

        if (!LocalLink(technology))
        {
            Report(MATCH, "ParticipantConnected-unknown-game-type");
            return;
        }

        var id = parsed.Get(MultiplayerMessage.PARTICIPANT_ID) ?? "";
        var name = parsed.Get(MultiplayerMessage.PARTICIPANT_NAME) ?? "";
        // An unreadable last message id does not keep the participant out: it is reported and the
        // count starts from 0.
        if (!parsed.TryGetInt(MultiplayerMessage.PARTICIPANT_LAST_MESSAGE_ID, out var lastMessageId))
        {
            Report(SCRIPT, "ParticipantConnected-last-message-id-parse-error");
            lastMessageId = 0;
        }

        // Without an own participant this device cannot tell itself from the others, so it leaves
        // the match. The message goes into the report only in its redacted form.
        if (Match.MyParticipant is null)
        {
            Report(SCRIPT, "ParticipantConnected-my-participant-null;\r\nmessage-" + MultiplayerCommunication.Redact(message));
            Match.LeaveMatch();
            return;
        }

        // The announcement may name this device itself, which must not be added as another
        // participant; an empty id names nobody.
        if (id == Match.MyParticipant.id || id.Length == 0)
        {
            return;
        }

        app.LinkLobby?.ClientAddConnectedDevice(id, name);
        Match.OnParticipantConnected(id, name, lastMessageId);
    }

    /// <summary>
    /// Marks another participant as ready and starts the game if it was the last one missing. The
    /// own participant is refused, since its readiness is not set through this message.
    /// </summary>
    private void ParticipantReady(WireMessage parsed)
    {
        var participant = Match.GetParticipant(parsed.Get(MultiplayerMessage.PARTICIPANT_ID));
        if (participant is null || participant == Match.MyParticipant)
        {
            Report(MATCH, "ParticipantReady-participant-null");
            return;
        }

        // Readiness needs a seat, because the ready mark below is set on the slot of that seat; 0
        // means none is taken.
        if (participant.selectedPlayerId == 0)
        {
            Report(SCRIPT, "participant-ready-but-no-selected-player");
            return;
        }

        // The participant must be marked before allParticipantsReadyToPlay is read, otherwise the
        // last one to report would not start the game.
        Match.OnParticipantReady(participant.id);
        Match.GameSetup.SetPlayerReady(participant.selectedPlayerId);
        if (Match.allParticipantsReadyToPlay)
        {
            Match.StartGameWhenReady();
        }
        else
        {
            app.Toast.Show(participant.name + " तैयार हैं", Toast.DURATION_SHORT);
        }
    }

    /// <summary>
    /// Removes a participant the host reports as gone. An unknown id, or this device's own, has no
    /// effect.
    /// </summary>
    private void ParticipantDisconnected(WireMessage parsed)
    {
        var technology = Match.technology;
        if (technology == Technology.Online)
        {
            return;
        }

        if (!LocalLink(technology))
        {
            Report(MATCH, "ParticipantDisconnected-unknown-game-type");
            return;
        }

        var id = parsed.Get(MultiplayerMessage.PARTICIPANT_ID);
        if (Match.GetParticipant(id) is { } participant && participant != Match.MyParticipant)
        {
            Match.OnParticipantDisconnected(participant.id);
            // The lobby's list is only updated while the match is being set up; later the match
            // alone is told.
            if (Match.state == MatchState.MatchSetup)
            {
                app.LinkLobby?.ClientRemoveConnectedDevice(participant.id);
            }
        }
    }

    /// <summary>
    /// Applies another device's choice of seat, together with the colour it brings along. Seat 0 is
    /// valid here and means that the participant gives its seat up.
    /// </summary>
    private void SelectedPlayer(WireMessage parsed, string originator)
    {
        var id = parsed.Get(MultiplayerMessage.PARTICIPANT_ID) ?? "";
        if (!parsed.TryGetInt(MultiplayerMessage.PARTICIPANT_SELECTED_PLAYER_ID, out var seat) || !ValidSeat(seat, true))
        {
            Report(MATCH, "ParticipantSelectedPlayerId-parse-error");
            return;
        }

        // The colour counts only if it is both present and a valid index; otherwise the match
        // receives -1 in its place.
        var hasColor = parsed.TryGetInt(MultiplayerMessage.PARTICIPANT_COLOR_INDEX, out var colorIndex) && MultiplayerColors.IsValid(colorIndex);
        // The order matters: the identity check comes first, so a choice made in someone else's
        // name never reaches the match. If the match refuses the seat, or the seat was given up
        // (0), there is no colour left to apply.
        if (!SentByItself(id, originator) || !Match.ReceiveSelectedPlayer(id, seat, hasColor ? colorIndex : -1) || seat < 1)
        {
            return;
        }

        // The seat choice has already been accepted at this point; a missing colour only skips the
        // colour step.
        if (!hasColor)
        {
            Report(MATCH, "ParticipantSelectedId-playerColor-error");
            return;
        }

        Match.ReceiveColor(id, seat, colorIndex);
    }

    /// <summary>
    /// Passes on the ruling that a seat is contested. Seat 0 is refused here, because a conflict is
    /// always about a real seat.
    /// </summary>
    private void SelectedPlayerConflict(WireMessage parsed)
    {
        var id = parsed.Get(MultiplayerMessage.PARTICIPANT_ID) ?? "";
        if (!parsed.TryGetInt(MultiplayerMessage.PARTICIPANT_SELECTED_PLAYER_ID, out var seat) || !ValidSeat(seat, false))
        {
            Report(MATCH, "ParticipantSelectedPlayerIdConflict-parse-error");
            return;
        }

        Match.ReceiveSelectedPlayerConflict(id, seat);
    }

    private void ParticipantName(WireMessage parsed, string originator)
    {
        var id = parsed.Get(MultiplayerMessage.PARTICIPANT_ID) ?? "";
        // A name is taken over only from the participant it belongs to, and never for this device,
        // whose own name is not set by a message from outside.
        if (SentByItself(id, originator) && id != Match.MyParticipant?.id)
        {
            Match.SetParticipantName(id, parsed.Get(MultiplayerMessage.PARTICIPANT_NAME) ?? "");
        }
    }

    /// <summary>
    /// Applies a participant's colour. Seat and colour must both be readable before the identity is
    /// checked, so a malformed message is reported as such and not as a wrong sender.
    /// </summary>
    private void ParticipantColor(WireMessage parsed, string originator)
    {
        var id = parsed.Get(MultiplayerMessage.PARTICIPANT_ID) ?? "";
        if (!parsed.TryGetInt(MultiplayerMessage.PARTICIPANT_SELECTED_PLAYER_ID, out var seat) || !ValidSeat(seat, true))
        {
            Report(MATCH, "ParticipantColor-selectedPlayerId-error");
            return;
        }

        if (!parsed.TryGetInt(MultiplayerMessage.PARTICIPANT_COLOR_INDEX, out var colorIndex) || !MultiplayerColors.IsValid(colorIndex))
        {
            Report(MATCH, "ParticipantColor-parse-error");
            return;
        }

        if (SentByItself(id, originator))
        {
            Match.ReceiveColor(id, seat, colorIndex);
        }
    }

    /// <summary>
    /// Takes over the list of participants sent by the host as three parallel lists, where the
    /// entries at the same position belong together. Outside the local links it is ignored.
    /// </summary>
    private void ParticipantsInfo(WireMessage parsed)
    {
        if (!LocalLink(Match.technology))
        {
            return;
        }

        var ids = parsed.GetAll(MultiplayerMessage.PARTICIPANT_ID);
        var names = parsed.GetAll(MultiplayerMessage.PARTICIPANT_NAME);
        var lastIds = parsed.GetAll(MultiplayerMessage.PARTICIPANT_LAST_MESSAGE_ID);
        // The ids decide the length. With ids A, B, C, names X, Y and the single last id 5, A
        // becomes X with 5, B becomes Y with 0, and C is called C with 0; B and C each cause a
        // report.
        for (var i = 0; i < ids.Count; i++)
        {
            // This device's own entry and empty ids are skipped, but the index still advances, so
            // the later entries stay paired.
            if (ids[i] == Match.MyParticipant?.id || ids[i].Length == 0)
            {
                continue;
            }

            // The length test must come first, as it guards the access to lastIds.
            if (i >= lastIds.Count || !WireMessage.TryParseInt(lastIds[i], out var lastMessageId))
            {
                Report(SCRIPT, "HostParticipantConnected-last-message-id-parse-error");
                lastMessageId = 0;
            }

            var name = i < names.Count ? names[i] : ids[i];
            app.LinkLobby?.ClientAddConnectedDevice(ids[i], name);
            Match.OnParticipantConnected(ids[i], name, lastMessageId);
        }
    }

    /// <summary>
    /// Starts the match on the host's word: technology and variant are checked, the lobby panels
    /// close, the settings are applied, and only then StartMatch runs. A failed check leaves the
    /// match, because this device could not play by the host's rules.
    /// </summary>
    private void HostStartsMatch(WireMessage parsed)
    {
        var technology = Match.technology;
        if (technology != Technology.Online && !LocalLink(technology))
        {
            Report(MATCH, "HostStartsMatch-unknown-game-type");
            Match.LeaveMatch();
            return;
        }

        if (!parsed.TryGetInt(MultiplayerMessage.GAME_SETTINGS_GAME_VARIANT, out var variant)
            || variant is < GameController.GAME_VARIANT_CUSTOM_GAME or > GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)
        {
            Report(MATCH, "HostStartsMatch-gameVarinat-parse-error");
            Match.LeaveMatch();
            return;
        }

        app.LinkLobby?.HideClientPanel(true);
        if (technology == Technology.Online)
        {
            app.OnlineGameUI.HideClientInfoPanel();
        }

        // ApplyGameSettings has already reported the problem and left the match when it returns
        // false, so nothing more is done here.
        if (!ApplyGameSettings(parsed, variant))
        {
            return;
        }

        Match.StartMatch();
    }

    /// <summary>
    /// Sets the rules for the coming match and tells whether it may start. On false the match has
    /// already been left, so the caller must not go on.
    /// </summary>
    private bool ApplyGameSettings(WireMessage parsed, int variant)
    {
        var game = app.GameController;
        game.SetGameVariant(variant);
        // A named variant determines its board, so the remaining settings keys of the message are
        // not read.
        if (variant != GameController.GAME_VARIANT_CUSTOM_GAME)
        {
            app.Board.currentBoardType = Board.GetBoardType(variant);
            return true;
        }

        // Board type, dice type and the limit of 1 to 4 pieces on a field are checked together,
        // before the first custom setting is applied.
        if (!parsed.TryGetInt(MultiplayerMessage.GAME_SETTINGS_BOARD_TYPE, out var boardType)
            || boardType is < Board.BOARD_TYPE_CHAUPAR or > Board.BOARD_TYPE_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS
            || !parsed.TryGetInt(MultiplayerMessage.GAME_SETTINGS_DICE_TYPE, out var diceType)
            || !parsed.TryGetInt(MultiplayerMessage.GAME_SETTINGS_MAX_PIECES_ON_FIELD, out var maxPieces) || maxPieces is < 1 or > 4)
        {
            Report(SCRIPT, "HostStartsMatch-custom-settings-error");
            Match.LeaveMatch();
            return false;
        }

        app.Board.currentBoardType = boardType;
        game.SetDiceSettings(diceType);
        // The result of the read is not tested on its own; the next check lets only 1 or 2
        // through.
        parsed.TryGetInt(MultiplayerMessage.GAME_SETTINGS_MOVEMENT_DIRECTION, out var direction);
        if (direction is not (1 or 2))
        {
            Report(SCRIPT, "HostStartsMatch-movementDirection-unknown");
            Match.LeaveMatch();
            return false;
        }

        // On the wire 1 stands for clockwise and 2 for anticlockwise.
        game.movementDirection = direction == 1 ? GameController.MovementDirection.Clockwise : GameController.MovementDirection.Anticlockwise;
        // The switches are read through Flag, so one that is missing or unreadable is off and does
        // not stop the start.
        game.canPassTurn = Flag(parsed, MultiplayerMessage.GAME_SETTINGS_CAN_PASS_TURN);
        game.maxPiecesOnField = maxPieces;
        game.pieceCaptureBonusTurn = Flag(parsed, MultiplayerMessage.GAME_SETTINGS_PIECE_CAPTURE_BONUS_TURN);
        game.pieceGroupBlocksWay = Flag(parsed, MultiplayerMessage.GAME_SETTINGS_PIECE_GROUP_BLOCKS_WAY);
        game.piecesStartsOutsideHome = Flag(parsed, MultiplayerMessage.GAME_SETTINGS_PIECES_STARTS_OUTSIDE_HOME);
        game.pieceEnterOnlyWithGrace = Flag(parsed, MultiplayerMessage.GAME_SETTINGS_PIECE_ENTER_ONLY_WITH_GRACE);
        game.firstPieceEnterWithAnyThrow = Flag(parsed, MultiplayerMessage.GAME_SETTINGS_FIRST_PIECE_ENTER_WITH_ANY_THROW);
        game.diceThrowBonusTurn = Flag(parsed, MultiplayerMessage.GAME_SETTINGS_DICE_THROW_BONUS_TURN);
        return true;
    }

    /// <summary>
    /// Counts a participant's wish for another game, using the same ready marks as the set-up. The
    /// game restarts once all are ready; until then a toast names who asked.
    /// </summary>
    private void RematchRequest(WireMessage parsed, string originator)
    {
        var id = parsed.Get(MultiplayerMessage.PARTICIPANT_ID) ?? "";
        var participant = Match.GetParticipant(id);
        if (participant is null || participant == Match.MyParticipant || !SentByItself(id, originator))
        {
            Report(MATCH, "RematchRequest-participant-null");
            return;
        }

        // Marked before the check, so that the last request sets off the rematch.
        Match.OnParticipantReady(id);
        if (Match.allParticipantsReadyToPlay)
        {
            app.GameController.Rematch();
        }
        else
        {
            app.Toast.Show(participant.name + " पुनर्मिलान चाहते हैं", Toast.DURATION_SHORT);
        }
    }

    /// <summary>
    /// Compares another participant's app version with this one and, if they differ, may show a
    /// panel. It needs the own version, so without one nothing is compared.
    /// </summary>
    private void AppVersion(WireMessage parsed)
    {
        var own = Match.AppVersion;
        if (string.IsNullOrEmpty(own))
        {
            Report(SCRIPT, "app-version-is-null-or-empty", false);
            return;
        }

        var participant = Match.GetParticipant(parsed.Get(MultiplayerMessage.PARTICIPANT_ID));
        if (participant is null || participant == Match.MyParticipant)
        {
            Report(SCRIPT, "app-version-participant-is-null", false);
            return;
        }

        // Only the host keeps the versions in its lobby; on other devices this is null and the
        // calls below fall away.
        var hostLobby = Match.communicationRole == CommunicationRole.Server ? app.LinkLobby : null;
        var appId = parsed.Get(MultiplayerMessage.APP);
        // Another app identifier makes the version numbers incomparable, so the lobby gets null
        // and no panel is shown. A message without an identifier is treated as coming from the
        // same app.
        if (appId is not null && appId != Match.AppIdentifier)
        {
            hostLobby?.HostSetParticipantAppVersion(participant.id, null);
            return;
        }

        var version = parsed.Get(MultiplayerMessage.APP_VERSION) ?? "";
        var comparison = VersionText.Compare(version, own);
        // Null means that the versions could not be compared; the lobby is then not updated
        // either.
        if (comparison is null)
        {
            Report(MATCH, "app-version-parse-error", false);
            return;
        }

        hostLobby?.HostSetParticipantAppVersion(participant.id, version);

        if (version == own || comparison == 0)
        {
            return;
        }

        // A positive comparison opens the panel regardless of the stored choice; a negative one
        // opens it only while the user has not chosen to ignore it.
        if (comparison > 0)
        {
            Match.ShowDifferentAppVersionPanel(participant.name, true);
        }
        else if (!app.Prefs.Load(Multiplayer.APP_VERSION_IGNORE_DIALOG, false))
        {
            Match.ShowDifferentAppVersionPanel(participant.name, false);
        }
    }

    /// <summary>
    /// Only announces the name of the chosen variant to the lobby; the rules themselves are applied
    /// when the host starts the match. An unreadable or unknown variant leaves the match, and
    /// online play needs no announcement.
    /// </summary>
    private void GameSettings(WireMessage parsed)
    {
        if (!parsed.TryGetInt(MultiplayerMessage.GAME_SETTINGS_GAME_VARIANT, out var variant)
            || variant is < GameController.GAME_VARIANT_CUSTOM_GAME or > GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)
        {
            Report(MATCH, "HostStartsMatch-gameVariant-parse-error");
            Match.LeaveMatch();
            return;
        }

        if (LocalLink(Match.technology))
        {
            GameVariantAnnounced?.Invoke(app.GameVariantUI.GetVariantName(variant));
        }
        else if (Match.technology != Technology.Online)
        {
            Report(MATCH, "GameSettings-unknown-game-type");
        }
    }

    /// <summary>
    /// Turns a message about a turn into an event on the RemoteTurns queue, in the order of
    /// arrival. Nothing is played here.
    /// </summary>
    private void GameMessage(int type, WireMessage parsed, string originator)
    {
        var remote = app.RemoteTurns;
        switch (type)
        {
            case MultiplayerMessage.TYPE_DICE_POINTS:
                if (parsed.TryGetInt(MultiplayerMessage.DICE_POINTS, out var points))
                {
                    // A single die travels as an array of one, so it shares the event of the
                    // throws with two or three dice.
                    remote.Enqueue(RemoteTurnEvent.Dice(originator, [points]));
                }
                else
                {
                    Report(MATCH, "DicePoints-points-error");
                }

                break;
            case MultiplayerMessage.TYPE_2DICE_POINTS:
            case MultiplayerMessage.TYPE_3DICE_POINTS:
                DicePoints(type == MultiplayerMessage.TYPE_2DICE_POINTS ? 2 : 3, parsed, originator);
                break;
            case MultiplayerMessage.TYPE_COWRIES_POINTS:
                // All entries start as false, so with five flags received the last two cowries
                // stay false, and flags beyond the seventh are ignored.
                var facingUp = new bool[COWRIES];
                var flags = parsed.GetAll(MultiplayerMessage.COWRIE_FACING_UP);
                for (var i = 0; i < Math.Min(flags.Count, COWRIES); i++)
                {
                    // The position in the report counts from 0, so the first flag is cowrie0.
                    if (!WireMessage.TryParseBool(flags[i], out facingUp[i]))
                    {
                        Report(MATCH, "CowriesPoints-cowrie" + i.ToString(CultureInfo.InvariantCulture) + "-error");
                    }
                }

                remote.Enqueue(RemoteTurnEvent.Cowries(originator, facingUp));
                break;
            case MultiplayerMessage.TYPE_MOVE_PIECE:
                MovePiece(parsed, originator);
                break;
            case MultiplayerMessage.TYPE_PASS_TURN:
                remote.Enqueue(RemoteTurnEvent.Pass(originator));
                break;
        }
    }

    /// <summary>
    /// Reads a throw of two or three dice and queues it only if each side was readable. The count
    /// must not exceed the three keys listed below.
    /// </summary>
    private void DicePoints(int count, WireMessage parsed, string originator)
    {
        string[] keys = [MultiplayerMessage.DICE_SIDE1_POINTS, MultiplayerMessage.DICE_SIDE2_POINTS, MultiplayerMessage.DICE_SIDE3_POINTS];
        var values = new int[count];
        var failed = "";
        for (var i = 0; i < count; i++)
        {
            if (!parsed.TryGetInt(keys[i], out values[i]))
            {
                // Failures are collected instead of stopping at the first. With three dice and
                // sides 1 and 3 unreadable, the report reads "3DicePoints-side1-side3-error".
                failed += "-side" + (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        if (failed.Length > 0)
        {
            Report(MATCH, count.ToString(CultureInfo.InvariantCulture) + "DicePoints" + failed + "-error");
            return;
        }

        app.RemoteTurns.Enqueue(RemoteTurnEvent.Dice(originator, values));
    }

    /// <summary>
    /// Queues a move once its four values have been read. The chain stops at the first unreadable
    /// value, so a bad message causes one report and no event.
    /// </summary>
    private void MovePiece(WireMessage parsed, string originator)
    {
        if (!parsed.TryGetInt(MultiplayerMessage.MOVE_PLAYER_ID, out var playerId))
        {
            Report(MATCH, "MovePiece-playerId-error");
        }
        else if (!parsed.TryGetInt(MultiplayerMessage.MOVE_PIECE_ID, out var pieceId))
        {
            Report(MATCH, "MovePiece-pieceId-error");
        }
        else if (!parsed.TryGetBool(MultiplayerMessage.MOVE_GROUP, out var group))
        {
            Report(MATCH, "MovePiece-group-error");
        }
        else if (!parsed.TryGetInt(MultiplayerMessage.MOVE_POSSIBILITY_TYPE, out var movePossibilityType))
        {
            Report(MATCH, "MovePiece-movePossibilityType-error");
        }
        else
        {
            app.RemoteTurns.Enqueue(RemoteTurnEvent.Move(originator, playerId, pieceId, group, movePossibilityType));
        }
    }

    /// <summary>
    /// Hands the host's hash of the game state to the match for the given move number.
    /// </summary>
    private void StateHash(WireMessage parsed, string originator)
    {
        // The host is required here in every architecture, while the check in ProcessMessage
        // covers only client-server matches. Outside a multiplayer game the hash is dropped
        // without a report.
        if (originator != Match.HostId || app.GameController.gameType != GameController.GameType.Multiplayer)
        {
            return;
        }

        // The hash is hexadecimal without a prefix, so "ff" gives 255. A missing value, other
        // characters or a number too large for 64 bits fail the read; move 0 is valid.
        if (!parsed.TryGetInt(MultiplayerMessage.STATE_HASH_MOVE, out var move) || move < 0
            || !ulong.TryParse(parsed.Get(MultiplayerMessage.STATE_HASH), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash))
        {
            Report(MATCH, "StateHash-parse-error", false);
            return;
        }

        Match.ReceiveHostStateHash(move, hash);
    }

    /// <summary>In the client-server architecture a participant speaks only for itself: "pi" must be the message's originator.</summary>
    private bool SentByItself(string participantId, string originator)
    {
        // In a client-server match, a message from A with the participant id B is refused and
        // reported without a toast. Other architectures accept any pairing.
        if (Match.communicationArchitecture != CommunicationArchitecture.ClientServer || participantId == originator)
        {
            return true;
        }

        Report(SCRIPT, "participant-id-not-originator", false);
        return false;
    }

    /// <summary>
    /// Checks a seat against the current board: with four players 1 to 4 are valid, and 0 only
    /// where giving up a seat is allowed. Math.Max keeps seat 1 valid even when the player count is
    /// 0, and MAX_SEATS caps the range.
    /// </summary>
    private bool ValidSeat(int seat, bool noneAllowed) =>
        (noneAllowed && seat == 0) || (seat >= 1 && seat <= Math.Min(Multiplayer.MAX_SEATS, Math.Max(app.GameController.PlayersCount, 1)));

    /// <summary>
    /// True only if the key is present, readable and set.
    /// </summary>
    private static bool Flag(WireMessage parsed, string key) => parsed.TryGetBool(key, out var value) && value;

    /// <summary>
    /// The method name in a report is the same for all handlers, so the message text has to say
    /// which one failed. Callers pass false to report without showing a toast.
    /// </summary>
    private static void Report(string script, string message, bool showToast = true) => Error.Report(script, METHOD, message, showToast);
}
