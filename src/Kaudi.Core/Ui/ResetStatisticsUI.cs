using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The dialog that asks before every statistic is cleared.</summary>
public sealed class ResetStatisticsUI : INavigationScreen
{
    private readonly KaudiApp mApp;

    public ResetStatisticsUI(KaudiApp app)
    {
        mApp = app;
        panel = UiFactory.Dialog("ResetStatisticsPanel", "क्या आप सारे आँकड़े मिटाना चाहते हैं?", "नहीं", "हाँ");
        panel.Get<UiButton>("Dialog/Buttons/NegativeButton").Click += Hide;
        panel.Get<UiButton>("Dialog/Buttons/PositiveButton").Click += Reset;
        app.Canvas.Root.Add(panel);
    }

    public UiElement panel { get; }

    public void Show() => mApp.UIController.screens.Push(this);

    public void Hide() => mApp.UIController.screens.Pop(this);

    public void OnBack() => Hide();

    /// <summary>Clears the figures, in the store too, and shows the emptied screen.</summary>
    public void Reset()
    {
        Hide();
        mApp.Statistics.Reset();
        mApp.StatisticsUI.Fill();
    }
}
