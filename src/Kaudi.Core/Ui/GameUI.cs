using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The overlay of a running game: turn line, throw line, log, pass-turn button, back button and the result.</summary>
public sealed class GameUI : INavigationScreen
{
    private const int MAX_SEATS = 6;

    /// <summary>Height of one row of the ranking, in canvas units.</summary>
    private const float RANK_ROW = 58;

    public const string SEED_LABEL = "बीज: ";
    public const string SALT_LABEL = "नमक: ";

    /// <summary>The turn line's width in portrait: the room between the back and the log button.</summary>
    private const float TURN_LINE_PORTRAIT_WIDTH = 600;

    /// <summary>A generous mean advance of one character of bold type, in font sizes.</summary>
    private const float CHARACTER_WIDTH = 0.5f;

    /// <summary>Height of the revealed seed and salt on the result card.</summary>
    private const float REVEAL_HEIGHT = 80;

    /// <summary>The column the result card takes at the left of a wide window, with its margins.</summary>
    public const float RESULT_COLUMN = 20 + RESULT_WIDTH + 20;

    private const float RESULT_WIDTH = 440;

    /// <summary>Kept free above the result card in a wide window, for the back button.</summary>
    private const float RESULT_TOP = 150;

    private readonly KaudiApp mApp;
    private readonly UiText mPlayerTurnText;
    private readonly UiButton mPassTurnButton;
    private readonly UiElement mResultPanel;
    private readonly UiText mGameResult;
    private readonly UiButton mRematchButton;
    private readonly UiText mWaitingText;
    private readonly UiText mRevealText;
    private readonly UiButton mReplayButton;
    private float mBottomRoom;
    private readonly UiElement mPieceHighlight;
    private readonly UiText mThrowText;
    private readonly UiElement mRanking;
    private readonly SeatPanels mSeats;

