using System.Globalization;
using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Multiplayer;

/// <summary>
/// The set-up of a match over the board, shown on every device when the match starts: one slot per
/// seat. This device takes a free slot, edits its name, picks a colour whose row no other seated
/// participant holds, and declares itself ready; slots of others show their names and colours and
/// cannot be touched. The game starts on every device when all are ready.
/// </summary>
public sealed class MultiplayerGameSetupUI : FrameUpdate, IMultiplayerGameSetup, INavigationScreen
{
    public const string CHOOSE_PLAYER_TEXT = "अपने खिलाड़ी का चयन करें";
    public const string READY_TEXT = "तैयार";

    private const string SCRIPT = "MultiplayerGameSetupUI";
    private const int MAX_SEATS = 6;
    private const float SEAT_HEIGHT = 240;

    private static readonly Color CHAUPAR_SAFE_FIELDS = Color.FromBytes(234, 150, 0);

    /// <summary>The six-seat slots where the board does not say (before the reference difference), landscape and portrait.</summary>
    private static readonly Vector2[] SIX_LANDSCAPE = [new(620, -350), new(-620, -350), new(-225, -75), new(-620, 165), new(620, 165), new(225, -75)];
    private static readonly Vector2[] SIX_PORTRAIT = [new(230, -480), new(-230, -480), new(-230, -110), new(-230, 250), new(230, 250), new(230, -110)];

    private readonly KaudiApp mApp;
    private readonly UiElement mPlayers4Panel;
    private readonly UiElement mPlayers6Panel;
    private readonly Vector2[] mInitAnchoredPosition4Players;
    private readonly UiButton mReadyButton;
    private readonly UiText mHeader;
    private int mPlayersCount = 4;
    private float mSeatShare = 1;

    public MultiplayerGameSetupUI(KaudiApp app)
        : base(true)
    {
        mApp = app;
        panel = UiFactory.Overlay("MultiplayerGameSetupPanel");
        mPlayers4Panel = panel.Add(UiFactory.Overlay("Players4Panel"));
        mPlayers6Panel = panel.Add(UiFactory.Overlay("Players6Panel"));
        Vector2[] fourSeats = [new(-300, 250), new(300, 250), new(300, -250), new(-300, -250)];
        for (var i = 1; i <= MAX_SEATS; i++)
        {
            if (i <= 4)
            {
                AddSlot(mPlayers4Panel, i).AnchoredPosition = fourSeats[i - 1];
            }

            AddSlot(mPlayers6Panel, i);
        }

        mInitAnchoredPosition4Players = [.. mPlayers4Panel.Children.Select(slot => slot.AnchoredPosition)];
        mHeader = panel.Add(UiFactory.Text("Header", CHOOSE_PLAYER_TEXT, UiStyle.BODY_SIZE, true));
        mHeader.Background = UiStyle.Card;
        mHeader.CornerRadius = UiStyle.CORNER;
        mReadyButton = panel.Add(UiFactory.Button("ReadyButton", READY_TEXT, true, UiStyle.HEADING_SIZE - 10));
        mReadyButton.SizeDelta = new Vector2(240, 120);
        mReadyButton.Click += SetReady;
        UiFactory.BackButton(panel, app.UIController.OnBackButtonClicked);

        app.UIController.LayoutChanged += () =>
        {
            if (panel.ActiveSelf)
            {
                SetUIPosition();
            }
        };
        panel.SetActive(false);
        app.Canvas.Root.Add(panel);
        app.AddUpdate(this);
    }

    public static MultiplayerGameSetupUI Instance => KaudiApp.Current.MultiplayerGameSetupUI;

    public UiElement panel { get; }

    public bool isVisible => panel.ActiveInHierarchy;

    public int playersCount => mPlayersCount;

    private Multiplayer Match => mApp.Multiplayer;

    private ConflictDialog Conflicts => mApp.ConflictDialog;

    private GameController Game => mApp.GameController;

