/*
 * Checks that an exception thrown by code the engine calls is logged while the frame loop carries
 * on. A test builds a TestApp, subscribes to its log through Logged before anything can throw, and
 * puts a failing piece beside a healthy one. Advance or Tick then moves time, and the test
 * compares the logged messages with what the healthy piece still did. The nested iterators and
 * CallingUpdate are the small pieces of work that throw or count.
 */
using Kaudi.Engine.Platform;
using Kaudi.Engine.Sequencing;

namespace Kaudi.Engine.Tests.Sequencing;

public class FaultTests
{
    public enum Where
    {
        BeforeTheFirstWait,
        AfterAWait,
        InACondition,
        InAnAnimationStep,
    }

    [Theory]
    [InlineData(Where.BeforeTheFirstWait)]
    [InlineData(Where.AfterAWait)]
    [InlineData(Where.InACondition)]
    [InlineData(Where.InAnAnimationStep)]
    public void AnExceptionOfASequenceEndsThatSequenceGoesToTheLogAndTheOthersGoOn(Where where)
    {
        var app = new TestApp();
        var logged = Logged(app);
        var ticks = 0;
        app.Sequencer.Start(Counter(() => ticks++));
        // With BeforeTheFirstWait the throw happens inside this call, because Start runs a
        // sequence up to its first wait. The exception must therefore be caught there too and not
        // reach the test.
        app.Sequencer.Start(Failing(where));
        app.Advance(1);

        var (message, stackTrace, type) = Assert.Single(logged);
        Assert.Equal("InvalidOperationException: broken " + where, message);
        Assert.Equal(LogType.Exception, type);
        Assert.Contains("FaultTests", stackTrace, StringComparison.Ordinal);
        // Counter loops without end, so the one sequence left is Counter and the failed one has
        // been removed.
        Assert.Equal(1, app.Sequencer.Count);
        Assert.True(ticks > 30);

        static IEnumerator<Wait> Failing(Where where)
        {
            var broken = new InvalidOperationException("broken " + where);
            switch (where)
            {
                case Where.BeforeTheFirstWait:
                    throw broken;
                case Where.AfterAWait:
                    yield return Wait.Seconds(0.25);
                    throw broken;
                case Where.InACondition:
                    yield return Wait.Until(() => throw broken);
                    break;
                default:
                    // Progress passes 0.2 after about 0.1 s of the 0.5 s, so the exception comes
                    // from the step callback and not from the iterator body.
                    yield return Wait.Tween(0.5, p => { if (p > 0.2f) { throw broken; } });
                    break;
            }
        }
    }

    [Fact]
    public void AnExceptionOfAFrameUpdateOrOfAClickGoesToTheLogAndTheFrameGoesOn()
    {
        var app = new TestApp();
        var logged = Logged(app);
        var later = 0;
        app.AddUpdate(new CallingUpdate(() => throw new ArgumentException("update")));
        app.AddUpdate(new CallingUpdate(() => later++));
        var button = new Kaudi.Engine.Ui.UiButton("Button") { RaycastTarget = true };
        button.Stretch();
        button.Click += () => throw new FormatException("click");
        app.Canvas.Root.Add(button);
        var ran = false;
        app.Sequencer.Start(After(() => ran = true));

        app.Tick(1f / 60, Kaudi.Engine.Input.InputState.Click(new System.Numerics.Vector2(100, 100)));
        app.Tick(1f / 60);

        // The click exists in the first tick only, while the failing update throws in both, which
        // makes three messages. Their order also fixes that clicks are handled before the updates
        // of the same frame.
        Assert.Equal(["FormatException: click", "ArgumentException: update", "ArgumentException: update"], logged.Select(l => l.Message));
        // The second update stands behind the throwing one and must still run in both frames.
        Assert.Equal(2, later);
        Assert.True(ran);
    }

    private static List<(string Message, string StackTrace, LogType Type)> Logged(TestApp app)
    {
        var logged = new List<(string, string, LogType)>();
        app.Log.MessageLogged += (m, s, t) => logged.Add((m, s, t));
        return logged;
    }

    private static IEnumerator<Wait> Counter(Action tick)
    {
        while (true)
        {
            tick();
            yield return Wait.Frame;
        }
    }

    private static IEnumerator<Wait> After(Action done)
    {
        yield return Wait.Frame;
        done();
    }

    private sealed class CallingUpdate(Action update) : FrameUpdate
    {
        public override void Update() => update();
    }
}
