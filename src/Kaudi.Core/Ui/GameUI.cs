using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The overlay of a running game: turn line, pass-turn button, back button and the result.</summary>
public sealed class GameUI
{
    private readonly UiText mPlayerTurnText;
    private readonly UiButton mPassTurnButton;
    private readonly UiElement mResultPanel;
    private readonly UiText mGameResult;
    private readonly UiButton mRematchButton;
    private readonly UiText mWaitingText;

    public GameUI(KaudiApp app)
    {
        panel = new UiElement("GamePanel").Stretch();
        mPlayerTurnText = panel.Add(new UiText("PlayerTurnText"));
        mPlayerTurnText.Anchor(0.5f, 1).At(0, -115, 1400, 200);
        mPassTurnButton = panel.Add(new UiButton("PassTurnButton"));
        mPassTurnButton.Anchor(1, 0).At(-40, 40, 260, 110);
        mPassTurnButton.Add(new UiText("Text", "चाल छोड़ें")).Stretch();
        var back = panel.Add(new UiButton("BackButton"));
        back.Anchor(0, 1).At(30, -30, 110, 110);
        mResultPanel = panel.Add(new UiElement("ResultPanel").Stretch());
        mGameResult = mResultPanel.Add(new UiText("GameResult"));
        mGameResult.At(0, 120, 1200, 200);
        mRematchButton = mResultPanel.Add(new UiButton("RematchButton"));
        mRematchButton.At(0, -80, 420, 130);
        mRematchButton.Add(new UiText("Text", "फिर से खेलें")).Stretch();
        mWaitingText = mResultPanel.Add(new UiText("WaitingText"));
        mWaitingText.At(0, -230, 1000, 100);
        mPassTurnButton.Click += () => app.GameController.PassTurn();
        mRematchButton.Click += Rematch;
        panel.SetActive(false);
        mResultPanel.SetActive(false);
    }

    public static GameUI Instance => KaudiApp.Current.GameUI;

    public UiElement panel { get; }

    public string playerTurnText => mPlayerTurnText.Text;

    public void Show()
    {
        UIController.Instance.ShowPanel(panel);
        mResultPanel.SetActive(false);
        mPassTurnButton.SetActive(false);
    }

    public void SetPlayerTurnText(string infoText) => mPlayerTurnText.Text = infoText;

    public void SetPassTurnButtonVisibility(bool visible) => mPassTurnButton.SetActive(visible);

    public bool GetPassTurnButtonVisibility() => mPassTurnButton.ActiveSelf;

    public void DisplayResult(string result)
    {
        mGameResult.Text = result;
        mResultPanel.SetActive(true);
        mRematchButton.Interactable = true;
        mWaitingText.SetActive(false);
    }

    public void HideResult() => mResultPanel.SetActive(false);

    public bool resultVisible => mResultPanel.ActiveInHierarchy;

    public string resultText => mGameResult.Text;

    public void Rematch() => KaudiApp.Current.GameController.Rematch();
}