    public GameUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Overlay("GamePanel");
        mPlayerTurnText = panel.Add(UiFactory.Text("PlayerTurnText", "", 44, true));
        mThrowText = panel.Add(UiFactory.Text("ThrowText", "", 34, true));
        mThrowText.Color = UiStyle.Primary;
        mSeats = new SeatPanels(app, panel);
        mPassTurnButton = panel.Add(UiFactory.Button("PassTurnButton", "चाल छोड़ें"));
        PlacePassTurnButton();
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);
        mPieceHighlight = panel.Add(new UiElement("PieceHighlight") { Background = new Engine.Scene.Color(1, 1, 1, 0.35f), CornerRadius = 60 });
        mPieceHighlight.Anchor(0, 0);
        mPieceHighlight.Pivot = new Vector2(0.5f, 0.5f);
        mPieceHighlight.SizeDelta = new Vector2(120, 120);
        mPieceHighlight.SetActive(false);

        mResultPanel = panel.Add(UiFactory.Card("ResultPanel"));
        mGameResult = mResultPanel.Add(UiFactory.Text("GameResult", "", UiStyle.HEADING_SIZE, true));
        mGameResult.Color = UiStyle.Primary;
        mRanking = mResultPanel.Add(new UiElement("Ranking"));
        for (var place = 1; place <= MAX_SEATS; place++)
        {
            var row = mRanking.Add(new UiElement("Place" + place.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            var medal = row.Add(new UiElement("Medal") { Background = MedalColor(place), CornerRadius = RANK_ROW / 2 - 4 });
            medal.Anchor(0, 0.5f).At(0, 0, RANK_ROW - 8, RANK_ROW - 8);
            var number = medal.Add(UiFactory.Text("Number", place.ToString(System.Globalization.CultureInfo.InvariantCulture), UiStyle.SMALL_SIZE, true));
            number.Color = UiStyle.TextDark;
            number.Stretch();
            var name = row.Add(UiFactory.Text("Name", "", UiStyle.BODY_SIZE));
            name.Alignment = TextAlignment.Left;
            name.Wrap = false;
            name.ShrinkToFit = true;
            name.Anchor(0, 0.5f);
        }

        mRematchButton = mResultPanel.Add(UiFactory.Button("RematchButton", "फिर से खेलें", true));
        mWaitingText = mResultPanel.Add(UiFactory.Text("WaitingText", "दूसरे खिलाडि़यों की प्रतीक्षा है…", UiStyle.SMALL_SIZE));
        mRevealText = mResultPanel.Add(UiFactory.Text("SeedText", "", UiStyle.SMALL_SIZE - 8));
        mReplayButton = mResultPanel.Add(UiFactory.Button("ReplayButton", "दोबारा देखें", false, UiStyle.BODY_SIZE));
        mReplayButton.Click += ReplayLastGame;

        log = new GameLogUI(app, panel);
        commitment = new DiceCommitmentUI(app, log);

        // The log and the seats' cards share the room beside the board: the open log hides the cards.
        log.button.Click += () =>
        {
            mSeats.panel.SetActive(!log.isVisible && !mResultPanel.ActiveSelf);
            mSeats.Refresh();
        };
        mPassTurnButton.Click += () =>
        {
            if (!app.GameController.isReplay)
            {
                app.GameController.PassTurn();
            }
        };
        app.GameController.Thrown += ShowThrow;
        app.GameController.MoveMade += (_, _, _) => mSeats.Refresh();
        mRematchButton.Click += Rematch;
        LayOut();
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
        mResultPanel.SetActive(false);
    }

    public static GameUI Instance => KaudiApp.Current.GameUI;

    public UiElement panel { get; }

    public string playerTurnText => mPlayerTurnText.Text;

    /// <summary>The dice's commitment, shown at the start of a game on one device.</summary>
    public DiceCommitmentUI commitment { get; }

    /// <summary>The seed and salt the result panel reveals; empty for a game of several devices.</summary>
    public string revealText => mRevealText.Text;

    /// <summary>The turn lines and throws as text, shown on request.</summary>
    public GameLogUI log { get; }

    public void Show()
    {
        mApp.UIController.ShowPanel(this);
        PlacePassTurnButton();
        mResultPanel.SetActive(false);
        mPassTurnButton.SetActive(false);
        mPlayerTurnText.SetActive(true);
        mThrowText.Text = commitment.text;
        mThrowText.SetActive(true);
        mSeats.panel.SetActive(true);
        mSeats.Refresh();
        log.Clear();
        commitment.Show();
        log.Add(commitment.text);
        mApp.Toast.Clear();
    }

    public void SetPlayerTurnText(string infoText)
    {
        mPlayerTurnText.Text = infoText;
        FitTurnLine(mApp.UIController.isLandscape);
        mSeats.Refresh();
        log.Add(infoText);
    }

    public SeatPanels seatPanels => mSeats;

    /// <summary>The points of the last throw, under the turn line.</summary>
    public string throwText => mThrowText.Text;

    /// <summary>Who threw what, for every kind of dice; not written while nobody watches a headless run.</summary>
    private void ShowThrow()
    {
        if (mApp.SkipsFrames)
        {
            return;
        }

        var game = mApp.GameController;
        var dice = mApp.DiceController;
        var points = dice.diceType == Rules.DiceController.DiceType.Cowries || dice.numberOfDice < 2
            ? dice.points.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : string.Join(" + ", dice.dicePoints.Take(dice.numberOfDice).Select(p => p.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        mThrowText.Text = game.CurrentPlayer.playerName + " ने फेंका: " + points;
        log.Add(mThrowText.Text);
    }

    public void SetPassTurnButtonVisibility(bool visible) => mPassTurnButton.SetActive(visible && !mApp.GameController.isReplay);

    public bool GetPassTurnButtonVisibility() => mPassTurnButton.ActiveSelf;

    /// <summary>The seats in the order of the ranking, as the result panel lists them: names only.</summary>
    public IReadOnlyList<string> rankingNames => [.. mRanking.Children.Where(r => r.ActiveSelf).Select(r => ((UiText)r.Find("Name")!).Text)];

    public void DisplayResult(string result)
    {
        mGameResult.Text = result;
        FillRanking();
        log.Add(result);
        mPlayerTurnText.SetActive(false);
        mThrowText.SetActive(false);
        mSeats.panel.SetActive(false);
        mResultPanel.SetActive(true);
        mRematchButton.Interactable = true;
        mRematchButton.SetActive(!mApp.GameController.isReplay);
        mReplayButton.SetActive(mApp.GameController.isReplay || mApp.GameLogs.lastLog is not null);
        mWaitingText.SetActive(false);
        var stream = mApp.DiceController.Stream;
        mRevealText.Text = mApp.GameController.gameType == GameController.GameType.Singleplayer
            ? SEED_LABEL + stream.SeedText + "\n" + SALT_LABEL + stream.Salt
            : "";

        // A match reveals nothing here; the waiting line takes the revealed seed's place.
        mRevealText.SetActive(mRevealText.Text.Length > 0);
        LayOut();

        // The toast of the last place was put where the card now stands.
        mApp.Toast.Refit();
    }

    public void HideResult() => mResultPanel.SetActive(false);

    /// <summary>Keeps <paramref name="height"/> canvas units free under the board, and in a tall window under the result card and the log, for the replay's bar; 0 gives them back.</summary>
    public void KeepRoomBelow(float height)
    {
        mBottomRoom = height;
        mApp.GameController.KeepRoomUnderBoard(height);
        log.KeepRoomBelow(height);
        LayOut();
    }

    public bool resultVisible => mResultPanel.ActiveInHierarchy;

    public string resultText => mGameResult.Text;

    /// <summary>Rings the piece the keyboard points at, at a canvas point; none hides the ring.</summary>
    public void SetPieceHighlight(Vector2? canvasPoint)
    {
        mPieceHighlight.SetActive(canvasPoint.HasValue);
        if (canvasPoint is { } point)
        {
            mPieceHighlight.AnchoredPosition = point;
        }
    }

    /// <summary>Every seat that played, finished ones in their order, then those still on the board.</summary>
    private void FillRanking()
    {
        var players = mApp.GameController.Players.Where(p => p.isPlaying)
            .OrderBy(p => p.hasFinished ? p.finishedAs : int.MaxValue).ThenBy(p => p.id).ToList();
        for (var i = 0; i < mRanking.Children.Count; i++)
        {
            var row = mRanking.Children[i];
            row.SetActive(i < players.Count);
            if (i < players.Count)
            {
                ((UiText)row.Find("Name")!).Text = players[i].playerName;
            }
        }
    }

    private static Engine.Scene.Color MedalColor(int place) => place switch
    {
        1 => Engine.Scene.Color.FromBytes(240, 196, 60),
        2 => Engine.Scene.Color.FromBytes(200, 204, 212),
        3 => Engine.Scene.Color.FromBytes(206, 132, 70),
        _ => Engine.Scene.Color.FromBytes(150, 140, 130),
    };

    /// <summary>On this computer a new game at once; in a match the others are asked and the new game starts when all want it.</summary>
    public void Rematch()
    {
        if (mApp.GameController.gameType == GameController.GameType.Singleplayer)
        {
            mApp.GameController.Rematch();
            return;
        }

        mRematchButton.Interactable = false;
        mWaitingText.SetActive(true);
        mApp.Match.RematchRequest();
    }

    /// <summary>Plays the log of the game just ended (or the replay's own log once more) on the board.</summary>
    public void ReplayLastGame()
    {
        var log = mApp.Replay.player?.Log
            ?? (mApp.GameLogs.lastLog is { } text ? Replays.GameLogReader.Read(new StringReader(text))[0] : null);
        if (log is not null)
        {
            HideResult();
            mApp.ReplayUI.Play(log);
        }
    }

    /// <summary>The result's rematch button takes a press (in a match: until this device asked).</summary>
    public bool rematchEnabled => mRematchButton.Interactable;

    public bool waitingVisible => mWaitingText.ActiveInHierarchy;

    /// <summary>A running game asks before it is left; an ended one is left at once.</summary>
    public void OnBack()
    {
        switch (mApp.GameController.gameState)
        {
            case GameController.GameState.Running:
                mApp.QuitToMainMenuUI.Show();
                break;
            case GameController.GameState.Ended:
                mApp.Toast.Clear();
                mApp.QuitToMainMenuUI.QuitToMainMenu();
                break;
            default:
                mApp.QuitGameUI.Show();
                break;
        }
    }

    /// <summary>
    /// The result card stands beside the board in a wide window, so the medals and fireworks on the
    /// board stay in sight: title, one row per seat, the rematch button. Where the window is short for
    /// it (a large interface), the ranking takes two columns and the buttons stand side by side. In a
    /// tall window the title and the ranking stand above the board and the buttons under it.
    /// </summary>
    private void LayOutResult(bool landscape)
    {
        if (!landscape)
        {
            LayOutResultAroundTheBoard();
            return;
        }

        var canvas = mApp.Canvas.Size;
        var banner = mApp.UIController.bannerOffset.Y;
        var rows = Math.Max(1, mRanking.Children.Count(r => r.ActiveSelf));
        // In a match the chat button takes the bottom right corner: the card under the board leaves it free.
        var multiplayer = mApp.GameController.gameType == GameController.GameType.Multiplayer;
        var width = landscape ? RESULT_WIDTH : multiplayer ? MathF.Min(800, canvas.X - (2 * Multiplayer.Chat.CORNER_RESERVE)) : MathF.Min(980, canvas.X - 40);
        // A bar kept room for below stands right of the card's column in a wide window.
        var below = landscape ? 0 : mBottomRoom;
        var room = canvas.Y - RESULT_TOP - 20 - banner - below;
        var full = new ResultCard(landscape ? 1 : 2, 120, RANK_ROW, REVEAL_HEIGHT, false, 90);
        var card = landscape && full.Height(rows) > room ? ResultCard.Compact(rows, room, multiplayer) : full;
        var height = card.Height(rows);
        var lines = (rows + card.columns - 1) / card.columns;
        var rowWidth = (width - 60) / card.columns;
        if (landscape)
        {
            // Below the back button and above the banner and whatever keeps room at the bottom.
            var lowest = 20 + banner + (height / 2) - (canvas.Y / 2);
            var highest = (canvas.Y / 2) - RESULT_TOP - (height / 2);
            mResultPanel.Anchor(0, 0.5f).At(20, MathF.Max(lowest, MathF.Min(-40, highest)), width, height);
        }
        else
        {
            mResultPanel.Anchor(0.5f, 0).At(0, banner + 20 + mBottomRoom, width, height);
        }

        mGameResult.Anchor(0.5f, 1).At(0, -ResultCard.PADDING, width - 40, card.title);
        mRanking.Anchor(0.5f, 1).At(0, -ResultCard.PADDING - card.title, width - 60, lines * card.row);
        for (var i = 0; i < mRanking.Children.Count; i++)
        {
            var row = mRanking.Children[i];
            row.Anchor(0, 1).At((i % card.columns) * rowWidth, -(i / card.columns * card.row), rowWidth - 10, card.row - 4);
            var medal = row.Find("Medal")!;
            medal.SizeDelta = new Vector2(card.row - 8, card.row - 8);
            medal.CornerRadius = (card.row / 2) - 4;
            row.Find("Name")!.At(card.row + 6, 0, rowWidth - 10 - card.row - 6, card.row - 4);
        }

        var waiting = card.waiting;
        const float button = ResultCard.BUTTON;
        mRematchButton.Get<UiText>("Text").FontSize = card.sideBySide ? UiStyle.BODY_SIZE : UiStyle.BUTTON_SIZE;
        if (card.sideBySide)
        {
            var half = (width - 50) / 2;
            mRevealText.Anchor(0.5f, 0).At(0, waiting + button + 10, width - 40, card.reveal);
            mReplayButton.Anchor(0, 0).At(20, waiting, half, button);
            mRematchButton.Anchor(1, 0).At(-20, waiting, half, button);
        }
        else
        {
            mRevealText.Anchor(0.5f, 0).At(0, waiting + button + 10 + button + 10, width - 40, card.reveal);
            mReplayButton.Anchor(0.5f, 0).At(0, waiting, 360, button);
            mRematchButton.Anchor(0.5f, 0).At(0, waiting + button + 10, 360, button);
        }

        mWaitingText.Anchor(0.5f, 0).At(0, 10, width - 40, Math.Max(waiting - 20, 0));
    }

    /// <summary>
    /// The card with the title and the ranking under the top buttons, where the seats' cards stood
    /// above the board; the buttons side by side under the board, over the banner and the replay's
    /// bar, with the revealed seed (or the waiting line) above them.
    /// </summary>
    private void LayOutResultAroundTheBoard()
    {
        mApp.Canvas.LayOut(mApp.ScreenSize);
        var canvas = mApp.Canvas.Size;
        var seats = Math.Max(1, mRanking.Children.Count(r => r.ActiveSelf));
        var columns = seats > 4 ? 3 : 2;
        // In a match the chat button takes the bottom right corner: the card and the buttons leave it free.
        var width = mApp.GameController.gameType == GameController.GameType.Multiplayer
            ? MathF.Min(800, canvas.X - (2 * Multiplayer.Chat.CORNER_RESERVE))
            : MathF.Min(980, canvas.X - 40);
        var rankingHeight = ((seats + columns - 1) / columns) * RANK_ROW;
        const float title = 80;
        const float button = ResultCard.BUTTON;
        const float top = SeatPlaces.TOP_RESERVE + 10;
        var height = 20 + title + rankingHeight + 20;
        mResultPanel.Anchor(0.5f, 1).At(0, -top, width, height);
        mGameResult.Anchor(0.5f, 1).At(0, -20, width - 40, title);
        LayOutRanking(width, rankingHeight, -20 - title, columns);

        // The buttons' row, from the card's bottom edge down to over the banner and the replay's bar.
        var below = mApp.UIController.bannerOffset.Y + 20 + mBottomRoom - (canvas.Y - top - height);
        var both = mReplayButton.ActiveSelf && mRematchButton.ActiveSelf;
        var buttonWidth = MathF.Min(360, (width - 50) / 2);
        var apart = (buttonWidth / 2) + 10;
        mRematchButton.Get<UiText>("Text").FontSize = UiStyle.BUTTON_SIZE;
        mRematchButton.Anchor(0.5f, 0).At(both ? -apart : 0, below, buttonWidth, button);
        mReplayButton.Anchor(0.5f, 0).At(both ? apart : 0, below, buttonWidth, button);
        mRevealText.Anchor(0.5f, 0).At(0, below + button + 10, width - 40, REVEAL_HEIGHT);
        mWaitingText.Anchor(0.5f, 0).At(0, below + button + 10, width - 40, 70);
    }

    private void LayOutRanking(float width, float height, float y, int columns)
    {
        var rowWidth = (width - 60) / columns;
        mRanking.Anchor(0.5f, 1).At(0, y, width - 60, height);
        for (var i = 0; i < mRanking.Children.Count; i++)
        {
            var row = mRanking.Children[i];
            row.Anchor(0, 1).At(i % columns * rowWidth, -(i / columns * RANK_ROW), rowWidth - 10, RANK_ROW - 4);
            var medal = row.Find("Medal")!;
            medal.SizeDelta = new Vector2(RANK_ROW - 8, RANK_ROW - 8);
            medal.CornerRadius = (RANK_ROW / 2) - 4;
            row.Find("Name")!.At(RANK_ROW + 6, 0, rowWidth - 10 - RANK_ROW - 6, RANK_ROW - 4);
        }
    }

    /// <summary>In the bottom right corner; in a match left of the chat button, which takes the corner.</summary>
    private void PlacePassTurnButton() =>
        mPassTurnButton.Anchor(1, 0).At(mApp.GameController.gameType == GameController.GameType.Multiplayer ? -150 : -40, 40 + mApp.UIController.bannerOffset.Y, 280, 110);

    /// <summary>
    /// Wide and lower type in landscape; in portrait larger type between the top buttons, smaller
    /// where a long line would otherwise break onto the throw line under it.
    /// </summary>
    private void FitTurnLine(bool landscape)
    {
        var fitting = TURN_LINE_PORTRAIT_WIDTH / (CHARACTER_WIDTH * Math.Max(1, mPlayerTurnText.Text.Length));
        mPlayerTurnText.FontSize = landscape ? 44 : Math.Clamp(fitting, 36, 52);
    }

    /// <summary>The turn line by orientation: wide and lower type in landscape, narrow and larger in portrait.</summary>
    private void LayOut()
    {
        var landscape = mApp.UIController.isLandscape;
        var room = UiFactory.HEADER_SIDE_ROOM;
        UiFactory.PlaceInTopRow(mPlayerTurnText, room, room, landscape ? -60 : -150, 90, landscape ? 1400 : TURN_LINE_PORTRAIT_WIDTH);
        FitTurnLine(landscape);
        UiFactory.PlaceInTopRow(mThrowText, room, room, landscape ? -132 : -235, 50, landscape ? 1000 : 585);
        LayOutResult(landscape);
        mSeats.Refresh();
    }
}
