/*
 * Works the match set-up screen through canvas clicks on a hosting fixture and checks three sides
 * of the result: what the screen shows, what the match and game objects hold, and what goes out on
 * the link. The tests get their fixture from Started, which starts a match and empties the
 * recorded messages, so a later entry in Sent comes from the test's own steps. Code that touches
 * the app runs inside host.Do; the link, the recorded errors and the match can also be read
 * between those calls. Elements are found by slash-separated paths through Get and Visible.
 */
using Kaudi.Core.Multiplayer;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Multiplayer;

public class MultiplayerGameSetupUITests
{
    /// <summary>
    /// Ends with a slash so that element names can be appended directly, as in PANEL + "Header".
    /// </summary>
    private const string PANEL = "MultiplayerGameSetupPanel/";
    private const string SLOT1 = PANEL + "Players4Panel/Player1/";

    [Fact]
    public void TheReadyButtonWithoutASlotOnlySaysToChooseOne()
    {
        var host = Started();
        host.Do(app =>
        {
            app.MultiplayerGameSetupUI.SetReady();
            Assert.Equal(MultiplayerGameSetupUI.CHOOSE_PLAYER_TEXT, app.Toast.text);
            Assert.False(app.Multiplayer.MyParticipant!.readyToPlay);
        });
        // The refusal has to stay on this device: the link was emptied by Started, so even one
        // outgoing message would fail here.
        Assert.Empty(host.Link.Sent);
    }

    [Fact]
    public void TakingASlotHidesTheHintAndOpensTheReadyButtonAndLeavingItUndoesBoth()
    {
        var host = Started();
        host.Do(app =>
        {
            // The header is the hint to choose a slot, so it is visible exactly while the ready
            // button is closed.
            Assert.True(Visible(app, PANEL + "Header"));
            Assert.False(Get<UiButton>(app, PANEL + "ReadyButton").Interactable);
            // TryClick gives null when the click went through and something else when it was
            // refused, so Assert.Null is the success check in these tests.
            Assert.Null(app.Canvas.TryClick(SLOT1 + "PlayToggle"));
            Assert.False(Visible(app, PANEL + "Header"));
            Assert.True(Get<UiButton>(app, PANEL + "ReadyButton").Interactable);
            Assert.Equal("me", Get<UiInputField>(app, SLOT1 + "NameInputField").Text);
            Assert.Equal(1, app.Multiplayer.MyParticipant!.selectedPlayerId);
            Assert.True(app.GameController.GetPlayer(1).isPlaying);

            // A second click on the same toggle gives the slot back. The selected player id goes
            // from 1 to 0, the value for no slot, and player 1 stops taking part in the game.
            Assert.Null(app.Canvas.TryClick(SLOT1 + "PlayToggle"));
            Assert.True(Visible(app, PANEL + "Header"));
            Assert.False(Get<UiButton>(app, PANEL + "ReadyButton").Interactable);
            Assert.Equal(0, app.Multiplayer.MyParticipant.selectedPlayerId);
            Assert.False(app.GameController.GetPlayer(1).isPlaying);
            Assert.False(Visible(app, SLOT1 + "NameInputField"));
        });
    }

    [Theory]
    [InlineData("", "me")]
    [InlineData("   ", "me")]
    [InlineData("सीता", "सीता")]
    public void AnEmptyNameFallsBackToTheCurrentOne(string typed, string expected)
    {
        var host = Started();
        host.Do(app =>
        {
            Assert.Null(app.Canvas.TryClick(SLOT1 + "PlayToggle"));
            var field = Get<UiInputField>(app, SLOT1 + "NameInputField");
            // The field is clicked first so that it has the focus; Blur then ends the edit, and
            // that is the moment the typed text is judged. Typing three blanks therefore ends with
            // "me" again.
            Assert.Null(app.Canvas.TryClick(field.PathFromRoot));
            field.Text = typed;
            app.Canvas.Blur();
            // The name lives in the field, the participant and the game's player, and the three
            // must agree after the edit.
            Assert.Equal(expected, field.Text);
            Assert.Equal(expected, app.Multiplayer.MyParticipant!.name);
            Assert.Equal(expected, app.GameController.GetPlayer(1).playerName);
        });
    }

