using Kaudi.Core.Game.Turns;
using Kaudi.Core.Rules;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Core.Game;

/// <summary>Captures, finishing and ranking.</summary>
public sealed partial class GameController
{
    private const float INTERSTITIAL_DELAY = 3f;
    private const float FIREWORK_DURATION = 3f;

    /// <summary>Raised for each piece sent home: the capturing player's id and the captured piece.</summary>
    public event Action<int, Piece>? Captured;

    /// <summary>Raised when a player finishes, with the place given.</summary>
    public event Action<Player, int>? PlayerFinished;

    /// <summary>Raised once a game has ended, every finish written, just before its result is shown.</summary>
    public event Action? GameEnded;

    private int[] mOpponentTable = [];
    private int[] mOpponentTableOwner = [];

    /// <summary>Per field the build of the table that wrote it; older entries count as empty, so a build clears nothing.</summary>
    private int[] mOpponentTableBuild = [];
    private int mOpponentBuild;

    /// <summary>The fields of the table with an opponent's piece, and those where the opponent counted has two or more.</summary>
    private readonly List<int> mOpponentFields = [];
    private readonly List<int> mOpponentStacks = [];

    /// <summary>The seat the table was built for, and the changes of every other seat and of the board it reflects.</summary>
    private int mOpponentTableFor;
    private int mOpponentTableVersion;

    /// <summary>A bit per field where an opponent of <see cref="mOpponentMaskFor"/> has a piece, kept as the table is.</summary>
    private ulong[] mOpponentMask = [];
    private int mOpponentMaskFor;
    private int mOpponentMaskVersion;

    /// <summary>
    /// Whether an opponent of the seat the table is kept for (<see cref="KeepOpponentTable"/>, with
    /// nothing changed since) has more than <paramref name="threshold"/> pieces, as
    /// <see cref="OpponentPiecesOnPosition"/> counts them, on a field <paramref name="route"/> reaches
    /// after <paramref name="after"/>, at or before <paramref name="upTo"/>. The opponents' few fields
    /// are looked up on the route rather than each field of the way read.
    /// </summary>
    internal bool IsOpponentOverOnWay(int threshold, RouteTable route, int after, int upTo)
    {
        // With a threshold of one or more only stacks count: every field of the list has a count in this build.
        var fields = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(threshold >= 1 ? mOpponentStacks : mOpponentFields);
        foreach (var position in fields)
        {
            if (mOpponentTable[position] > threshold && route.PassesField(position, after, upTo))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The number of pieces the first other unfinished player with any piece there has on a field.</summary>
    public int OpponentPiecesOnPosition(int movingPlayer, int position)
    {
        // The table kept for the mover answers while it stands; else the opponents' fields rule out
        // most fields, and the seats' pieces are counted only where an opponent stands.
        if ((uint)position < (uint)mOpponentTable.Length && IsOpponentTableCurrent(movingPlayer))
        {
            return mOpponentTableBuild[position] == mOpponentBuild ? mOpponentTable[position] : 0;
        }

        if (position >= 0 && !InMask(OpponentMask(movingPlayer), position))
        {
            return 0;
        }

        var players = mApp.Board.PlayerList;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.id == movingPlayer || !player.isPlaying || player.hasFinished)
            {
                continue;
            }

            var count = player.PiecesCountOnPosition(position);
            if (count > 0)
            {
                return count;
            }
        }

        return 0;
    }

    /// <summary>
    /// A bit per board field (<see cref="InMask"/>) where a piece of another playing, unfinished seat
    /// than <paramref name="movingPlayer"/> stands, worked out anew only when a seat other than the
    /// mover or the board has changed: ask once for a run of questions in which nothing changes.
    /// </summary>
    internal ReadOnlySpan<ulong> OpponentMask(int movingPlayer)
    {
        var fields = mApp.Board.fieldsCount;
        var version = OpponentVersion(movingPlayer);
        var words = (fields + 63) >> 6;
        if (mOpponentMaskFor != movingPlayer || mOpponentMaskVersion != version || mOpponentMask.Length != words)
        {
            if (mOpponentMask.Length != words)
            {
                mOpponentMask = new ulong[words];
            }

            FillOpponentMask(movingPlayer, fields);
            mOpponentMaskFor = movingPlayer;
            mOpponentMaskVersion = version;
        }

        return mOpponentMask;
    }

    /// <summary>Whether the bit of field <paramref name="position"/> is set in <paramref name="mask"/>; false for a value off the board.</summary>
    internal static bool InMask(ReadOnlySpan<ulong> mask, int position) =>
        position >= 0 && (uint)(position >> 6) < (uint)mask.Length && ((mask[position >> 6] >> position) & 1) != 0;

