using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Core.Ui;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;

namespace Kaudi.Core;

/// <summary>
/// The game: one instance of every manager and screen over the engine's frame loop. Each manager's
/// static <c>Instance</c> resolves through <see cref="Current"/>, the app ticking on this thread.
/// </summary>
public sealed class KaudiApp : EngineApp
{
    private readonly List<ErrorReport> mErrors = [];

    private KaudiApp(EngineServices services)
        : base(services)
    {
        using var scope = Enter();
        UIController = new UIController(this);
        GameController = new GameController();
        GameUI = new GameUI(this);
        Canvas.Root.Add(GameUI.panel);
        Toast = new Toast(this);
        Canvas.Root.Add(Toast.panel);
        AddUpdate(Toast);
        Log.MessageLogged += OnLogMessage;
        if (services.Prefs.ReadProblem is { } problem)
        {
            Error.Report("Prefs", "Read", problem, false);
        }
    }

    public static KaudiApp Current =>
        CurrentEngine as KaudiApp ?? throw new InvalidOperationException("no Kaudi app is current on this thread");

    public UIController UIController { get; }

    public GameController GameController { get; }

    public GameUI GameUI { get; }

    public Toast Toast { get; }

    /// <summary>Every error report made in this app so far.</summary>
    public IReadOnlyList<ErrorReport> Errors => mErrors;

    /// <summary>Raised for each error report as it is made.</summary>
    public event Action<ErrorReport>? ErrorReported;

    /// <summary>Builds every manager and screen without a window; a fresh in-memory store by default.</summary>
    public static KaudiApp CreateHeadless(int seed = 0, IPrefsBackend? prefs = null) =>
        Create(new EngineServices
        {
            Prefs = prefs ?? new MemoryPrefsBackend(),
            Random = new SeededRandom(seed),
        });

    /// <summary>Builds the app over the given platform services (the desktop host passes its own).</summary>
    public static KaudiApp Create(EngineServices services) => new(services);

    internal void AddError(ErrorReport report)
    {
        mErrors.Add(report);
        ErrorReported?.Invoke(report);
    }

    private void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Exception || (type == LogType.Error && !message.Contains("Internal error", StringComparison.Ordinal)))
        {
            AddError(new ErrorReport("", "", type == LogType.Error ? "[LogType-Error]\r\n" + message : message, false));
        }
    }
}