    [Fact]
    public void ACancelledColourChoiceChangesNothingAndAConfirmedOneIsStoredToldAndCounted()
    {
        var host = Started();
        var events = new RecordingAnalytics();
        host.Do(app =>
        {
            // The recorder is in place before the slot is taken, so the empty event list checked
            // after the cancel covers taking a slot as well.
            app.Analytics = events;
            Assert.Null(app.Canvas.TryClick(SLOT1 + "PlayToggle"));
        });
        // Taking the slot sends messages of its own. They are confirmed and cleared here so that
        // the later empty check on Sent speaks for the colour picker alone.
        host.ConfirmOwn();
        host.Link.Clear();
        var before = host.Match.MyParticipant!.colorIndex;
        host.Do(app =>
        {
            Assert.Null(app.Canvas.TryClick(SLOT1 + "Color"));
            // Colour 40 is picked in the dialog but then cancelled, so the participant must keep
            // the index read into before.
            Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ColorGroup/Color40"));
            Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/CancelButton"));
        });
        Assert.Equal(before, host.Match.MyParticipant.colorIndex);
        Assert.Empty(host.Link.Sent);
        Assert.Empty(events.Events);

        host.Do(app =>
        {
            Assert.Null(app.Canvas.TryClick(SLOT1 + "Color"));
            Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ColorGroup/Color40"));
            Assert.Null(app.Canvas.TryClick("MultiplayerColorPickerPanel/Dialog/ConfirmButton"));
            // The default passed to Load is 0, so reading 40 proves that the choice was really
            // stored.
            Assert.Equal(40, app.Prefs.Load(Core.Multiplayer.Multiplayer.PARTICIPANT_COLOR_INDEX, 0));
            Assert.Equal(MultiplayerColors.Get(40), app.GameController.GetPlayerColor(1));
        });
        Assert.Equal(40, host.Match.MyParticipant.colorIndex);
        // The message type is the number between the _t tags, which makes a text search enough to
        // find the message without parsing it.
        Assert.Contains(host.Link.Sent, s => s.Text.Contains("<_t>11</_t>", StringComparison.Ordinal));
        Assert.Equal([("Multiplayer", "MyParticipantColorChanged")], events.Events);
    }

    [Fact]
    public void ClearingTheMatchWithThePickerOpenClosesItWithoutAReport()
    {
        var host = Started();
        host.Do(app =>
        {
            Assert.Null(app.Canvas.TryClick(SLOT1 + "PlayToggle"));
            Assert.Null(app.Canvas.TryClick(SLOT1 + "Color"));
            app.Multiplayer.Clear();
        });
        // A few frames run so that work the screens do per frame meets the cleared match, with its
        // participant gone, before the checks.
        host.Frames(3);

        host.Do(app =>
        {
            Assert.False(app.MultiplayerColorPicker.isVisible);
            Assert.False(app.Chat.panel.ActiveSelf);
            Assert.Null(app.Multiplayer.MyParticipant);
        });
        // Errors from other scripts would not fail this test; the filter looks at the two scripts
        // that handle the clearing.
        Assert.DoesNotContain(host.App.Errors, e => e.Script is "MultiplayerGameSetupUI" or "Multiplayer");
    }

