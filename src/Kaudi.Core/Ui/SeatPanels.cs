using System.Globalization;
using System.Numerics;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// One small card per playing seat in the free space beside the board (above and below it in a tall
/// window): the seat's colour and name, how many pieces are at home, on the track and finished, and a
/// bright frame round the seat whose turn it is.
/// </summary>
public sealed class SeatPanels
{
    public static readonly Vector2 SIZE = new(300, 104);

    private const int MAX_SEATS = 6;
    private const float FRAME = 5;

    /// <summary>Room between two cards side by side.</summary>
    private const float GAP = 16;

    /// <summary>The lowest a card gets in a short wide window.</summary>
    private const float MIN_HEIGHT = 72;

    /// <summary>The smallest share of its size the cards' type shrinks to.</summary>
    private const float MIN_TYPE_SHARE = 0.7f;

    /// <summary>Kept free at the bottom for the pass-turn button.</summary>
    public const float BOTTOM_RESERVE = 170;

    /// <summary>Kept free at the top in a wide window: the back button, the turn line and the throw line.</summary>
    public const float TOP_RESERVE_LANDSCAPE = 175;

    /// <summary>Kept free at the top in a tall window: the back button, the turn line, the throw line and a toast under them.</summary>
    public const float TOP_RESERVE_PORTRAIT = 355;

    private readonly KaudiApp mApp;
    private readonly UiElement mRoot;
    private readonly UiElement[] mColours = new UiElement[MAX_SEATS];
    private readonly UiText[] mNames = new UiText[MAX_SEATS];
    private readonly UiText[] mCounts = new UiText[MAX_SEATS];
    private readonly List<int> mPlaying = new(MAX_SEATS);
    private UiRect? mAvoided;

    /// <summary>Holds taken by <see cref="Hold"/> and not yet released.</summary>
    private int mHolds;

    /// <summary>A refresh was asked for while held.</summary>
    private bool mRefreshHeld;

    public SeatPanels(KaudiApp app, UiElement parent)
    {
        mApp = app;
        mRoot = parent.Add(new UiElement("SeatPanels").Stretch());
        for (var seat = 1; seat <= MAX_SEATS; seat++)
        {
            var card = mRoot.Add(new UiElement("Seat" + seat.ToString(CultureInfo.InvariantCulture)) { Background = UiStyle.Card, CornerRadius = UiStyle.CORNER });
            card.SizeDelta = SIZE;
            var inner = card.Add(new UiElement("Inner") { Background = UiStyle.Card, CornerRadius = UiStyle.CORNER - FRAME });
            UiFactory.Inset(inner, FRAME, FRAME, FRAME, FRAME);
            var colour = inner.Add(new UiElement("Colour") { CornerRadius = 16 });
            colour.Anchor(0, 1).At(14, -14, 32, 32);
            var name = inner.Add(UiFactory.Text("Name", "", UiStyle.SMALL_SIZE, true));
            name.Alignment = TextAlignment.Left;
            name.Wrap = false;
            name.ShrinkToFit = true;
            name.Anchor(0, 1).At(56, -4, SIZE.X - 76, 42);
            var counts = inner.Add(UiFactory.Text("Counts", "", UiStyle.SMALL_SIZE - 4));
            counts.Alignment = TextAlignment.Left;
            counts.Anchor(0, 0).At(14, 4, SIZE.X - 34, 40);
            card.SetActive(false);
            mColours[seat - 1] = colour;
            mNames[seat - 1] = name;
            mCounts[seat - 1] = counts;
        }
    }

    public UiElement panel => mRoot;

    /// <summary>The counts line of a seat: pieces at home, on the track, finished.</summary>
    public static string CountsText(int home, int track, int finished) => string.Create(
        CultureInfo.InvariantCulture, $"घर {home} · रास्ता {track} · मंज़िल {finished}");

    /// <summary>
    /// Refreshes wait until the matching <see cref="Release"/>, which does the last one asked for: a
    /// game's start, which changes the turn several times, fills the cards once.
    /// </summary>
    public void Hold() => mHolds++;

    public void Release()
    {
        mHolds--;
        if (mHolds == 0 && mRefreshHeld)
        {
            mRefreshHeld = false;
            Refresh();
        }
    }

