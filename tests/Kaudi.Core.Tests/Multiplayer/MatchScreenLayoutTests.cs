/*
 * Brings the match screens up one by one and checks their layout geometrically, once plain and
 * once with the banner at the bottom. A theory row names a screen; Steps gives the number of
 * devices and the actions that lead there, and Local carries them out on one windowed app plus the
 * other devices of a LocalMatch. Clicks and Run work on the window, Act speaks for another device,
 * and neither steps the simulation through Local, so a step that depends on an earlier message has
 * to pump frames first. After the step the widgets are measured by the helpers of LayoutTests and
 * by the chat button check here.
 */
using Kaudi.Core.Game;
using Kaudi.Core.Multiplayer.Links;
using Kaudi.Core.Tests.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Multiplayer;

/// <summary>The screens of a match at the window sizes the game is made for, with the window's device in a local match: nothing overlaps, nothing leaves the canvas.</summary>
public class MatchScreenLayoutTests
{
    /// <summary>
    /// Length of one simulated frame in seconds. Time here is counted in frames and not by the
    /// clock, so a second is about 60 calls of Frame.
    /// </summary>
    private const float FRAME = 1f / 60;

    /// <summary>
    /// Passes on only the names of the screens; the tests look the actions up again in Steps. A new
    /// entry there is thereby checked at the sizes of both theories.
    /// </summary>
    public static TheoryData<int, int, string, int> Screens() => LayoutTests.AtEverySize(Steps.Keys);