    private UiElement SlotPanel => mPlayersCount == MAX_SEATS ? mPlayers6Panel : mPlayers4Panel;

    /// <summary>Builds the board of the match afresh, every slot free, and shows the screen.</summary>
    public void Show()
    {
        var board = mApp.Board;
        board.HideBoard();
        board.CreateBoard();
        mPlayersCount = board.players.Count;
        Init();
        Game.LoadBoardIndependentSettings();
        Game.Init();
        SetUIPosition();
        mApp.UIController.ShowPanel(this);
    }

    /// <summary>The layout of the board's seat count, every slot free, the ready button off.</summary>
    public void Init()
    {
        mPlayers6Panel.SetActive(mPlayersCount == MAX_SEATS);
        mPlayers4Panel.SetActive(mPlayersCount != MAX_SEATS);
        mReadyButton.Interactable = false;
        mHeader.SetActive(true);
        for (var i = 1; i <= mPlayersCount; i++)
        {
            Game.SetPlayerPlaying(i, false);
            SetSwatch(i, Game.GetPlayerColor(i));
            var toggle = PlayToggle(i);
            UiFactory.SetToggle(toggle, false);
            Freeze(toggle, false);
            SetPlayerActive(i, false);
        }

        if (mApp.Board.currentBoardType == Board.BOARD_TYPE_CHAUPAR)
        {
            mApp.GameSetupUI.safeFieldsMaterial.color = CHAUPAR_SAFE_FIELDS;
            mApp.GameSetupUI.PaintSafeFields(mApp.Board);
        }
    }

    public void OnBack() => mApp.QuitToMainMenuUI.Show();

    public UiElement GetPlayerObject(int playerId) => SlotPanel.Children[playerId - 1];

    /// <summary>This device's slot switch: taking a free slot, or leaving its own.</summary>
    public void PlayToggleClicked(int player)
    {
        var active = PlayToggle(player).IsOn;
        SetPlayerActive(player, active);
        if (active)
        {
            SetOwnControls(player);
            Match.SetMyParticipantSelectedId(player);
        }
        else
        {
            Match.SetMyParticipantSelectedId(0);
        }

        Game.SetPlayerPlaying(player, active);
    }

    /// <summary>A new name for this device's own slot; an empty field gets the current name back.</summary>
    public void PlayerNameOnEndEdit(int player)
    {
        if (Match.MyParticipant is not { } me || me.selectedPlayerId != player)
        {
            return;
        }

        var field = NameField(player);
        var text = field.Text.Trim();
        if (text.Length == 0)
        {
            field.Text = me.name;
        }
        else if (text != me.name)
        {
            Match.SetMyParticipantName(text);
        }
    }

    /// <summary>Opens the picker on this device's colour; a confirmed choice is applied, stored and told to all.</summary>
    public void ChangeMyParticipantColor()
    {
        var start = Match.MyParticipant?.colorIndex ?? -1;
        mApp.MultiplayerColorPicker.Show(start, (index, _) =>
        {
            if (Match.MyParticipant is not null)
            {
                Match.SetMyParticipantColor(index, true);
                mApp.Prefs.Save(Multiplayer.PARTICIPANT_COLOR_INDEX, index);
            }
            else
            {
                Error.Report(SCRIPT, "ChangeMyParticipantColor", "myParticipant-null");
            }

            mApp.Analytics.LogEvent("Multiplayer", "MyParticipantColorChanged");
        });
    }

    /// <summary>The ready button: the slots freeze, the others are told, and the game starts once all are ready.</summary>
    public void SetReady()
    {
        var me = Match.MyParticipant;
        if (me is null)
        {
            Error.Report(SCRIPT, "SetReady", "my-participant-null");
            Match.LeaveMatch();
            return;
        }

        if (me.selectedPlayerId == 0)
        {
            mApp.Toast.Show(CHOOSE_PLAYER_TEXT, Toast.DURATION_SHORT);
            return;
        }

        mReadyButton.Interactable = false;
        for (var i = 1; i <= mPlayersCount; i++)
        {
            Freeze(PlayToggle(i), true);
        }

        var slot = me.selectedPlayerId;
        SetPlayerReady(slot);
        mApp.Prefs.SaveToDisk();
        Match.SetMyParticipantReadyToPlay();
    }