    /// <summary>Fills and places the cards for the seats that play; not while a headless run skips frames.</summary>
    public void Refresh()
    {
        if (mHolds > 0)
        {
            mRefreshHeld = true;
            return;
        }

        if (mApp.SkipsFrames || !mRoot.ActiveInHierarchy)
        {
            return;
        }

        var game = mApp.GameController;
        mPlaying.Clear();
        foreach (var player in game.Players)
        {
            if (player.isPlaying)
            {
                mPlaying.Add(player.id);
            }
        }

        for (var i = 0; i < mRoot.Children.Count; i++)
        {
            var card = mRoot.Children[i];
            var player = PlayingSeat(game, i + 1);
            card.SetActive(player is not null);
            if (player is null)
            {
                continue;
            }

            card.Background = player.id == game.CurrentPlayerId && game.gameState == Game.GameController.GameState.Running ? UiStyle.Primary : UiStyle.Card;
            mColours[i].Background = player.color;
            mNames[i].Text = player.playerName;
            var (home, finished, all) = (0, 0, 0);
            foreach (var piece in player.Pieces)
            {
                home += piece.inStartHouse ? 1 : 0;
                finished += piece.inFinishHouse ? 1 : 0;
                all++;
            }

            mCounts[i].Text = CountsText(home, all - home - finished, finished);
        }

        Place(mPlaying);
        HideAvoided();
    }

    private static Rules.Player? PlayingSeat(Game.GameController game, int id)
    {
        foreach (var player in game.Players)
        {
            if (player.isPlaying && player.id == id)
            {
                return player;
            }
        }

        return null;
    }

    /// <summary>
    /// Keeps the cards out from under a panel over them (the move choice): a card the rect covers is
    /// hidden until the panel goes (null) and the cards are filled again.
    /// </summary>
    public void Avoid(UiRect? rect)
    {
        mAvoided = rect;
        if (rect is null)
        {
            Refresh();
            return;
        }

        HideAvoided();
    }

    private void HideAvoided()
    {
        if (mAvoided is not { } avoided)
        {
            return;
        }

        mApp.Canvas.LayOut(mApp.ScreenSize);
        foreach (var card in mRoot.Children)
        {
            var rect = card.Rect;
            if (card.ActiveSelf && rect.x < avoided.xMax && avoided.x < rect.xMax && rect.y < avoided.yMax && avoided.y < rect.yMax)
            {
                card.SetActive(false);
            }
        }
    }

    private void Place(List<int> seats)
    {
        if (mApp.Board.template is not { } template || SeatPlaces.BoardRect(mApp) is not { } board)
        {
            return;
        }

        var canvas = mApp.Canvas;
        var screen = mApp.Screen;
        var homes = seats.Select(id => SeatPlaces.ToCanvas(canvas, mApp.MainCamera, template.description.seats[id - 1].home, screen.Width, screen.Height)).ToList();
        var landscape = canvas.Size.X >= canvas.Size.Y;
        var perSide = (seats.Count + 1) / 2;
        var bottom = BOTTOM_RESERVE + mApp.UIController.bannerOffset.Y;
        // Three a side: narrower in a tall window, lower in a short wide one, so they fit beside the board.
        var size = landscape
            ? new Vector2(SIZE.X, Math.Clamp(((canvas.Size.Y - TOP_RESERVE_LANDSCAPE - bottom - SeatPlaces.MARGIN) / perSide) - GAP, MIN_HEIGHT, SIZE.Y))
            : new Vector2(MathF.Min(SIZE.X, (canvas.Size.X / perSide) - GAP), SIZE.Y);
        var places = SeatPlaces.Arrange(homes, board.min, board.max, canvas.Size, size, bottom, landscape ? TOP_RESERVE_LANDSCAPE : TOP_RESERVE_PORTRAIT);
        for (var i = 0; i < seats.Count; i++)
        {
            var seat = seats[i] - 1;
            mRoot.Children[seat].AnchoredPosition = places[i];
            Resize(seat, size);
        }
    }

    /// <summary>A card smaller than designed keeps its two lines apart with smaller type.</summary>
    private void Resize(int seat, Vector2 size)
    {
        var share = MathF.Max(MathF.Min(size.X / SIZE.X, size.Y / SIZE.Y), MIN_TYPE_SHARE);
        var rows = size.Y / SIZE.Y;
        mRoot.Children[seat].SizeDelta = size;
        mColours[seat].At(14, -14 * rows, 32 * share, 32 * share);
        var name = mNames[seat];
        name.At(56, -4 * rows, size.X - 76, 42 * rows);
        name.FontSize = UiStyle.SMALL_SIZE * share;
        var counts = mCounts[seat];
        counts.At(14, 4 * rows, size.X - 34, 40 * rows);
        counts.FontSize = (UiStyle.SMALL_SIZE - 4) * share;
    }
}
