/*
 * Exercises the static EventHandler, whose listeners belong to the app that is current when they
 * subscribe. Every subscription and raise therefore happens inside an AppScope. One test covers
 * delivery and removal within one app, the other switches between two apps to show that their
 * listeners stay apart.
 */
using Kaudi.Core.Services;
using EventHandler = Kaudi.Core.Services.EventHandler;

namespace Kaudi.Core.Tests.Services;

public class EventHandlerTests
{
    [Fact]
    public void EachListenerHearsEveryEventOnceUntilItRemovesItself()
    {
        var app = KaudiApp.CreateHeadless();
        using var scope = new AppScope(app);
        var heard = new List<string>();
        // Kept in a variable because the removal below needs an equal delegate; a second lambda
        // with the same text would not match.
        Action<bool> banner = v => heard.Add("banner " + v);
        Action<bool> services = v => heard.Add("services " + v);
        EventHandler.onAdBannerVisibilityChanged += banner;
        EventHandler.onPlayServicesConnectionChanged += services;
        EventHandler.onScreenResolutionChanged += (w, h) => heard.Add("size " + w + "x" + h);

        EventHandler.OnAdBannerVisibilityChanged(true);
        EventHandler.OnPlayServicesConnectionChanged(false);
        EventHandler.ScreenResolutionChanged(800, 600);
        EventHandler.onAdBannerVisibilityChanged -= banner;
        EventHandler.OnAdBannerVisibilityChanged(false);
        // Nobody listens for orientation here, so raising the event must simply do nothing.
        EventHandler.ScreenOrientationChanged(ScreenUtil.Orientation.Portrait);

        Assert.Equal(["banner True", "services False", "size 800x600"], heard);
    }

    [Fact]
    public void ListenersOfOneDeviceDoNotHearAnother()
    {
        var first = KaudiApp.CreateHeadless();
        var second = KaudiApp.CreateHeadless();
        var heard = new List<bool>();
        using (new AppScope(first))
        {
            EventHandler.onInternetConnectionStatusChanged += heard.Add;
        }

        using (new AppScope(second))
        {
            EventHandler.InternetConnectionStatusChanged(true);
        }

        using (new AppScope(first))
        {
            EventHandler.InternetConnectionStatusChanged(false);
        }

        // Only the false raised under the first app arrives; the true raised under the second
        // finds no listener.
        Assert.Equal([false], heard);
    }
}
