/*
 * Tests the toast queue against the app's simulated clock. Toasts shown one after another wait for
 * their turn, while a forced one replaces the current toast at once and the waiting ones come
 * after it.
 */
using Kaudi.Core.Ui;

namespace Kaudi.Core.Tests.Ui;

public class ToastTests
{
    [Fact]
    public void QueuedToastsFollowEachOtherForTheirDurations()
    {
        var app = KaudiApp.CreateHeadless();
        var toast = app.Toast;
        toast.Show("one", Toast.DURATION_SHORT);
        toast.Show("two", Toast.DURATION_LONG);
        toast.Show("three", Toast.DURATION_SHORT);
        var shown = new List<(string Text, double From)>();
        // Runs 600 frames, or ten seconds, which outlasts the 2 + 3.5 + 2 = 7.5 seconds of toasts,
        // so the queue is empty at the end.
        for (var frame = 0; frame < 60 * 10; frame++)
        {
            // Records the time at which a new text first appears; neighbouring toasts must
            // therefore have different texts.
            if (toast.isShowing && (shown.Count == 0 || shown[^1].Text != toast.text))
            {
                shown.Add((toast.text, app.Clock.time));
            }

            app.Tick(1f / 60);
        }

        Assert.Equal(["one", "two", "three"], shown.Select(s => s.Text));
        // A toast's duration is the gap to the next one's start, with 0.05 seconds, or three
        // frames, of tolerance.
        Assert.Equal(2.0, shown[1].From - shown[0].From, 0.05);
        Assert.Equal(3.5, shown[2].From - shown[1].From, 0.05);
        Assert.False(toast.isShowing);
        Assert.False(toast.panel.ActiveSelf);
    }

    [Fact]
    public void AForcedToastCutsInAndTheQueuedOnesFollowIt()
    {
        var app = KaudiApp.CreateHeadless();
        var toast = app.Toast;
        toast.Show("one", Toast.DURATION_LONG);
        toast.Show("two", Toast.DURATION_SHORT);
        app.Advance(1);
        toast.Show("urgent", Toast.DURATION_SHORT, true);
        Assert.Equal("urgent", toast.text);
        // The checks at 1.9 and 2.1 seconds bracket the two-second duration. The toast that was
        // cut off does not return; the queued one follows.
        app.Advance(1.9f);
        Assert.Equal("urgent", toast.text);
        app.Advance(0.2f);
        Assert.Equal("two", toast.text);
        app.Advance(2.1f);
        Assert.False(toast.isShowing);
    }
}
