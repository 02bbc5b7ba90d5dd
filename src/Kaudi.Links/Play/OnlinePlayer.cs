using System.Globalization;
using Kaudi.Core;
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;

namespace Kaudi.Links.Play;

/// <summary>
/// One device playing an online match without a person: it goes through the online screen as a
/// player would (sign in, then a quick game of its variant, inviting friends, or accepting the
/// invitation that comes), takes a seat by the order of the participant ids, lets the computer play
/// that seat, and watches the game to its end, and past it until its own last messages are
/// confirmed. Step it from one thread.
/// </summary>
public sealed class OnlinePlayer : IPacedDevice
{
    private const float SETTLE_SECONDS = 1f;
    private const string MENU = "OnlineGamePanel/MenuPanel/";

    private static readonly Dictionary<int, string> VARIANT_BUTTONS = new()
    {
        [GameController.GAME_VARIANT_CHAUPAR] = "Chaupar",
        [GameController.GAME_VARIANT_PACHISI] = "Pachisi",
        [GameController.GAME_VARIANT_LUDO] = "Ludo",
        [GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED] = "DontGetAnnoyed",
        [GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS] = "DontGetAnnoyed6",
    };

    private readonly KaudiApp mApp;
    private readonly Way mWay;
    private readonly int mVariant;
    private readonly int mSeed;
    private Func<bool> mGo = () => true;
    private bool mAsked;
    private bool mSeated;
    private bool mMatchSeen;
    private bool mSignInSeen;
    private double mEndedSince = -1;

    public OnlinePlayer(KaudiApp app, Way way, int variant, int seed)
    {
        if (way == Way.QuickGame && !VARIANT_BUTTONS.ContainsKey(variant))
        {
            throw new ArgumentOutOfRangeException(nameof(variant), variant, "a quick game needs a variant from 1 to 5");
        }

        mApp = app;
        mWay = way;
        mVariant = variant;
        mSeed = seed;
    }

    /// <summary>How the device reaches its room.</summary>
    public enum Way
    {
        QuickGame,
        InviteFriends,
        AcceptInvitation,
    }

    public enum Result
    {
        Running,
        Ended,
        Broken,
    }

    public KaudiApp App => mApp;

    public Result Outcome { get; private set; }

    public bool Done => Outcome != Result.Running;

    public bool SignedIn => mApp.OnlineGame.Authenticated;

    /// <summary>The game runs on this device.</summary>
    public bool Playing => mApp.GameController.gameState == GameController.GameState.Running;

    /// <summary>What went wrong when <see cref="Outcome"/> is broken.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>"variant V seed S hash H ranking ids", once the game ended: the same on every device of the match.</summary>
    public string Line
    {
        get
        {
            var game = mApp.GameController;
            var finished = game.Players.Where(p => p.isPlaying && p.hasFinished).OrderBy(p => p.finishedAs);
            var unfinished = game.Players.Where(p => p.isPlaying && !p.hasFinished);
            var ranking = string.Join(' ', finished.Concat(unfinished).Select(p => p.id));
            return string.Create(CultureInfo.InvariantCulture,
                $"variant {game.gameVariant} seed {mSeed} hash {mApp.StateHash:x16} ranking {ranking}");
        }
    }

    /// <summary>Opens the online screen and signs in; the room is asked for once <paramref name="go"/> holds (by default at once).</summary>
    public void Start(Func<bool>? go = null)
    {
        mGo = go ?? mGo;
        using var scope = mApp.Enter();
        mApp.Prefs.Save(GameController.SETTINGS_FAST_ANIMATIONS, true);
        mApp.Prefs.Save(GameController.SETTINGS_FAST_AI_ANIMATIONS, true);
        mApp.OnlineGameUI.Show();
        Click(MENU + "SignInButton");
    }

    public void Step(float deltaTime)
    {
        mApp.Tick(deltaTime);
        if (Outcome != Result.Running)
        {
            return;
        }

        using var scope = mApp.Enter();
        var online = mApp.OnlineGame;
        mSignInSeen |= online.Authenticating || online.Authenticated;
        if (mSignInSeen && !online.Authenticating && !online.Authenticated)
        {
            Break("the sign-in failed");
            return;
        }

        if (online.Authenticated && !mAsked && mGo())
        {
            mAsked = AskForRoom();
        }

        var match = mApp.Multiplayer;
        if (mWay == Way.InviteFriends && match.state == MatchState.MatchSetup && mApp.UIController.screens.Top == mApp.GameVariantUI)
        {
            mApp.GameVariantUI.OnVariantSelected(mVariant);
        }

        if (match.state == MatchState.Connected)
        {
            mMatchSeen = true;
            mSeated = mSeated || SeatByIdOrder.TryTake(mApp, match);
        }

        if (mApp.GameController.gameState == GameController.GameState.Ended && mMatchSeen && mApp.MultiplayerCommunication.IsIdle)
        {
            mEndedSince = mEndedSince < 0 ? mApp.Clock.time : mEndedSince;
            if (mApp.Clock.time - mEndedSince >= SETTLE_SECONDS)
            {
                Outcome = Result.Ended;
            }
        }
        else if (mMatchSeen && match.state == MatchState.StandBy)
        {
            Break("the match broke");
        }
    }

    private bool AskForRoom()
    {
        switch (mWay)
        {
            case Way.QuickGame:
                Click(MENU + "MiddlePanel/QuickGameButton");
                Click("OnlineGamePanel/QuickGameVariantsPanel/Variants/" + VARIANT_BUTTONS[mVariant]);
                return true;
            case Way.InviteFriends:
                Click(MENU + "MiddlePanel/InviteFriendButton");
                return true;
            default:
                if (mApp.Canvas.Find("OnlineGameInvitationPanel") is not { ActiveSelf: true })
                {
                    return false;
                }

                Click("OnlineGameInvitationPanel/Dialog/Buttons/PositiveButton");
                return true;
        }
    }

    private void Break(string problem)
    {
        Problem = problem;
        Outcome = Result.Broken;
    }

    private void Click(string path)
    {
        if (mApp.Canvas.TryClick(path) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
    }
}