    /// <summary>Releasing a press on the ready button without an own slot says what is missing.</summary>
    public void ReadyButtonPointerUp()
    {
        if (Match.MyParticipant is { selectedPlayerId: 0 })
        {
            mApp.Toast.Show(CHOOSE_PLAYER_TEXT, Toast.DURATION_SHORT);
        }
    }

    public override void Update()
    {
        var input = mApp.Input;
        if (input.MouseUp && !mReadyButton.Interactable && mReadyButton.ActiveInHierarchy
            && mApp.UIController.screens.Top == this && mReadyButton.Rect.Contains(mApp.Canvas.ScreenToCanvas(input.MousePosition)))
        {
            ReadyButtonPointerUp();
        }
    }

    public void SetPlayer(int player, string name)
    {
        if (!IsSlot(player))
        {
            return;
        }

        SetPlayerActive(player, true);
        var toggle = PlayToggle(player);
        UiFactory.SetToggle(toggle, true);
        Freeze(toggle, true);
        NameField(player).Interactable = false;
        ColorButton(player).Interactable = false;
        SetPlayerName(player, name);
        Game.SetPlayerPlaying(player, true);
    }

    public void ResetPlayer(int player)
    {
        if (!IsSlot(player))
        {
            return;
        }

        SetPlayerActive(player, false);
        var toggle = PlayToggle(player);
        UiFactory.SetToggle(toggle, false);
        Freeze(toggle, Match.MyParticipant is { readyToPlay: true });
        Game.SetPlayerPlaying(player, false);
        SetPlayerColor(player, Game.GetPlayerDefaultColor(player));
    }

    public void SetPlayerName(int player, string name)
    {
        if (IsSlot(player))
        {
            NameField(player).Text = name;
            Game.SetPlayerName(player, name);
        }
    }

    public void SetPlayerColor(int player, Color color)
    {
        if (IsSlot(player))
        {
            SetSwatch(player, color);
            Game.SetPlayerColor(player, color);
        }
    }

    public void SetPlayerReady(int player)
    {
        if (IsSlot(player))
        {
            ReadyText(player).SetActive(true);
        }
    }

    /// <summary>This device holds the slot (after a choice or a ruling), or holds none any more.</summary>
    public void SetMyPlayer(int player, bool active)
    {
        if (active && IsSlot(player))
        {
            SetPlayerActive(player, true);
            var toggle = PlayToggle(player);
            UiFactory.SetToggle(toggle, true);
            Freeze(toggle, Match.MyParticipant is { readyToPlay: true });
            SetOwnControls(player);
            Game.SetPlayerPlaying(player, true);
        }
        else if (!active)
        {
            mHeader.SetActive(true);
            mReadyButton.Interactable = false;
        }
    }

    /// <summary>Every row is offered again, then the row of each seated participant is not.</summary>
    public void DisableParticipantsColors()
    {
        var picker = mApp.MultiplayerColorPicker;
        picker.EnableAllRows();
        foreach (var participant in Match.Participants)
        {
            if (participant.isConnected && participant.selectedPlayerId > 0 && MultiplayerColors.IsValid(participant.colorIndex))
            {
                picker.DisableRow(MultiplayerColors.Row(participant.colorIndex));
            }
        }
    }

    public void ShowSlotConflict() => Conflicts.ShowSlotConflict();

    public void ShowColorConflict() => Conflicts.ShowColorConflict();

    /// <summary>The match was cleared: the picker and the conflict dialog close.</summary>
    public void Clear()
    {
        mApp.MultiplayerColorPicker.Clear();
        Conflicts.Hide();
    }