    private void FillOpponentMask(int movingPlayer, int fields)
    {
        var bits = mOpponentMask;
        for (var word = 0; word < bits.Length; word++)
        {
            bits[word] = 0;
        }

        var players = mApp.Board.PlayerList;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.id == movingPlayer || !player.isPlaying || player.hasFinished)
            {
                continue;
            }

            foreach (var piece in player.pieces)
            {
                var position = piece?.position ?? -1;
                if ((uint)position < (uint)fields)
                {
                    bits[position >> 6] |= 1UL << position;
                }
            }
        }
    }

    /// <summary>Builds the opponents' table of <paramref name="movingPlayer"/> unless the one built last still stands.</summary>
    internal void KeepOpponentTable(int movingPlayer)
    {
        if (!IsOpponentTableCurrent(movingPlayer))
        {
            BuildOpponentTable(movingPlayer);
            mOpponentTableVersion = OpponentVersion(movingPlayer);
        }
    }

    /// <summary>The table built last is for <paramref name="movingPlayer"/> and no other seat nor the board has changed since: the seat's own moves leave it as it is.</summary>
    private bool IsOpponentTableCurrent(int movingPlayer) =>
        mOpponentTableFor == movingPlayer && mOpponentTableVersion == OpponentVersion(movingPlayer) && mOpponentTable.Length == mApp.Board.fieldsCount;

    /// <summary>The changes of the board and of every seat but <paramref name="movingPlayer"/>: every version only grows, so any of them gives a new figure.</summary>
    private int OpponentVersion(int movingPlayer)
    {
        var board = mApp.Board;
        var players = board.PlayerList;
        var mover = (uint)(movingPlayer - 1) < (uint)players.Count ? players[movingPlayer - 1].Version : 0;
        return board.PositionVersion - mover;
    }

    private void BuildOpponentTable(int movingPlayer)
    {
        var fields = mApp.Board.fieldsCount;
        if (mOpponentTable.Length != fields || mOpponentBuild == int.MaxValue)
        {
            mOpponentTable = new int[fields];
            mOpponentTableOwner = new int[fields];
            mOpponentTableBuild = new int[fields];
            mOpponentBuild = 0;
        }

        var build = ++mOpponentBuild;
        mOpponentFields.Clear();
        mOpponentStacks.Clear();
        var players = mApp.Board.PlayerList;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.id == movingPlayer || !player.isPlaying || player.hasFinished)
            {
                continue;
            }

            foreach (var piece in player.pieces)
            {
                var position = piece?.position ?? -1;
                if ((uint)position >= (uint)fields)
                {
                    continue;
                }

                if (mOpponentTableBuild[position] != build)
                {
                    mOpponentTableBuild[position] = build;
                    mOpponentTableOwner[position] = player.id;
                    mOpponentTable[position] = 1;
                    mOpponentFields.Add(position);
                }
                else if (mOpponentTableOwner[position] == player.id && ++mOpponentTable[position] == 2)
                {
                    mOpponentStacks.Add(position);
                }
            }
        }

        mOpponentTableFor = movingPlayer;
    }

    /// <summary>Sends every opponent piece on the field where the move ends back to its start house.</summary>
    public void ReturnOpponentPieceIfValid(Piece currentPiece, float delay)
    {
        // Most moves end where no opponent stands.
        var field = currentPiece.position;
        if (field == -1 || OpponentPiecesOnPosition(currentPiece.playerId, field) == 0)
        {
            return;
        }

        var mover = GetPlayer(currentPiece.playerId);
        var players = mApp.Board.PlayerList;
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            if (player.id == currentPiece.playerId || !player.isPlaying || player.hasFinished)
            {
                continue;
            }

            var sound = true;
            foreach (var piece in player.Pieces)
            {
                if (piece.position == -1 || piece.position != field)
                {
                    continue;
                }

                player.ReturnPiece(piece, delay, sound);
                sound = false;
                if (pieceCaptureBonusTurn)
                {
                    Turn.CaptureBonus = true;
                }

                if (IsCaptureByTheOneHuman(mover))
                {
                    mApp.PlayServices.IncrementAchievement("achievement_my_place", 1);
                    mApp.PlayServices.IncrementAchievement("achievement_get_out_of_my_way", 1);
                }

                currentPiece.capturedOpponentPiece = true;
                Captured?.Invoke(currentPiece.playerId, piece);
            }
        }
    }

    public void PlayerWon(Player player, float delay)
    {
        var place = Turn.FinishedCount + 1;
        player.SetFinished(place, place);
        Turn.FinishedCount = place;
        if (place >= ActivePlayersCount - 1)
        {
            gameState = GameState.Ended;
            Turn.Phase = TurnPhase.Ended;
            if (gameType == GameType.Singleplayer && !isReplay)
            {
                CanLoadGame = false;
            }
        }

        PlayerFinished?.Invoke(player, player.finishedAs);
        var points = player.finishedAs switch
        {
            1 => 3,
            2 => 1,
            _ => 0,
        };
        var report = gameType == GameType.Singleplayer
            ? !player.isAI && ActiveHumansCount == 1
            : CurrentPlayerId == mApp.Match.mySelectedPlayerId;
        if (report)
        {
            UpdateAchievements(points);
            UpdateLeaderboard(points);
        }

        if (place == 1)
        {
            UpdateGamePlayedAchievements();
        }

        StartSequence(PlayerWonAnimation(player, delay));
    }

    public void UpdateAchievements(int points)
    {
        var services = mApp.PlayServices;
        var multiplayer = gameType == GameType.Multiplayer;
        var growth = multiplayer ? "achievement_grow" : "achievement_board";
        switch (points)
        {
            case 1:
                services.IncrementAchievement(growth, 1);
                break;
            case 3:
                services.UnlockAchievement("achievement_first_win");
                services.IncrementAchievement("achievement_hobby", 1);
                services.IncrementAchievement("achievement_professional", 1);
                services.IncrementAchievement("achievement_master", 1);
                if (multiplayer && ActivePlayersCount > 3)
                {
                    services.UnlockAchievement("achievement_dont_be_angry");
                }

                services.IncrementAchievement(growth, 3);
                break;
        }
    }

    public void UpdateLeaderboard(int points)
    {
        if (points > 0)
        {
            var board = gameType == GameType.Multiplayer ? "leaderboard_online_game" : "leaderboard_singleplayer";
            mApp.PlayServices.IncrementLeaderboardScore(board, points);
        }
    }

    public void UpdateGamePlayedAchievements()
    {
        var services = mApp.PlayServices;
        services.IncrementAchievement("achievement_player", 1);
        services.IncrementAchievement("achievement_fan", 1);
        if (gameType == GameType.Multiplayer)
        {
            services.IncrementAchievement("achievement_hello_there", 1);
            services.IncrementAchievement("achievement_connected", 1);
        }
    }

    /// <summary>The text of the result panel for the game that just ended.</summary>
    public string GetResultText()
    {
        if (gameType == GameType.Singleplayer)
        {
            var human = GetActiveHumanPlayer();
            return ActiveHumansCount == 1 && human is { finishedAs: 1 } ? "आप जीत गये!" : "खेल समाप्\u200Dत";
        }

        var mine = mApp.Match.mySelectedPlayerId;
        var place = mine > 0 ? GetPlayer(mine).finishedAs : 0;
        if (place == 1)
        {
            return "आप जीत गये!";
        }

        var word = place switch
        {
            0 => "अंतिम",
            1 => "पहला",
            2 => "दूसरा",
            3 => "तीसरा",
            4 => "चौथा",
            5 => "पांचवां",
            _ => place.ToString(System.Globalization.CultureInfo.InvariantCulture) + "th",
        };
        return "आपने पूरा कर लिया " + word;
    }

    private bool IsCaptureByTheOneHuman(Player mover) =>
        gameType == GameType.Singleplayer
            ? !mover.isAI && ActiveHumansCount == 1
            : mover.id == mApp.Match.mySelectedPlayerId;

    private IEnumerator<Wait> PlayerWonAnimation(Player player, float delay)
    {
        yield return Wait.Seconds(delay);
        player.ShowMedal();
        PlaySound(AUDIO_PLAYER_WIN);
        mApp.Fireworks.position = mApp.Board.GetFireworkPosition(player.id);
        mApp.Fireworks.StartFirework(FIREWORK_DURATION);
        if (gameState == GameState.Ended)
        {
            GameEnded?.Invoke();
            mApp.GameUI.DisplayResult(GetResultText());
        }

        if (gameType == GameType.Multiplayer && mApp.Match.technology == Multiplayer.Technology.Online)
        {
            yield break;
        }

        yield return Wait.Seconds(INTERSTITIAL_DELAY);
        if (!isReplay)
        {
            mApp.Ads.ShowInterstitial();
        }
    }
}
