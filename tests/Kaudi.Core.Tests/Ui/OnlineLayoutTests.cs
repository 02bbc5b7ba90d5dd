/*
 * Brings up each online screen in a fresh driver and hands the result to the shared layout checks
 * of LayoutTests. Steps maps a screen's name to the actions that reach it, and its keys feed the
 * test data, so a new entry is covered by both theories, with and without the banner. Open
 * prepares the app with a fake room service and filled records, shows the online screen and then
 * runs the chosen step.
 */
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Services;
using Kaudi.Core.Tests.Multiplayer.Links;

namespace Kaudi.Core.Tests.Ui;

/// <summary>The online screens and dialogs at the window sizes the game is made for: nothing overlaps, nothing leaves the canvas.</summary>
public class OnlineLayoutTests
{
    private const string MENU = "OnlineGamePanel/MenuPanel/";

    public static TheoryData<int, int, string, int> Screens() => LayoutTests.AtEverySize(Steps.Keys);

    /// <summary>
    /// Each step starts on the online screen while signed out, so those that need the menu call
    /// SignIn first. The key also serves as the test argument, because the name is what Open looks
    /// up.
    /// </summary>
    private static Dictionary<string, Action<ScreenDriver, FakeRoomService>> Steps { get; } = new()
    {
        ["signed out"] = (_, _) => { },
        ["sign-in dialog"] = (d, _) => d.Click(MENU + "SignInButton"),
        ["menu"] = SignIn,
        ["variant chooser"] = (d, r) =>
        {
            SignIn(d, r);
            d.Click(MENU + "MiddlePanel/QuickGameButton");
        },
        ["connecting"] = (d, r) =>
        {
            SignIn(d, r);
            d.Click(MENU + "MiddlePanel/QuickGameButton");
            d.Click("OnlineGamePanel/QuickGameVariantsPanel/Variants/Ludo");
            // The listener must have been set by choosing the variant; the reported progress then
            // puts the screen into its connecting state.
            d.Run(() => r.Listener!.OnRoomSetupProgress(10));
        },
        ["waiting for the inviter"] = (d, r) =>
        {
            SignIn(d, r);
            d.Run(() =>
            {
                // This state is entered by calling the screen's own methods instead of clicking
                // through to it.
                d.App.OnlineGameUI.HideMenu();
                d.App.OnlineGameUI.ShowClientInfoPanel();
            });
        },
        ["invite dialog"] = (d, r) =>
        {
            SignIn(d, r);
            d.Run(() => d.App.OnlineInviteUI.Ask(5, _ => { }));
        },
        ["inbox"] = (d, r) =>
        {
            SignIn(d, r);
            // Seven invitations, i1 to i7, give the inbox a list to lay out rather than a single
            // row.
            d.Run(() => d.App.OnlineInboxUI.Ask([.. Enumerable.Range(1, 7).Select(i => new RoomInvitation("i" + i, "खिलाड़ी " + i))], _ => { }));
        },
        ["invitation dialog"] = (d, _) => d.Run(() => d.App.OnlineGameInvitationUI.Show("आशा")),
        ["achievements"] = (d, r) =>
        {
            SignIn(d, r);
            d.Click(MENU + "BottomPanel/AchievementsButton");
        },
        ["leaderboard"] = (d, r) =>
        {
            SignIn(d, r);
            d.Click(MENU + "BottomPanel/LeaderboardButton");
        },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoTwoControlsOverlapAndAllStayOnTheCanvas(int width, int height, string screen, int interfaceScale)
    {
        var driver = Open(width, height, screen, interfaceScale, false);
        LayoutTests.AssertNothingOverlapsOrLeavesTheCanvas(driver.App);
    }

    public static TheoryData<int, int, string, int> ScreensWithTheBanner() => LayoutTests.WithTheBanner(Screens());

    /// <summary>With the advertising banner at the bottom every online screen keeps its controls above it.</summary>
    [Theory]
    [MemberData(nameof(ScreensWithTheBanner))]
    public void WithTheBannerShownEveryControlStaysAboveIt(int width, int height, string screen, int interfaceScale)
    {
        var driver = Open(width, height, screen, interfaceScale, true);
        LayoutTests.AssertNothingOverlapsOrLeavesTheCanvas(driver.App);
        LayoutTests.AssertNothingLiesUnderTheBanner(driver.App);
    }

    private static ScreenDriver Open(int width, int height, string screen, int interfaceScale, bool banner)
    {
        // Order matters here: the scale is passed in at construction, the banner is shown before
        // any online screen, and the records and rooms are in place before the step can ask for
        // them. One frame runs before the step and one after it, so the checks see the updated
        // layout.
        var driver = new ScreenDriver(width, height, LayoutTests.ScaledPrefs(interfaceScale));
        if (banner)
        {
            LayoutTests.ShowBanner(driver);
        }

        var rooms = new FakeRoomService();
        driver.App.OnlineRecords = new FullRecords();
        driver.Run(() =>
        {
            driver.App.OnlineGame.Install(rooms);
            driver.App.OnlineGameUI.Show();
        });
        driver.App.Tick(1f / 60);

        Steps[screen](driver, rooms);
        driver.App.Tick(1f / 60);
        return driver;
    }

    private static void SignIn(ScreenDriver driver, FakeRoomService rooms)
    {
        // The click comes first because the fake's completion callback is expected to be set by
        // it; calling it with true ends the sign-in at once.
        driver.Click(MENU + "SignInButton");
        driver.Run(() => rooms.SignInCompleted!(true));
    }

    /// <summary>Every achievement and a full leaderboard of long names, at once.</summary>
    private sealed class FullRecords : IOnlineRecords
    {
        /// <summary>
        /// Calls back before returning, so the rows are there by the next frame. The flags vary,
        /// even numbers for one and only number 3 for the other, to mix the row states.
        /// </summary>
        public void LoadAchievements(Action<IReadOnlyList<AchievementRecord>?> done) =>
            done([.. Enumerable.Range(1, 13).Select(i => new AchievementRecord("achievement_" + i, i % 2 == 0, i, 100, i == 3))]);

        /// <summary>
        /// Ignores which board is asked for and returns 25 rows with values falling from 9999 to
        /// 9975; only row 4 carries the flag. Names are 30 characters long up to row 9 and 31 from
        /// row 10.
        /// </summary>
        public void LoadLeaderboard(string leaderboard, bool friends, Action<IReadOnlyList<LeaderboardRecord>?> done) =>
            done([.. Enumerable.Range(1, 25).Select(i => new LeaderboardRecord(i, "player_name_of_32_characters_" + i, 10_000 - i, i == 4))]);
    }
}
