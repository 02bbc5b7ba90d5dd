using System.Numerics;
using Kaudi.Core.Game;
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Ui;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Ui;

/// <summary>
/// One canvas for all screens; exactly one full-screen panel is shown at a time. Owns the canvas
/// set-up, the back rule and the re-layout of the screens when the window changes its shape.
/// </summary>
/// <remarks>
/// The screens are laid out for a reference resolution of 1080 × 1920 canvas units in portrait
/// (1920 × 1080 in landscape): a full-HD phone, so one canvas unit is one pixel there. Large and
/// small screens switch to the references below; the scale is the mean of the width and height
/// ratios to the reference, in the orientation of the window.
/// </remarks>
public sealed class UIController : FrameUpdate
{
    private const float LARGE_DEVICE_INCHES = 7;
    private const int LARGE_DEVICE_PIXELS = 1000;
    private const float LARGE_REFERENCE_MEAN = 1802;
    private const float SMALL_REFERENCE_MEAN = 1312;

    private readonly KaudiApp mApp;
    private Vector2 mScreenSize;
    private bool mLandscape;

    public UIController(KaudiApp app)
        : base(true)
    {
        mApp = app;
        SetUpCanvas();
    }

    public static UIController Instance => KaudiApp.Current.UIController;

    /// <summary>The reference resolution the screens are laid out for, in portrait terms.</summary>
    public static Vector2 sceneReferenceResolution => new(1080, 1920);

    public static Vector2 largeReferenceResolution => new(1556, 2048);

    public static Vector2 smallReferenceResolution => new(1012, 1792);

    public UiCanvas canvas => mApp.Canvas;

    /// <summary>The full-screen screen and the dialogs over it; the topmost gets back.</summary>
    public ScreenStack screens { get; } = new();

    public UiElement? activePanel => screens.Base?.panel;

    /// <summary>The canvas's reference resolution in canvas units, in portrait terms (x = width).</summary>
    public Vector2 canvasReferenceResolution { get; private set; } = sceneReferenceResolution;

    /// <summary>Ratio between the scene's reference resolution and the one chosen for this screen.</summary>
    public float canvasReferenceDifference { get; private set; } = 1;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float canvasScaler => ScaleOf(canvasReferenceResolution, mApp.Screen.Width, mApp.Screen.Height);

    /// <summary>The window is at least as wide as it is high.</summary>
    public bool isLandscape => mLandscape;

    /// <summary>Height of the advertising banner in screen pixels, 0 while none is shown.</summary>
    public float bannerHeight => mApp.Ads.bannerVisible ? mApp.Ads.BannerHeight : 0;

    /// <summary>How far screens raise their bottom edge to stay above the advertising banner.</summary>
    public Vector2 bannerOffset => new(0, bannerHeight / canvasScaler);

    /// <summary>Raised after the canvas was set up anew or the orientation turned: screens lay out again.</summary>
    public event Action? LayoutChanged;

    /// <summary>Shows the main menu as the first screen.</summary>
    public void Start()
    {
        EventHandler.onScreenOrientationChanged += _ => LayoutChanged?.Invoke();
        EventHandler.onAdBannerVisibilityChanged += _ => OnBannerChanged();
        mApp.GameController.gameState = GameController.GameState.Menu;
        mApp.MainMenuUI.Show();
    }

    /// <summary>Hides the active full-screen screen and shows <paramref name="screen"/> instead.</summary>
    public void ShowPanel(INavigationScreen screen) => screens.Replace(screen);

    /// <summary>The back rule of the system back key and every on-screen back button: the topmost screen decides.</summary>
    public void OnBackButtonClicked() => screens.Back();

    public override void Update()
    {
        if (mApp.Input.BackPressed)
        {
            OnBackButtonClicked();
        }

        if (mApp.ScreenSize != mScreenSize)
        {
            var landscape = mLandscape;
            var reference = canvasReferenceResolution;
            SetUpCanvas();
            if (landscape != mLandscape || reference != canvasReferenceResolution)
            {
                LayoutChanged?.Invoke();
            }
        }

        if (!mApp.SkipsFrames)
        {
            mApp.Canvas.LayOut(mApp.ScreenSize);
        }
    }

    /// <summary>
    /// The reference resolution for a screen and the ratio the screens divide computed positions by:
    /// larger than 7 inches with both sides above 1000 pixels is a large device, smaller than 7 inches
    /// with both sides below 1000 pixels a small one; any other keeps the scene's reference.
    /// </summary>
    public static (Vector2 resolution, float difference) ChooseReference(int width, int height, float dpi)
    {
        var scene = sceneReferenceResolution;
        var mean = (scene.X + scene.Y) / 2;
        var inches = DiagonalInches(width, height, dpi);
        if (inches > LARGE_DEVICE_INCHES && width > LARGE_DEVICE_PIXELS && height > LARGE_DEVICE_PIXELS)
        {
            return (largeReferenceResolution, mean / LARGE_REFERENCE_MEAN);
        }

        if (inches < LARGE_DEVICE_INCHES && width < LARGE_DEVICE_PIXELS && height < LARGE_DEVICE_PIXELS)
        {
            return (smallReferenceResolution, mean / SMALL_REFERENCE_MEAN);
        }

        return (scene, 1);
    }

    /// <summary>Screen pixels per canvas unit for a portrait-terms reference in the screen's orientation.</summary>
    public static float ScaleOf(Vector2 reference, int width, int height)
    {
        var oriented = Oriented(reference, width >= height);
        return ((width / oriented.X) + (height / oriented.Y)) / 2;
    }

    private static Vector2 Oriented(Vector2 reference, bool landscape) => landscape ? new Vector2(reference.Y, reference.X) : reference;

    private static float DiagonalInches(int width, int height, float dpi) =>
        dpi <= 0 ? 0 : MathF.Sqrt((width * width) + (height * height)) / dpi;

    /// <summary>The stored interface size as a factor: 1.5 makes every screen half as large again.</summary>
    public float interfaceScale => SettingsKeys.InterfaceScale.Read(mApp.Prefs) / 100f;

    /// <summary>Lays the canvas and every screen out again for the stored interface size.</summary>
    public void ApplyInterfaceScale()
    {
        SetUpCanvas();
        LayoutChanged?.Invoke();
    }

    /// <summary>The screens lay out again around the banner; the toast stands at the top, clear of it.</summary>
    private void OnBannerChanged() => LayoutChanged?.Invoke();

    /// <summary>
    /// Chooses the reference for the window's size and density and makes the canvas scale by the
    /// mean of the two ratios (the canvas itself interpolates on a log scale, so the weight is solved for).
    /// </summary>
    private void SetUpCanvas()
    {
        var screen = mApp.Screen;
        mScreenSize = mApp.ScreenSize;
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        mLandscape = screen.Width >= screen.Height;
        (canvasReferenceResolution, canvasReferenceDifference) = ChooseReference(screen.Width, screen.Height, screen.Dpi);
        canvasReferenceResolution /= interfaceScale;
        var oriented = Oriented(canvasReferenceResolution, mLandscape);
        var a = screen.Width / oriented.X;
        var b = screen.Height / oriented.Y;
        mApp.Canvas.ReferenceResolution = oriented;
        mApp.Canvas.MatchWidthOrHeight = MathF.Abs(a - b) < 1e-6f ? 0.5f : MathF.Log((a + b) / (2 * a)) / MathF.Log(b / a);
        mApp.Canvas.LayOut(mApp.ScreenSize);
    }
}