    /// <summary>
    /// The slots by the board's seats and the ready button under the board's middle, above the
    /// advertising banner where it is shown (in portrait only with six seats).
    /// </summary>
    public void SetUIPosition()
    {
        var controller = mApp.UIController;
        var landscape = controller.isLandscape;
        var offset = landscape || mPlayersCount == MAX_SEATS ? controller.bannerOffset : Vector2.Zero;
        UiFactory.Inset(panel, 0, 0, offset.Y, 0);
        var difference = controller.canvasReferenceDifference;
        var canvas = mApp.Canvas.Size - offset;
        var lift = (offset.Y / 2) + ReadyButtonLift(landscape);
        // In the middle of a wide window when the slots leave it room, else at the canvas's edges.
        var middle = landscape && MiddleIsFree(canvas, difference, offset, lift);
        var centre = middle ? mReadyButton.SizeDelta.X / 2 : 0;
        var width = mPlayersCount == MAX_SEATS ? SeatCard.Width(canvas.X, mPlayersCount, landscape) : SeatPlaces.CornerWidth(canvas.X, SeatCard.WIDTH, centre);
        // Three slots a side in a wide window, or one above and one below the middle line, as high as the canvas leaves room for.
        mSeatShare = mPlayersCount == MAX_SEATS
            ? landscape ? SeatCard.Share(canvas.Y - SeatPlaces.TOP_RESERVE - Chat.CORNER_RESERVE - SeatPlaces.MARGIN, 3, SEAT_HEIGHT) : 1
            : FourSlotShare(canvas, middle ? Chat.CORNER_RESERVE : READY_STRIP + BannerBelowPanel(offset));
        var six = mPlayersCount == MAX_SEATS ? SixSlotPlaces(offset.Y, new Vector2(width, SEAT_HEIGHT * mSeatShare)) : null;
        for (var i = 1; i <= mPlayersCount; i++)
        {
            var slot = GetPlayerObject(i);
            SeatCard.Fit(slot, width, mSeatShare);
            slot.SizeDelta = new Vector2(width, mSeatShare * (slot.Children[1].ActiveSelf ? SEAT_HEIGHT : SeatCard.FOLDED_HEIGHT));
            slot.AnchoredPosition = mPlayersCount == MAX_SEATS
                ? six?[i - 1] ?? ((landscape ? SIX_LANDSCAPE[i - 1] + new Vector2(0, offset.Y / 2) : SIX_PORTRAIT[i - 1]) / difference)
                : FourSlotPlace(i, difference, offset, canvas, new Vector2(width, SEAT_HEIGHT * mSeatShare), middle);
        }

        if (middle)
        {
            mReadyButton.Anchor(0.5f, 0.5f);
            mReadyButton.AnchoredPosition = new Vector2(0, -lift);
            // Between the columns of slots at the sides.
            var between = six is null ? canvas.X - 40 : 2 * (six.Min(place => MathF.Abs(place.X)) - (width / 2) - SeatPlaces.MARGIN);
            mHeader.Anchor(0.5f, 0.5f);
            mHeader.At(0, -lift + HEADER_ABOVE_READY, MathF.Min(HEADER_WIDTH, between), 70);
        }
        else
        {
            // The middle of the board stays free: the ready button in the bottom strip beside the
            // chat corner, the hint in the top row beside the back button.
            mReadyButton.Anchor(0.5f, 0);
            mReadyButton.AnchoredPosition = new Vector2(0, READY_BOTTOM + BannerBelowPanel(offset));
            UiFactory.PlaceInTopRow(mHeader, UiFactory.HEADER_SIDE_ROOM, 30, -80, 70, HEADER_WIDTH);
        }
    }

