using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>The dialog that asks which friends, by user name, to invite to an online room.</summary>
public sealed class OnlineInviteUI : INavigationScreen
{
    public const int NAMES_LIMIT = 200;

    private static readonly char[] SEPARATORS = [',', ' ', ';'];

    private readonly KaudiApp mApp;
    private readonly UiInputField mNames;
    private Action<IReadOnlyList<string>?>? mAnswer;
    private int mMaxFriends;

    public OnlineInviteUI(KaudiApp app)
    {
        mApp = app;
        (panel, var card) = DialogFields.TitledCard("OnlineInvitePanel", 540, "दोस्तों को बुलाएँ", "दोस्तों के उपयोगकर्ता नाम, कॉमा से अलग");
        mNames = card.Add(DialogFields.Field("NamesInputField", "जैसे: आशा, रवि", NAMES_LIMIT));
        mNames.Anchor(0.5f, 1).At(0, -200, 820, 100);
        var buttons = DialogFields.Buttons(card, "रद्द करें", "आमंत्रित करें");
        buttons.Get<UiButton>("NegativeButton").Click += OnBack;
        buttons.Get<UiButton>("PositiveButton").Click += Submit;
        UiFactory.FitToCanvasWidth(card);
        app.Canvas.Root.Add(panel);
    }

    public UiElement panel { get; }

    /// <summary>The names a typed line holds: split at commas, spaces and semicolons, each once, in order.</summary>
    public static IReadOnlyList<string> Names(string text) =>
        text.Split(SEPARATORS, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct(StringComparer.Ordinal).ToList();

    /// <summary>Opens the dialog; the answer is the names (1 to <paramref name="maxFriends"/>) or null when the player gives up.</summary>
    public void Ask(int maxFriends, Action<IReadOnlyList<string>?> answer)
    {
        mAnswer = answer;
        mMaxFriends = maxFriends;
        mApp.UIController.screens.Push(this);
        panel.SetAsLastSibling();
        mApp.Canvas.Focus(mNames);
    }

    public void OnBack() => Close(null);

    private void Submit()
    {
        var names = Names(mNames.Text);
        if (names.Count == 0 || names.Count > mMaxFriends)
        {
            mApp.Toast.Show($"1 से {mMaxFriends} नाम लिखें", Toast.DURATION_SHORT);
            return;
        }

        Close(names);
    }

    private void Close(IReadOnlyList<string>? names)
    {
        var answer = mAnswer;
        mAnswer = null;
        mApp.UIController.screens.Pop(this);
        answer?.Invoke(names);
    }
}
