using System.Globalization;
using Kaudi.Core.Replays;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The bar of a replay over the game screen: step back, pause or play, step forward, the speed and
/// the step shown; back leaves the replay for the main menu.
/// </summary>
public sealed class ReplayUI : INavigationScreen
{
    public const string PAUSE_TEXT = "रोकें";
    public const string PLAY_TEXT = "चलाएँ";

    private const float BAR_WIDTH = 1000;
    private const float BAR_HEIGHT = 110;
    private const float BAR_BOTTOM = 30;
    private const float BUTTON_WIDTH = 170;

    /// <summary>The least room the step count keeps at the bar's right end.</summary>
    private const float STEP_TEXT_WIDTH = 160;

    private readonly KaudiApp mApp;
    private readonly UiElement mBar;
    private readonly UiButton mPause;
    private readonly UiButton mSpeed;
    private readonly UiText mStep;

    public ReplayUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Overlay("ReplayPanel");
        mBar = panel.Add(UiFactory.Card("Bar"));
        var back = mBar.Add(UiFactory.Button("StepBackButton", "पीछे", false, UiStyle.SMALL_SIZE));
        mPause = mBar.Add(UiFactory.Button("PauseButton", PAUSE_TEXT, true, UiStyle.SMALL_SIZE));
        var forward = mBar.Add(UiFactory.Button("StepForwardButton", "आगे", false, UiStyle.SMALL_SIZE));
        mSpeed = mBar.Add(UiFactory.Button("SpeedButton", "", false, UiStyle.SMALL_SIZE));
        mStep = mBar.Add(UiFactory.Text("StepText", "", UiStyle.SMALL_SIZE - 4));
        var controller = app.Replay;
        back.Click += controller.StepBack;
        mPause.Click += controller.TogglePause;
        forward.Click += controller.StepForward;
        mSpeed.Click += () =>
        {
            if (controller.speed >= ReplayController.SPEEDS[^1])
            {
                while (controller.speed > ReplayController.SPEEDS[0])
                {
                    controller.Slower();
                }
            }
            else
            {
                controller.Faster();
            }
        };
        controller.Changed += Refresh;
        app.Canvas.Root.Add(panel);
        LayOut();
        app.UIController.LayoutChanged += LayOut;
        panel.SetActive(false);
    }

    public UiElement panel { get; }

    /// <summary>"चाल" with the steps made and the steps of the log, as shown.</summary>
    public string stepText => mStep.Text;

    /// <summary>Plays <paramref name="log"/> on the board, from its first step.</summary>
    public void Play(GameLog log)
    {
        mApp.Fireworks.StopFirework();
        mApp.Replay.Start(log);
        mApp.UIController.screens.Push(this);
        mApp.GameUI.KeepRoomBelow(BAR_BOTTOM + BAR_HEIGHT + 10);
        LayOut();
        Refresh();
    }

    public void Hide()
    {
        mApp.UIController.screens.Pop(this);
        mApp.GameUI.KeepRoomBelow(0);
    }

    /// <summary>Leaves the replay for the main menu.</summary>
    public void OnBack()
    {
        Hide();
        mApp.Toast.Clear();
        mApp.Replay.Stop();
        mApp.QuitToMainMenuUI.QuitToMainMenu();
    }

    private void Refresh()
    {
        var controller = mApp.Replay;
        mPause.Get<UiText>("Text").Text = controller.isPaused ? PLAY_TEXT : PAUSE_TEXT;
        mSpeed.Get<UiText>("Text").Text = "गति ×" + controller.speed.ToString(CultureInfo.InvariantCulture);
        mStep.Text = controller.player is { } replay
            ? "चाल " + replay.Step.ToString(CultureInfo.InvariantCulture) + " / " + replay.StepCount.ToString(CultureInfo.InvariantCulture)
            : "";
    }

    /// <summary>A bar at the bottom, over the banner; in a wide window clear of the result card's column.</summary>
    private void LayOut()
    {
        var canvas = mApp.Canvas.Size;
        var bottom = BAR_BOTTOM + mApp.UIController.bannerOffset.Y;
        if (mApp.UIController.isLandscape)
        {
            // In the middle, or further right where that keeps the result card's column free.
            var wide = MathF.Min(BAR_WIDTH, canvas.X - GameUI.RESULT_COLUMN - 20);
            mBar.Anchor(0, 0).At(MathF.Max((canvas.X - wide) / 2, GameUI.RESULT_COLUMN), bottom, wide, BAR_HEIGHT);
        }
        else
        {
            mBar.Anchor(0.5f, 0).At(0, bottom, MathF.Min(BAR_WIDTH, canvas.X - 40), BAR_HEIGHT);
        }

        var width = mBar.SizeDelta.X;

        var button = MathF.Min(BUTTON_WIDTH, (width - 80 - STEP_TEXT_WIDTH) / 4);
        mBar.Find("StepBackButton")!.Anchor(0, 0.5f).At(15, 0, button, BAR_HEIGHT - 24);
        mPause.Anchor(0, 0.5f).At(15 + button + 10, 0, button, BAR_HEIGHT - 24);
        mBar.Find("StepForwardButton")!.Anchor(0, 0.5f).At(15 + (2 * (button + 10)), 0, button, BAR_HEIGHT - 24);
        mSpeed.Anchor(0, 0.5f).At(15 + (3 * (button + 10)), 0, button, BAR_HEIGHT - 24);
        mStep.Anchor(1, 0.5f).At(-15, 0, width - (4 * (button + 10)) - 40, BAR_HEIGHT - 24);
    }
}