    /// <summary>
    /// The number of devices also chooses the board: more than four get the six-seat one, which
    /// changes the panel that Slot points into.
    /// </summary>
    private static Dictionary<string, (int Devices, Action<Local> Step)> Steps { get; } = new()
    {
        ["set-up, four seats"] = (4, local =>
        {
            local.Act(2, "seat", "2");
            local.Click(Slot(local, 1) + "/PlayToggle");
        }),
        ["set-up, six seats"] = (6, local =>
        {
            local.Act(2, "seat", "1");
            local.Act(3, "seat", "3");
            local.Act(4, "seat", "5");
            // Lets the three seat choices go round before device 3 declares itself ready.
            local.Pump(1);
            local.Act(3, "ready", "");
            local.Click(Slot(local, 6) + "/PlayToggle");
        }),
        ["set-up, nobody seated"] = (6, _ => { }),
        ["colour picker"] = (3, local =>
        {
            local.Act(2, "seat", "2");
            local.Click(Slot(local, 1) + "/PlayToggle");
            // The seat has to be settled before its colour button is pressed, hence the second in
            // between.
            local.Pump(1);
            local.Click(Slot(local, 1) + "/Color");
        }),
        ["seat conflict"] = (4, local =>
        {
            // Device 2 and the window claim the same seat 3. The dialog comes only once the claims
            // have met, so the step waits for it and not for a fixed time.
            local.Act(2, "seat", "3");
            local.Click(Slot(local, 3) + "/PlayToggle");
            local.PumpUntil(() => local.Window.ConflictDialog.isVisible);
        }),
        ["colour conflict"] = (4, local =>
        {
            local.Act(2, "seat", "2");
            local.Click(Slot(local, 1) + "/PlayToggle");
            local.Pump(1);
            local.Click(Slot(local, 1) + "/Color");
            // The window has picked 33 but not confirmed it when device 2 takes 34. The swatches
            // differ, yet they clash because a colour claims its whole row. No Pump stands between
            // the two choices, so that they can collide.
            local.Click("MultiplayerColorPickerPanel/Dialog/ColorGroup/Color33");
            local.Act(2, "color", "34");
            local.Click("MultiplayerColorPickerPanel/Dialog/ConfirmButton");
            local.PumpUntil(() => local.Window.ConflictDialog.isVisible);
        }),
        ["chat"] = (3, local =>
        {
            local.Act(2, "say", "नमस्ते!");
            // A long sentence that must wrap, followed by 60 letters without a space, where a line
            // has no natural place to break.
            local.Act(3, "say", "नमस्ते सबको, आज बहुत दिनों बाद खेल रहे हैं। देखते हैं आज किसकी गोटियाँ सबसे पहले घर पहुँचती हैं! " + new string('ह', 60));
            local.Pump(1);
            local.Click("ChatPanel/ChatButton");
        }),
        ["game"] = (2, local =>
        {
            Play(local);
            // Switched on by hand, so the button takes part in the layout check whatever the turn
            // would show.
            local.Run(() => local.Window.GameUI.SetPassTurnButtonVisibility(true));
        }),
        ["rematch wait"] = (2, local =>
        {
            Play(local);
            // Shows the result directly instead of playing a game to its end; the rematch button
            // is then pressed with the other device idle, which leaves the window waiting.
            local.Run(() => local.Window.GameUI.DisplayResult("खेल समाप्त"));
            local.Click("GamePanel/ResultPanel/RematchButton");
        }),
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void NoTwoControlsOverlapAndAllStayOnTheCanvas(int width, int height, string screen, int interfaceScale)
    {
        var (devices, step) = Steps[screen];
        var local = new Local(width, height, devices, interfaceScale);
        step(local);
        // About 30 frames for the last step's messages and panels to settle before anything is
        // measured.
        local.Pump(0.5f);

        LayoutTests.AssertNothingOverlapsOrLeavesTheCanvas(local.Window);
        AssertTheChatButtonIsClearOfTheControlsBelowIt(local.Window);
    }

    public static TheoryData<int, int, string, int> ScreensWithTheBanner() => LayoutTests.WithTheBanner(Screens());

    /// <summary>With the advertising banner at the bottom every screen of the match keeps its controls above it.</summary>
    [Theory]
    [MemberData(nameof(ScreensWithTheBanner))]
    public void WithTheBannerShownEveryControlStaysAboveIt(int width, int height, string screen, int interfaceScale)
    {
        var (devices, step) = Steps[screen];
        // The banner is up before the match starts, so the screens are laid out with it from the
        // beginning.
        var local = new Local(width, height, devices, interfaceScale, banner: true);
        step(local);
        local.Pump(0.5f);

        LayoutTests.AssertNothingOverlapsOrLeavesTheCanvas(local.Window);
        LayoutTests.AssertNothingLiesUnderTheBanner(local.Window);
        AssertTheChatButtonIsClearOfTheControlsBelowIt(local.Window);
    }

    /// <summary>The closed chat's button stands over every screen of the match: nothing of another panel lies under it.</summary>
    private static void AssertTheChatButtonIsClearOfTheControlsBelowIt(KaudiApp app)
    {
        var button = app.Canvas.Find("ChatPanel/ChatButton")!;
        Assert.True(button.ActiveInHierarchy);
        // An open chat is meant to cover the screen, so the overlap check applies to the closed
        // one only. The button itself must be active in both cases.
        if (app.Chat.opened)
        {
            return;
        }

        // Only active panels count, since a hidden one cannot be covered. The chat's own panel and
        // the toasts are left out, as they may share the button's place.
        foreach (var panel in app.Canvas.Root.Children.Where(p => p.ActiveSelf && p.Name != "ChatPanel" && p.Name != "ToastPanel"))
        {
            var widgets = new List<(UiElement element, UiRect rect)>();
            LayoutTests.Collect(panel, null, app.Canvas.Size, widgets);
            foreach (var (element, rect) in widgets)
            {
                Assert.False(LayoutTests.Overlap(button.Rect, rect), $"the chat button at {button.Rect} lies over {element} at {rect}");
            }
        }
    }

    /// <summary>
    /// Path of a seat's row in the set-up panel. The panel is chosen by the window's playersCount
    /// at the time of the call: seat 1 gives Players4Panel/Player1 with four seats and
    /// Players6Panel/Player1 with six.
    /// </summary>
    private static string Slot(Local local, int seat) =>
        "MultiplayerGameSetupPanel/" + (local.Window.MultiplayerGameSetupUI.playersCount == 6 ? "Players6Panel" : "Players4Panel") + "/Player" + seat;

    /// <summary>
    /// Takes a two-device match from set-up into a running game. Device 2 sits down and is ready
    /// first, the window takes seat 1, and the second of pumping lets both know of each other
    /// before the window's own ready starts the game.
    /// </summary>
    private static void Play(Local local)
    {
        local.Act(2, "seat", "2");
        local.Act(2, "ready", "");
        local.Click(Slot(local, 1) + "/PlayToggle");
        local.Pump(1);
        local.Click("MultiplayerGameSetupPanel/ReadyButton");
        local.PumpUntil(() => local.Window.GameController.gameState == GameController.GameState.Running);
    }

    /// <summary>The window's app of a screen driver in a local match of idle devices, stepped frame by frame.</summary>
    private sealed class Local
    {
        private readonly ScreenDriver mDriver;
        private readonly LocalMatch mMatch;

        /// <summary>
        /// Returns only when each device shows the set-up panel and has no message under way, so a
        /// step can act at once. The interface scale goes in through the preferences the driver is
        /// created with.
        /// </summary>
        public Local(int width, int height, int devices, int interfaceScale, bool banner = false)
        {
            mDriver = new ScreenDriver(width, height, LayoutTests.ScaledPrefs(interfaceScale));
            if (banner)
            {
                LayoutTests.ShowBanner(mDriver);
            }

            mMatch = new LocalMatch(mDriver.App, devices, devices > 4 ? GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS : GameController.GAME_VARIANT_LUDO, false, 5);
            mMatch.Start();
            PumpUntil(() => Enumerable.Range(1, devices).Select(mMatch.App).All(app => app.MultiplayerGameSetupUI.isVisible && app.MultiplayerCommunication.IsIdle));
        }

        public KaudiApp Window => mDriver.App;

        /// <summary>
        /// A null answer means the action was accepted. Device and action stand on both sides of
        /// the comparison merely so that a failure shows which act was refused.
        /// </summary>
        public void Act(int device, string action, string argument) => Assert.Equal((device, action, (string?)null), (device, action, mMatch.Act(device, action, argument)));

        public void Click(string path) => mDriver.Click(path);

        public void Run(Action action) => mDriver.Run(action);

        public void Pump(float seconds)
        {
            for (var t = 0f; t < seconds; t += FRAME)
            {
                Frame();
            }
        }

        /// <summary>
        /// The condition is tested before the first frame, so one that already holds costs no time.
        /// After 1800 frames, 30 simulated seconds, the test fails instead of looping for ever.
        /// </summary>
        public void PumpUntil(Func<bool> condition)
        {
            for (var frame = 0; !condition(); frame++)
            {
                Assert.True(frame < 60 * 30, "the match did not get there in 30 s");
                Frame();
            }
        }

        /// <summary>
        /// The window and the match get the same step, which keeps the devices in time with one
        /// another.
        /// </summary>
        private void Frame()
        {
            Window.Tick(FRAME);
            mMatch.Advance(FRAME);
        }
    }
}