    [Fact]
    public void AnotherParticipantsSlotShowsItsNameAndCannotBeTouched()
    {
        var host = Started();
        // Written by hand as it would arrive from A: the pspi value 2 puts A on the second slot,
        // which is the one examined below.
        host.Receive(MatchFixture.A, "<m><_i>1</_i><_t>8</_t><_mf>" + MatchFixture.A + "</_mf><pi>" + MatchFixture.A + "</pi><pspi>2</pspi><pci>3</pci></m>");

        host.Do(app =>
        {
            var slot = PANEL + "Players4Panel/Player2/";
            Assert.True(Get<UiToggle>(app, slot + "PlayToggle").IsOn);
            // A result other than null means the click was refused, so the toggle stays on for its
            // owner.
            Assert.NotNull(app.Canvas.TryClick(slot + "PlayToggle"));
            Assert.False(Get<UiInputField>(app, slot + "NameInputField").Interactable);
            Assert.Equal("name-01", Get<UiInputField>(app, slot + "NameInputField").Text);
            Assert.False(app.MultiplayerColorPicker.IsRowEnabled(0));
            Assert.True(app.GameController.GetPlayer(2).isPlaying);
        });
    }

    [Fact]
    public void BackOnTheSetUpAsksBeforeTheMatchIsLeft()
    {
        var host = Started();
        host.Do(app =>
        {
            app.UIController.OnBackButtonClicked();
            // The question lies on top while the set-up screen remains the base of the stack,
            // which shows that the match has not been left yet.
            Assert.Same(app.QuitToMainMenuUI, app.UIController.screens.Top);
            Assert.Equal(QuitToMainMenuUI.MULTIPLAYER_TEXT, ((UiText)app.Canvas.Find("QuitToMainMenuPanel/Dialog/Text")!).Text);
            Assert.Same(app.MultiplayerGameSetupUI, app.UIController.screens.Base);
        });
    }

    [Theory]
    [InlineData("ConnectionProblemPanel")]
    [InlineData("HostConnectionInfoPanel")]
    [InlineData("DifferentAppVersionPanel")]
    public void BackWhileADialogOfTheMatchIsOpenDoesNothing(string dialog)
    {
        var host = Started();
        host.Do(app =>
        {
            // The last arm takes any name not listed above it. A further dialog added to the
            // theory needs its own arm, or the version panel would open and the name check on the
            // top screen would fail.
            Action show = dialog switch
            {
                "ConnectionProblemPanel" => () => app.Multiplayer.ShowConnectionProblemDialog("…"),
                "HostConnectionInfoPanel" => app.Multiplayer.ShowHostConnectionInfoPanel,
                _ => () => app.Multiplayer.ShowDifferentAppVersionPanel("name-01", true),
            };
            show();
            app.UIController.OnBackButtonClicked();
            // Back must neither close the dialog nor put the quit question over it, so the top
            // screen, the visibility and the quit panel are all checked.
            Assert.Equal(dialog, app.UIController.screens.Top!.panel.Name);
            Assert.True(Visible(app, dialog));
            Assert.False(app.QuitToMainMenuUI.panel.ActiveSelf);
        });
    }

    private static MatchFixture Started()
    {
        var host = MatchFixture.Host();
        host.Do(app => app.Multiplayer.StartMatch());
        host.ConfirmOwn();
        // Clearing comes last because the calls before it can leave messages in Sent, and the
        // tests that expect an empty list rely on it.
        host.Link.Clear();
        return host;
    }

    /// <summary>
    /// A wrong type fails at the cast, but a path that is not found comes back as null and fails
    /// where the caller uses it.
    /// </summary>
    private static T Get<T>(KaudiApp app, string path) where T : UiElement => (T)app.Canvas.Find(path)!;

    /// <summary>
    /// Looks at the whole chain of parents, so an active element under a hidden panel counts as
    /// hidden.
    /// </summary>
    private static bool Visible(KaudiApp app, string path) => app.Canvas.Find(path)!.ActiveInHierarchy;

    /// <summary>
    /// Keeps category and action and drops label and value, so expected events are compared as
    /// plain pairs.
    /// </summary>
    private sealed class RecordingAnalytics : IAnalytics
    {
        public List<(string, string)> Events { get; } = [];

        public void LogScreen(string screen)
        {
        }

        public void LogEvent(string category, string action, string? label = null, long? value = null) => Events.Add((category, action));
    }
}
