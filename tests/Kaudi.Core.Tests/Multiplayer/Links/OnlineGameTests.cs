/*
 * Plays through the online game screens against a fake room service: signing in, quick games,
 * invitations, leaving and failing rooms. A test clicks the real menu, then acts as the service by
 * invoking SignInCompleted, Connect or the Listener, and checks the match state, the visible
 * panels and the service's call log. Nothing moves on until the test gives that answer. The
 * helpers at the end build on each other: Open shows the screen, SignIn needs it open, and
 * StartQuickGame uses both. Direct calls into the app go through mDriver.Run.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Services;
using Kaudi.Core.Tests.Ui;
using Kaudi.Core.Ui;

namespace Kaudi.Core.Tests.Multiplayer.Links;

public class OnlineGameTests
{
    private const string MENU = "OnlineGamePanel/MenuPanel/";
    private const string INVITATION = "OnlineGameInvitationPanel/Dialog/";

    /// <summary>
    /// Answers each request with OK, so no test has to answer HTTP requests by hand.
    /// </summary>
    private readonly FakeHttpClient mHttp = new() { AutoAnswer = _ => FakeHttpClient.OK };
    private readonly ScreenDriver mDriver;
    private readonly FakeRoomService mRooms = new();

    public OnlineGameTests()
    {
        mDriver = new ScreenDriver(http: mHttp);
        mDriver.Run(() =>
        {
            // No sign-in is stored at this point, so the tests that use mDriver begin signed out.
            App.OnlineGame.Install(mRooms);
            return 0;
        });
    }

    private KaudiApp App => mDriver.App;

    [Fact]
    public void TheScreenOfASignedOutPlayerShowsOnlyTheSignInButtonAndTheWholeMenuAfterSignIn()
    {
        // A narrow portrait size, where the header and the sign-out button compete for the same
        // row; their edges are compared below.
        mDriver.Resize(720, 1280);
        Open();
        Assert.True(mDriver.Visible(MENU + "SignInButton"));
        Assert.False(mDriver.Visible(MENU + "MiddlePanel"));
        Assert.False(mDriver.Visible(MENU + "SignOutButton"));

        SignIn();

        Assert.False(mDriver.Visible(MENU + "SignInButton"));
        Assert.True(mDriver.Visible(MENU + "MiddlePanel/QuickGameButton"));
        Assert.True(mDriver.Visible(MENU + "BottomPanel/LeaderboardButton"));
        Assert.False(mDriver.Visible("OnlineGamePanel/InfoPanel"));
        // Runs one more frame after the menu has changed, before the rectangles are measured.
        mDriver.App.Tick(1f / 60);
        var header = mDriver.Find("OnlineGamePanel/Header").Rect;
        var signOut = mDriver.Find(MENU + "SignOutButton").Rect;
        Assert.True(header.xMax <= signOut.x, $"the header at {header} runs under the sign-out button at {signOut}");
        // The fallback is 0, so a value of 1 can only come from the sign-in having stored it.
        Assert.Equal(1, App.Prefs.Load(OnlineGame.AUTO_SIGN_IN, 0));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AFailedSignInShowsTheToastAndOnlyAnInteractiveOneTestsTheConnection(bool silent, bool tested)
    {
        Open();
        // Skipping the requests made so far limits the check below to those caused by this
        // sign-in.
        var before = mHttp.Requests.Count;
        mDriver.Run(() =>
        {
            App.OnlineGame.Authenticate(silent);
            mRooms.SignInCompleted!(false);
            return 0;
        });

        Assert.Equal(OnlineGame.SIGN_IN_FAILED_TEXT, App.Toast.text);
        Assert.Equal(tested, mHttp.Requests.Skip(before).Any(r => r.Fields is null));
        // Read with 1 as the fallback, so the check passes only if the failure really stored 0; a
        // missing value would give 1.
        Assert.Equal(0, App.Prefs.Load(OnlineGame.AUTO_SIGN_IN, 1));
        Assert.False(App.OnlineGame.Authenticating);
    }

    [Fact]
    public void AStoredSignInStartsASilentOneWhenTheServiceIsInstalled()
    {
        // Uses a driver of its own, because the constructor has already installed a service in
        // mDriver and the preference must be stored before Install reads it.
        var driver = new ScreenDriver();
        var rooms = new FakeRoomService();
        driver.App.Prefs.Save(OnlineGame.AUTO_SIGN_IN, 1);
        driver.Run(() =>
        {
            driver.App.OnlineGame.Install(rooms);
            return 0;
        });

        // Compares the whole log: one silent sign-in and no other call.
        Assert.Equal(["Authenticate silent"], rooms.Calls);
        Assert.True(driver.App.OnlineGame.authOnStart);
    }

    [Theory]
    [InlineData("Chaupar", 1, 3)]
    [InlineData("Ludo", 3, 3)]
    [InlineData("DontGetAnnoyed", 4, 3)]
    [InlineData("DontGetAnnoyed6", 5, 5)]
    public void AQuickGameAsksForOneOpponentUpToFiveOnlyOnTheSixSeatBoard(string button, int variant, int maxOpponents)
    {
        Open();
        SignIn();
        mDriver.Click(MENU + "MiddlePanel/QuickGameButton");
        mDriver.Click("OnlineGamePanel/QuickGameVariantsPanel/Variants/" + button);

        // The numbers are the fewest opponents, the most opponents and the variant. Ludo gives
        // "CreateQuickGame 1 3 3" and the six-seat board "CreateQuickGame 1 5 5".
        Assert.Equal($"CreateQuickGame 1 {maxOpponents} {variant}", mRooms.Calls[^1]);
        Assert.Equal(variant, App.GameController.gameVariant);
        Assert.Equal(OnlineGameUI.MATCHING_TEXT, App.OnlineGameUI.infoText);
        // The request alone only puts the match into setup; it becomes Connected when the room
        // does.
        Assert.Equal(MatchState.MatchSetup, App.Multiplayer.state);
    }

    [Fact]
    public void AConnectedQuickGameStartsTheMatchWithEveryParticipant()
    {
        StartQuickGame("p1", "p2", "p3");

        var match = App.Multiplayer;
        Assert.Equal(MatchState.Connected, match.state);
        Assert.Equal(Technology.Online, match.technology);
        Assert.Equal(CommunicationArchitecture.PeerToPeer, match.communicationArchitecture);
        // The room holds p1, p2 and p3, but this device's own participant is not counted, which
        // leaves 2.
        Assert.Equal(2, match.ConnectedParticipantsCount);
        Assert.Equal("p1", match.MyParticipant!.id);
        Assert.False(App.OnlineGameUI.isConnectingPanelActive);
        Assert.Contains("ShowWaitingRoom", mRooms.Calls);
        Assert.NotEmpty(mRooms.Sent);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(6, true)]
    public void AnInvitedRoomOfFiveOrSixGoesStraightToTheSixSeatVariantAndASmallerOneLetsTheInviterChoose(int participants, bool sixSeats)
    {
        Open();
        SignIn();
        mDriver.Click(MENU + "MiddlePanel/InviteFriendButton");
        // The variant is still open when friends are invited, so up to five opponents are allowed,
        // enough to fill the six-seat board.
        Assert.Equal("CreateWithInvitationScreen 1 5 0", mRooms.Calls[^1]);
        mDriver.Run(() =>
        {
            // The participant count includes the inviter, p1. With 5 the range yields the four ids
            // p2 to p5.
            mRooms.Connect("p1", Enumerable.Range(2, participants - 1).Select(i => "p" + i).ToArray());
            return 0;
        });

        // Comparing two booleans checks both directions: a room of 5 must be connected at once,
        // while a room of 4 must not be and must have the variant screen on top.
        Assert.Equal(sixSeats, App.Multiplayer.state == MatchState.Connected);
        Assert.Equal(!sixSeats, App.UIController.screens.Top == App.GameVariantUI);
        if (sixSeats)
        {
            Assert.Equal(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS, App.GameController.gameVariant);
        }
        else
        {
            var drawn = App.Canvas.Root.Children.ToList();
            // Children later in the list are drawn over earlier ones, so being on top of the
            // screen stack is not enough: the variant panel must also come after the online panel
            // here.
            Assert.True(drawn.IndexOf(App.GameVariantUI.panel) > drawn.IndexOf(App.OnlineGameUI.panel), "the variant screen is drawn under the online screen");
            mDriver.Run(() =>
            {
                App.GameVariantUI.OnVariantSelected(GameController.GAME_VARIANT_PACHISI);
                return 0;
            });
            // For a small room it is the inviter's choice of variant that starts the match.
            Assert.Equal(MatchState.Connected, App.Multiplayer.state);
            Assert.Equal(GameController.GAME_VARIANT_PACHISI, App.GameController.gameVariant);
        }
    }

    [Fact]
    public void AnInvitedPlayerWaitsOnTheClientPanelAndBackAsksBeforeLeaving()
    {
        Open();
        SignIn();
        Receive("inv1", "आशा");
        mDriver.Click(INVITATION + "Buttons/PositiveButton");
        Assert.Equal("AcceptInvitation inv1", mRooms.Calls[^1]);
        mDriver.Run(() =>
        {
            // Seen from the invited side: this device is p2 and the inviter p1.
            mRooms.Connect("p2", "p1");
            return 0;
        });

        Assert.True(App.OnlineGameUI.isClientInfoPanelActive);
        // The connected room does not start the match on this side; the player stays in setup
        // behind the waiting panel.
        Assert.Equal(MatchState.MatchSetup, App.Multiplayer.state);
        mDriver.Run(() =>
        {
            App.UIController.OnBackButtonClicked();
            return 0;
        });
        // Back only opens the question here; the room is not left by that press alone.
        Assert.True(App.QuitToMainMenuUI.panel.ActiveSelf);
    }

    [Fact]
    public void AcceptingOrDecliningWithoutAReceivedInvitationDoesNothing()
    {
        Open();
        SignIn();
        var calls = mRooms.Calls.Count;
        mDriver.Run(() =>
        {
            App.OnlineGame.AcceptInvitation();
            App.OnlineGame.DeclineInvitation();
            return 0;
        });
        // Gives work put off to a later frame the chance to show up before the log is compared.
        Tick(5);

        Assert.Equal(calls, mRooms.Calls.Count);
        Assert.Equal(MatchState.StandBy, App.Multiplayer.state);
    }

    [Theory]
    [InlineData("आशा", "<b>आशा</b> से आमंत्रण प्राप्त")]
    [InlineData("", "<b></b> से आमंत्रण प्राप्त")]
    [InlineData("<color=red>x</b>", "<b><\u200Bcolor=red>x<\u200B/b></b> से आमंत्रण प्राप्त")]
    public void TheInvitationDialogShowsTheInvitersNameAsTyped(string name, string text)
    {
        Open();
        Receive("inv1", name);

        Assert.True(mDriver.Visible("OnlineGameInvitationPanel"));
        Assert.Equal(text, App.OnlineGameInvitationUI.text);
        mDriver.Click(INVITATION + "Buttons/NegativeButton");
        Assert.Equal("DeclineInvitation inv1", mRooms.Calls[^1]);
        Assert.False(mDriver.Visible("OnlineGameInvitationPanel"));
    }

    [Fact]
    public void AcceptingAnInvitationDuringAMatchLeavesThatRoomFirstAndThenKeepsTheNewOne()
    {
        StartQuickGame("p1", "p2");
        Receive("inv9", "रवि");

        // Accepting while in a room takes several frames: the old room has to be left before the
        // invitation may be accepted.
        mDriver.Click(INVITATION + "Buttons/PositiveButton");
        Tick(10);

        var leave = mRooms.Calls.LastIndexOf("LeaveRoom");
        var accept = mRooms.Calls.IndexOf("AcceptInvitation inv9");
        // A missing entry has index -1, so the first half proves that a room was left at all and
        // the second that the invitation was accepted after the last leave. The log is printed on
        // failure.
        Assert.True(leave >= 0 && accept > leave, string.Join(", ", mRooms.Calls));
        mDriver.Run(() =>
        {
            mRooms.Connect("q1", "q2");
            return 0;
        });
        Tick(10);

        // The last LeaveRoom is still the one from before the invitation, so ending the old match
        // has not thrown the player out of the new room.
        Assert.Equal(leave, mRooms.Calls.LastIndexOf("LeaveRoom"));
        Assert.Equal("q1", App.Multiplayer.MyParticipant?.id);
        Assert.True(App.OnlineGameUI.isClientInfoPanelActive);
    }

    [Fact]
    public void AcceptingAnInvitationDuringAGameOnThisComputerSavesThatGameFirst()
    {
        Open();
        SignIn();
        mDriver.Run(() =>
        {
            App.GameController.gameType = GameController.GameType.Singleplayer;
            // A two-seat Ludo game has to be running before the invitation arrives, since it is
            // the running game that should be saved.
            App.GameController.SetUpGame(new GameDescription(GameController.GAME_VARIANT_LUDO, [new SeatDescription(1, false, "P1"), new SeatDescription(2, false, "P2")]));
            App.GameController.StartGame();
            return 0;
        });
        Assert.Equal(GameController.GameState.Running, App.GameController.gameState);
        Receive("inv2", "आशा");

        mDriver.Click(INVITATION + "Buttons/PositiveButton");

        // Shows that the interrupted game can be loaded again, that is, it was saved and not just
        // dropped.
        Assert.True(App.GameController.CanLoadGame);
        Assert.Equal("AcceptInvitation inv2", mRooms.Calls[^1]);
        Assert.True(App.OnlineGameUI.isVisible);
        Assert.Equal(OnlineGameUI.MATCHING_INVITATION_TEXT, App.OnlineGameUI.infoText);
    }

    [Fact]
    public void BackClosesTheVariantChooserFirstAndLeavesARoomBeingSetUp()
    {
        Open();
        SignIn();
        mDriver.Click(MENU + "MiddlePanel/QuickGameButton");
        Assert.False(App.OnlineGameUI.isMenuActive);
        // First press: only the chooser is open and no room has been asked for, so Back returns to
        // the menu.
        Back();
        Assert.False(App.OnlineGameUI.isQuickGameVariantsPanelActive);
        Assert.True(App.OnlineGameUI.isMenuActive);

        mDriver.Click(MENU + "MiddlePanel/QuickGameButton");
        mDriver.Click("OnlineGamePanel/QuickGameVariantsPanel/Variants/Ludo");
        mDriver.Run(() =>
        {
            // The progress report is what brings up the connecting panel; the second Back then has
            // a room to leave.
            mRooms.Listener!.OnRoomSetupProgress(10);
            return 0;
        });
        Assert.True(App.OnlineGameUI.isConnectingPanelActive);
        Back();
        Tick(5);

        // Leaving takes effect within the five frames: the service is told, the match returns to
        // StandBy and the online menu is shown again, not the main menu.
        Assert.Contains("LeaveRoom", mRooms.Calls);
        Assert.Equal(MatchState.StandBy, App.Multiplayer.state);
        Assert.True(App.OnlineGameUI.isMenuActive);
    }

    [Fact]
    public void AFailedRoomSaysSoAndLeavesTheMatch()
    {
        Open();
        SignIn();
        mDriver.Click(MENU + "MiddlePanel/QuickGameButton");
        mDriver.Click("OnlineGamePanel/QuickGameVariantsPanel/Variants/Ludo");
        mDriver.Run(() =>
        {
            // False reports that the room did not come about.
            mRooms.Listener!.OnRoomConnected(false);
            return 0;
        });
        Tick(5);

        Assert.Equal(OnlineGame.ROOM_FAILED_TEXT, App.Toast.text);
        Assert.Equal(MatchState.StandBy, App.Multiplayer.state);
        // The role must be reset together with the state, so that the failed room leaves nothing
        // behind for the next match.
        Assert.Equal(CommunicationRole.None, App.Multiplayer.communicationRole);
    }

    [Fact]
    public void PeersThatDisconnectLeaveTheMatchAndTheConnectingDotsFlipOneByOne()
    {
        StartQuickGame("p1", "p2", "p3");
        mDriver.Run(() =>
        {
            mRooms.Listener!.OnPeersDisconnected(["p3"]);
            return 0;
        });

        // The participant stays known and is only marked as disconnected, so the lookup still
        // finds p3 while the count falls from 2 to 1.
        Assert.False(App.Multiplayer.GetParticipant("p3")!.isConnected);
        Assert.Equal(1, App.Multiplayer.ConnectedParticipantsCount);

        mDriver.Run(() =>
        {
            App.OnlineGameUI.ShowConnectingAnimation();
            return 0;
        });
        var dots = mDriver.Find("OnlineGamePanel/ConnectingPanel/Dots").Children;
        Assert.All(dots, d => Assert.False(d.ActiveSelf));
        // Thirty frames at 1/60 make half a second, by which time the first three of the five dots
        // have lit up, in order.
        Tick(30);
        Assert.Equal([true, true, true, false, false], dots.Select(d => d.ActiveSelf));
    }

    [Fact]
    public void RecordsWithoutSignInAreRefusedWithAToast()
    {
        Open();
        mDriver.Run(() =>
        {
            // Calls the handler directly, without a click, while nobody is signed in.
            App.OnlineGameUI.Achievements();
            return 0;
        });

        Assert.Equal(OnlineGameUI.NOT_SIGNED_IN_TEXT, App.Toast.text);
        Assert.False(App.OnlineRecordsUI.panel.ActiveSelf);
    }

    [Fact]
    public void TheFallbackScoreOfOneAccountIsNeverTheBaseOfAnother()
    {
        var scores = new LeaderboardScores(App.Prefs);
        scores.Keep(LeaderboardScores.LEADERBOARD_ONLINE_GAME, "asha", 7);
        scores.Keep("leaderboard_singleplayer", "asha", 4);

        // Scores are kept per board and account: asha's 7 on the online board must not reach ravi,
        // who gets 0, and her 4 on the other board stays separate.
        Assert.Equal(0, scores.Last(LeaderboardScores.LEADERBOARD_ONLINE_GAME, "ravi"));
        Assert.Equal(7, scores.Last(LeaderboardScores.LEADERBOARD_ONLINE_GAME, "asha"));
        Assert.Equal(4, scores.Last("leaderboard_singleplayer", "asha"));
    }

    private void Open()
    {
        mDriver.Run(() =>
        {
            App.OnlineGameUI.Show();
            return 0;
        });
        Tick(1);
    }

    /// <summary>
    /// Needs the screen open and the player signed out, because it clicks the sign-in button. The
    /// waiting text is checked before the service answers, and the sign-in only completes when the
    /// callback is invoked here.
    /// </summary>
    private void SignIn()
    {
        mDriver.Click(MENU + "SignInButton");
        Assert.Equal(OnlineGameUI.SIGNING_IN_TEXT, App.OnlineGameUI.infoText);
        mDriver.Run(() =>
        {
            mRooms.SignInCompleted!(true);
            return 0;
        });
    }

    /// <summary>
    /// Goes the whole way from the closed screen to a connected Ludo match, with self as this
    /// device's id, so it must not follow an earlier Open and SignIn.
    /// </summary>
    private void StartQuickGame(string self, params string[] others)
    {
        Open();
        SignIn();
        mDriver.Click(MENU + "MiddlePanel/QuickGameButton");
        mDriver.Click("OnlineGamePanel/QuickGameVariantsPanel/Variants/Ludo");
        mDriver.Run(() =>
        {
            mRooms.Connect(self, others);
            return 0;
        });
        Tick(1);
    }

    /// <summary>
    /// Hands the invitation straight to the online game and not through the room service, so it
    /// also works for a signed-out player.
    /// </summary>
    private void Receive(string id, string inviter) => mDriver.Run(() =>
    {
        App.OnlineGame.OnInvitationReceived(new RoomInvitation(id, inviter), false);
        return 0;
    });

    private void Back() => mDriver.Run(() =>
    {
        App.UIController.OnBackButtonClicked();
        return 0;
    });

    private void Tick(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            App.Tick(1f / 60);
        }
    }
}
