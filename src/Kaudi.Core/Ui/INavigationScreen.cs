using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>A screen or dialog on the screen stack: its root panel and what back does while it is on top.</summary>
public interface INavigationScreen
{
    UiElement panel { get; }

    /// <summary>The system back key or an on-screen back button, while this screen is the topmost.</summary>
    void OnBack();
}
