using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// The dice's commitment in a game on one device: its first digits in the throw line until the first
/// throw and as the log's first line, and a button in the log's title row that copies all of it.
/// </summary>
public sealed class DiceCommitmentUI
{
    public const string LABEL = "पासों की प्रतिबद्धता: ";

    private readonly KaudiApp mApp;

    public DiceCommitmentUI(KaudiApp app, GameLogUI log)
    {
        mApp = app;
        copyButton = log.panel.Add(UiFactory.Button("CopyCommitmentButton", "कॉपी करें", false, UiStyle.SMALL_SIZE - 2));
        copyButton.Anchor(1, 1).At(-20, -15, GameLogUI.TITLE_BUTTON_ROOM - 20, 60);
        copyButton.Click += Copy;
    }

    public UiButton copyButton { get; }

    /// <summary>The label and the commitment's first digits; empty for a game of several devices, whose dice come from the host.</summary>
    public string text => mApp.GameController.gameType == Game.GameController.GameType.Singleplayer
        ? LABEL + mApp.DiceController.Stream.ShortCommitment
        : "";

    /// <summary>Shows the copy button in a game on one device.</summary>
    public void Show() => copyButton.SetActive(text.Length > 0);

    public void Copy() => mApp.Services.Shell.CopyToClipboard(mApp.DiceController.Stream.Commitment);
}