    /// <summary>A four-seat slot over its corner of the board, clear of the ready button in the middle or its strip at the bottom.</summary>
    private Vector2 FourSlotPlace(int player, float difference, Vector2 offset, Vector2 canvas, Vector2 card, bool middle)
    {
        var design = (mInitAnchoredPosition4Players[player - 1] + new Vector2(0, player <= 2 ? -offset.Y / 2 : offset.Y / 2)) / difference;
        var bottom = middle ? Chat.CORNER_RESERVE : READY_STRIP + BannerBelowPanel(offset);
        return SeatPlaces.OverCorner(design, mApp.UIController.interfaceScale, canvas, card, SeatPlaces.TOP_RESERVE, bottom, middle ? mReadyButton.SizeDelta.X / 2 : 0);
    }

    /// <summary>One slot above and one below the middle line, as high as the canvas leaves room for under the top row and over the bottom strip.</summary>
    private static float FourSlotShare(Vector2 canvas, float bottom) =>
        SeatCard.Share((canvas.Y / 2) - MathF.Max(SeatPlaces.TOP_RESERVE, bottom) - SeatPlaces.MARGIN, 1, SEAT_HEIGHT);

    /// <summary>How much of the banner lies over the panel's bottom: all of it where the panel is not raised above it (four seats in a tall window).</summary>
    private float BannerBelowPanel(Vector2 offset) => mApp.UIController.bannerOffset.Y - offset.Y;

    /// <summary>Whether the ready button and the hint fit between the slots in the middle of the board.</summary>
    private bool MiddleIsFree(Vector2 canvas, float difference, Vector2 offset, float lift)
    {
        if (mPlayersCount == MAX_SEATS)
        {
            return true;
        }

        var centre = mReadyButton.SizeDelta.X / 2;
        var width = SeatPlaces.CornerWidth(canvas.X, SeatCard.WIDTH, centre);
        var ready = new UiRect(-centre, -lift - (mReadyButton.SizeDelta.Y / 2), 2 * centre, mReadyButton.SizeDelta.Y);
        var headerWidth = MathF.Min(HEADER_WIDTH, canvas.X - 40);
        var header = new UiRect(-headerWidth / 2, -lift + HEADER_ABOVE_READY - 35, headerWidth, 70);
        for (var i = 1; i <= 4; i++)
        {
            var card = new Vector2(width, SEAT_HEIGHT * FourSlotShare(canvas, Chat.CORNER_RESERVE));
            var place = FourSlotPlace(i, difference, offset, canvas, card, true);
            var slot = new UiRect(place.X - (card.X / 2), place.Y - (card.Y / 2), card.X, card.Y);
            if (slot.Overlaps(ready) || slot.Overlaps(header))
            {
                return false;
            }
        }

        return true;
    }

    private const float READY_BOTTOM = 20;

    /// <summary>The lowest slots keep clear of the ready button's strip at the bottom.</summary>
    private const float READY_STRIP = 150;

    private const float HEADER_WIDTH = 620;
    private const float HEADER_ABOVE_READY = 105;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private bool IsSlot(int player) => player >= 1 && player <= mPlayersCount;

    private UiToggle PlayToggle(int player) => GetPlayerObject(player).Get<UiToggle>("PlayToggle");

    private UiInputField NameField(int player) => GetPlayerObject(player).Get<UiInputField>("NameInputField");

    private UiButton ColorButton(int player) => GetPlayerObject(player).Get<UiButton>("Color");

    private UiText ReadyText(int player) => GetPlayerObject(player).Get<UiText>("ReadyText");

    private void SetSwatch(int player, Color color)
    {
        var image = ColorButton(player).Get<UiImage>("Image");
        image.Color = color;
        image.Background = color;
    }

    /// <summary>The header goes, the ready button and this slot's name and colour open, the name shows this device's.</summary>
    private void SetOwnControls(int player)
    {
        mHeader.SetActive(false);
        mReadyButton.Interactable = Match.MyParticipant is not { readyToPlay: true };
        NameField(player).Interactable = true;
        ColorButton(player).Interactable = true;
        if (Match.MyParticipant is { } me)
        {
            NameField(player).Text = me.name;
        }
    }

