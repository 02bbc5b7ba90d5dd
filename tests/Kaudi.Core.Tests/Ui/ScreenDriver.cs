/*
 * Wraps a headless KaudiApp for interface tests. The constructor builds the app from a preference
 * store, a fixed screen, a seeded random source and an offline HTTP client unless another is
 * given, then ticks once so that the first frame has passed before a test looks at it. Direct work
 * on the app goes through App.Enter, while input, clicks and resizing end in a tick of 1/60 second
 * so that their effect shows.
 */
using System.Numerics;
using Kaudi.Engine;
using Kaudi.Engine.Input;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Storage;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

/// <summary>Drives a headless app by element paths, as a user would with the mouse.</summary>
internal sealed class ScreenDriver
{
    /// <summary>
    /// The cast to IPrefsBackend makes the call bind to the other constructor; without it this one
    /// would call itself.
    /// </summary>
    public ScreenDriver(int width = 1280, int height = 720, MemoryPrefsBackend? prefs = null, float dpi = 96, int seed = 0, IHttpClient? http = null, string? dataDirectory = null)
        : this((IPrefsBackend?)prefs ?? new MemoryPrefsBackend(), width, height, dpi, seed, http, dataDirectory)
    {
    }

    public ScreenDriver(IPrefsBackend backend, int width = 1280, int height = 720, float dpi = 96, int seed = 0, IHttpClient? http = null, string? dataDirectory = null)
    {
        Backend = backend;
        Screen = new FixedScreen(width, height, dpi);
        App = KaudiApp.Create(new EngineServices
        {
            Prefs = backend,
            Screen = Screen,
            Shell = Shell,
            Random = new SeededRandom(seed),
            Http = http ?? new OfflineHttpClient(),
            DataDirectory = dataDirectory,
        });
        App.Tick(1f / 60);
    }

    public KaudiApp App { get; }

    public IPrefsBackend Backend { get; }

    /// <summary>
    /// Throws InvalidCastException when the driver was built on another kind of backend, so use
    /// Backend in such tests.
    /// </summary>
    public MemoryPrefsBackend Prefs => (MemoryPrefsBackend)Backend;

    public FixedScreen Screen { get; }

    public HeadlessShell Shell { get; } = new();

    /// <summary>Clicks an element and lets a frame pass; fails the test when the click cannot be made.</summary>
    public void Click(string path)
    {
        using (App.Enter())
        {
            // TryClick returns null on success and something else when the click is refused, which
            // then appears in the failed assertion.
            Assert.Null(App.Canvas.TryClick(path));
        }

        App.Tick(1f / 60);
    }

    /// <summary>Presses and releases the mouse over an element, whether it is interactable or not.</summary>
    public void ClickAt(string path)
    {
        // A frame passes first, so that the element's centre is taken from the current layout.
        App.Tick(1f / 60);
        var element = Find(path);
        App.Tick(1f / 60, InputState.Click(App.Canvas.ScreenCenterOf(element)));
    }

    public void Press(Key key) => App.Tick(1f / 60, InputState.Press(key));

    public UiElement Find(string path) => App.Canvas.Find(path) ?? throw new InvalidOperationException("no element " + path);

    public T Get<T>(string path) where T : UiElement => (T)Find(path);

    /// <summary>
    /// A path that matches nothing counts as not visible, so a false answer does not prove that the
    /// element exists.
    /// </summary>
    public bool Visible(string path) => App.Canvas.Find(path)?.ActiveInHierarchy ?? false;

    public void Resize(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        App.Tick(1f / 60);
    }

    public T Run<T>(Func<T> action)
    {
        using (App.Enter())
        {
            return action();
        }
    }

    public void Run(Action action)
    {
        using (App.Enter())
        {
            action();
        }
    }

    public static Vector2 Size(UiElement element) => new(element.Rect.width, element.Rect.height);
}
