using System.Runtime.CompilerServices;
using Kaudi.Engine;

namespace Kaudi.Core.Services;

/// <summary>
/// The application events. Listeners add themselves while their object is active and remove
/// themselves when it becomes inactive. Each app keeps its own listeners, so several devices in one
/// process do not hear each other. Outside this namespace the name meets System.EventHandler; alias
/// it there (<c>using EventHandler = Kaudi.Core.Services.EventHandler;</c>).
/// </summary>
public static class EventHandler
{
    private static readonly ConditionalWeakTable<EngineApp, Listeners> LISTENERS = [];

    public static event Action<ScreenUtil.Orientation>? onScreenOrientationChanged
    {
        add => Current.orientation += value;
        remove => Current.orientation -= value;
    }

    public static event Action<float, float>? onScreenResolutionChanged
    {
        add => Current.resolution += value;
        remove => Current.resolution -= value;
    }

    public static event Action<bool>? onAdBannerVisibilityChanged
    {
        add => Current.adBanner += value;
        remove => Current.adBanner -= value;
    }

    public static event Action<bool>? onPlayServicesConnectionChanged
    {
        add => Current.playServices += value;
        remove => Current.playServices -= value;
    }

    public static event Action<bool>? onInternetConnectionStatusChanged
    {
        add => Current.internet += value;
        remove => Current.internet -= value;
    }

    private static Listeners Current => LISTENERS.GetValue(KaudiApp.Current, _ => new Listeners());

    public static void ScreenOrientationChanged(ScreenUtil.Orientation orientation) => Current.orientation?.Invoke(orientation);

    public static void ScreenResolutionChanged(float width, float height) => Current.resolution?.Invoke(width, height);

    public static void OnAdBannerVisibilityChanged(bool visible) => Current.adBanner?.Invoke(visible);

    public static void OnPlayServicesConnectionChanged(bool connected) => Current.playServices?.Invoke(connected);

    public static void InternetConnectionStatusChanged(bool isConnected) => Current.internet?.Invoke(isConnected);

    private sealed class Listeners
    {
        public Action<ScreenUtil.Orientation>? orientation;
        public Action<float, float>? resolution;
        public Action<bool>? adBanner;
        public Action<bool>? playServices;
        public Action<bool>? internet;
    }
}
