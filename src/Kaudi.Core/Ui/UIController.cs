using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>One canvas for all screens; exactly one full-screen panel is shown at a time.</summary>
public sealed class UIController(KaudiApp app)
{
    private UiElement? mActivePanel;

    public static UIController Instance => KaudiApp.Current.UIController;

    public UiCanvas canvas => app.Canvas;

    public UiElement? activePanel => mActivePanel;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float canvasScaler => app.Canvas.ScaleFactor;

    public float canvasReferenceDifference { get; set; } = 1;

    /// <summary>Hides the active full-screen panel and shows <paramref name="panel"/> instead.</summary>
    public void ShowPanel(UiElement panel)
    {
        if (mActivePanel is not null && mActivePanel != panel)
        {
            mActivePanel.SetActive(false);
        }

        mActivePanel = panel;
        panel.SetActive(true);
    }
}