    /// <summary>A slot's switch that may not be used (grey check mark) or may be (black).</summary>
    private static void Freeze(UiToggle toggle, bool frozen) => UiFactory.SetLocked(toggle, frozen);

    /// <summary>Every child but the switch takes the state; the ready mark stays hidden until the slot is ready.</summary>
    private void SetPlayerActive(int player, bool active)
    {
        var slot = GetPlayerObject(player);
        slot.SizeDelta = new Vector2(slot.SizeDelta.X, mSeatShare * (active ? SEAT_HEIGHT : SeatCard.FOLDED_HEIGHT));
        for (var child = 1; child < slot.Children.Count; child++)
        {
            slot.Children[child].SetActive(active);
        }

        slot.Children[^1].SetActive(false);
    }

    /// <summary>The six slots beside the board, each by its seat's yard as the board is drawn, clear of the chat button; none without a board.</summary>
    private Vector2[]? SixSlotPlaces(float raise, Vector2 card)
    {
        var board = mApp.Board;
        if (board.template is not { } template || SeatPlaces.BoardRect(mApp) is not var (min, max))
        {
            return null;
        }

        var canvas = mApp.Canvas;
        var screen = mApp.Screen;
        var seats = template.description.seats.Select(seat => SeatPlaces.ToCanvas(canvas, mApp.MainCamera, seat.home, screen.Width, screen.Height)).ToList();
        var bottom = mApp.UIController.isLandscape ? Chat.CORNER_RESERVE : READY_STRIP;
        return SeatPlaces.ArrangeInRaisedPanel(seats, min, max, canvas.Size, card, raise, bottom, SeatPlaces.TOP_RESERVE);
    }

    /// <summary>How far the ready button sits below the centre, from the board camera's size.</summary>
    private float ReadyButtonLift(bool landscape)
    {
        if (!landscape || mApp.MainCamera.Camera is not { } camera)
        {
            return 0;
        }

        var board = mApp.Board;
        var height = mApp.Screen.Height;
        var size = Game.cameraView == GameController.CameraView.ThreeDimensional ? board.camera3DLandscapeSize : board.camera2DLandscapeSize;
        var s = 3 - (mApp.UIController.bannerHeight / (height / camera.orthographicSize));
        return s * height / (2 * size);
    }

    /// <summary>A slot: the switch first, then the name, the colour button and the ready mark.</summary>
    private UiElement AddSlot(UiElement parent, int player)
    {
        var slot = parent.Add(UiFactory.Card("Player" + Number(player)));
        slot.SizeDelta = new Vector2(SeatCard.WIDTH, SEAT_HEIGHT);
        var play = slot.Add(UiFactory.Toggle("PlayToggle", "सीट " + Number(player), 260, 64));
        play.Anchor(0, 1).At(20, -16, 260, 64);
        play.ValueChanged += _ => PlayToggleClicked(player);
        var name = slot.Add(new UiInputField("NameInputField")
        {
            Placeholder = "नाम",
            CharacterLimit = 16,
            FontSize = UiStyle.SMALL_SIZE + 2,
            TextColor = UiStyle.TextDark,
            Background = UiStyle.Field,
            CornerRadius = 12,
        });
        name.Anchor(0, 1).At(20, -90, 180, 70);
        name.EndEdit += _ => PlayerNameOnEndEdit(player);
        var color = slot.Add(new UiButton("Color") { Background = UiStyle.Field, CornerRadius = 12 });
        color.Anchor(1, 1).At(-20, -90, 70, 70);
        UiFactory.Inset(color.Add(new UiImage("Image", "")), 8, 8, 8, 8);
        color.Click += ChangeMyParticipantColor;
        var ready = slot.Add(UiFactory.Text("ReadyText", READY_TEXT, UiStyle.SMALL_SIZE + 2, true));
        ready.Color = UiStyle.Primary;
        ready.Anchor(0, 0).At(20, 16, 260, 60);
        return slot;
    }
}
