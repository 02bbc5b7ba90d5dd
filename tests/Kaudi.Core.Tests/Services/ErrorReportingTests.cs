/*
 * Checks the path of an error report from Error.Report, a log entry or an uncaught exception to a
 * post to the service, and through stored preferences when that post fails. Creating an app sends
 * a connection test, and stored reports are resent only after it succeeds. Calling Create again
 * within a test stands for a restart, because the preferences and the HTTP fake are shared.
 * Requests wait until they are answered by hand, unless AutoAnswer is set.
 */
using Kaudi.Core.Services;
using Kaudi.Engine;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Sequencing;
using Kaudi.Engine.Storage;

namespace Kaudi.Core.Tests.Services;

public class ErrorReportingTests
{
    private const string ERROR_ADDRESS = "http://127.0.0.1:5080/app/error";

    private readonly MemoryPrefsBackend mPrefs = new();
    private readonly FakeHttpClient mHttp = new();

    [Fact]
    public void AReportOfTheGamesOwnChecksIsPostedWithItsFieldsInOrderAndTheGameSnapshot()
    {
        var app = GameSetup.Start(3, http: mHttp);
        using var scope = new AppScope(app);

        Error.Report("Player", "Move", "piece-cant-move");

        var post = Assert.Single(mHttp.Posts("/app/error"));
        Assert.Equal(ERROR_ADDRESS, post.Address);
        // The order of the fields is part of the check. Without a stack trace or a match, st and
        // mpi are left out rather than sent empty.
        Assert.Equal(["a", "av", "s", "m", "ms", "gi", "dm", "dt", "os"], post.Fields!.Select(f => f.Key));
        Assert.Equal(["Kaudi", "1.0", "Player", "Move", "piece-cant-move"], post.Fields!.Take(5).Select(f => f.Value));
        Assert.Contains("gameState: Running\n", post.Field("gi"), StringComparison.Ordinal);
        Assert.DoesNotContain("P1", post.Field("gi"), StringComparison.Ordinal);
    }

    [Fact]
    public void AFloodOfOneKindOfReportIsSentOnlyAFewTimesButEveryOneIsRecorded()
    {
        var app = GameSetup.Start(3, http: mHttp);
        using var scope = new AppScope(app);

        for (var i = 0; i < 50; i++)
        {
            // The messages differ only in the number at the end and still count as one kind, so
            // only the first SENDS_PER_KIND are posted. The different message after the loop must
            // still get through.
            Error.Report("MultiplayerCommunication", "ProcessReceivedMessage", "message-parse-error;\r\nmessage-" + i, false);
        }

        Error.Report("MultiplayerCommunication", "ProcessReceivedMessage", "messageType-not-defined", false);

        // The limit applies to sending only: all 50 repeats and the one other report are recorded.
        Assert.Equal(51, app.Errors.Count);
        Assert.Equal(
            [.. Enumerable.Range(0, GameManager.SENDS_PER_KIND).Select(i => "message-parse-error;\r\nmessage-" + i), "messageType-not-defined"],
            mHttp.Posts("/app/error").Select(p => p.Field("ms")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnExceptionInATimedSequenceOrALinkCallbackIsReportedOnceWithItsStackAndSnapshotAndTheGameGoesOn(bool fromLink)
    {
        var app = GameSetup.Start(3, http: mHttp);
        mHttp.AutoAnswer = _ => FakeHttpClient.OK;
        if (fromLink)
        {
            // Runs three seconds of play first, to match the delay of the sequence in the other
            // case.
            app.Advance(3);
            var link = new Thread(() => app.Post(() => LinkCallback()));
            link.Start();
            // Joining makes sure the callback is queued before the game goes on; it then throws
            // while the app runs, not on this thread.
            link.Join();
        }
        else
        {
            using (new AppScope(app))
            {
                app.Sequencer.Start(ThrowAfter(3));
            }
        }

        // The game must still play to its end after the exception.
        Assert.True(GameSetup.RunToEnd(app));

        var post = Assert.Single(mHttp.Posts("/app/error"));
        Assert.Equal("InvalidOperationException: dice lost", post.Field("ms"));
        Assert.Equal(["", ""], [post.Field("s"), post.Field("m")]);
        // The stack trace must name the function that threw, which shows it was kept while the
        // exception passed through the app.
        Assert.Contains(fromLink ? nameof(LinkCallback) : nameof(ThrowAfter), post.Field("st"), StringComparison.Ordinal);
        Assert.Contains("gameState: Running\n", post.Field("gi"), StringComparison.Ordinal);
        Assert.False(post.Has("mpi"));
        Assert.Single(app.Errors);

        // An iterator, so nothing is thrown on the call itself but only when the sequencer resumes
        // it after the wait.
        static IEnumerator<Wait> ThrowAfter(double seconds)
        {
            yield return Wait.Seconds(seconds);
            throw new InvalidOperationException("dice lost");
        }

        static void LinkCallback() => throw new InvalidOperationException("dice lost");
    }

    [Fact]
    public void InAMatchTheReportCarriesTheMatchStatusWithoutTheParticipantsNames()
    {
        var app = Create();
        using var scope = new AppScope(app);
        mHttp.AutoAnswer = _ => FakeHttpClient.OK;
        Assert.True(app.Multiplayer.StartMatchSetup("device-1", "Asha Rao"));

        Error.Report("Multiplayer", "Seat", "seat-taken");

        var post = mHttp.Posts("/app/error").Last();
        Assert.Contains("multiplayerState: MatchSetup", post.Field("mpi"), StringComparison.Ordinal);
        Assert.Contains("id: device-1", post.Field("mpi"), StringComparison.Ordinal);
        // The status may hold the device id, but the participant's name must appear in neither the
        // status nor the game snapshot.
        Assert.DoesNotContain("Asha", post.Field("mpi") + post.Field("gi"), StringComparison.Ordinal);
    }

    [Fact]
    public void ReportsMadeOfflineSurviveARestartAndAreResentExactlyOnceWhenTheServiceAnswers()
    {
        var offline = Create();
        using (new AppScope(offline))
        {
            // Refuses the connection test sent at startup; the second AnswerAll refuses the
            // reports, which then stay in the store.
            mHttp.AnswerAll(FakeHttpClient.REFUSED);
            Error.Report("Board", "Show", "board-missing");
            Error.Report("Dice", "Throw", "no-dice", false);
            mHttp.AnswerAll(FakeHttpClient.REFUSED);
        }

        Assert.Equal(2, offline.GameManager.unsentErrors.Records.Count);
        mHttp.Requests.Clear();

        var restarted = Create();
        Assert.Equal(2, restarted.GameManager.unsentErrors.Records.Count);
        // Only the connection test goes out at first; the two stored reports wait for its answer.
        var test = Assert.Single(mHttp.Waiting);
        using (new AppScope(restarted))
        {
            test.Answer(FakeHttpClient.OK);
            Assert.Equal(["board-missing\r\n[resend]", "no-dice\r\n[resend]"], mHttp.Posts("/app/error").Select(p => p.Field("ms")));
            // A second successful test while both resends are unanswered must not post them again.
            // The test is the request without form fields.
            restarted.GameManager.TestInternetConnection(false);
            mHttp.Waiting.Single(r => r.Fields is null).Answer(FakeHttpClient.OK);
            Assert.Equal(2, mHttp.Posts("/app/error").Count());
            mHttp.AnswerAll(FakeHttpClient.OK);
            restarted.GameManager.TestInternetConnection(false);
            mHttp.AnswerAll(FakeHttpClient.OK);
        }

        Assert.Equal(2, mHttp.Posts("/app/error").Count());
        Assert.Empty(restarted.GameManager.unsentErrors.Records);
        // A further start finds nothing, so the removal reached the stored preferences and not
        // just memory.
        Assert.Empty(Create().GameManager.unsentErrors.Records);
    }

    [Fact]
    public void QuittingWhileResendsAreOnTheirWayLosesNoReportAndAFailedResendKeepsItWithOneMoreMarker()
    {
        mHttp.AutoAnswer = _ => FakeHttpClient.REFUSED;
        var offline = Create();
        using (new AppScope(offline))
        {
            Error.Report("A", "One", "first", false);
            Error.Report("B", "Two", "second", false);
        }

        mHttp.AutoAnswer = null;
        var killed = Create();
        using (new AppScope(killed))
        {
            Assert.Single(mHttp.Waiting).Answer(FakeHttpClient.OK);
            // Both resends are under way and never answered, as if the game had been closed at
            // this point.
            Assert.Equal(2, mHttp.Waiting.Count());
        }

        mHttp.Requests.Clear();
        var next = Create();
        using (new AppScope(next))
        {
            Assert.Single(mHttp.Waiting).Answer(FakeHttpClient.OK);
            var resends = mHttp.Waiting.ToList();
            // One marker each: the interrupted attempt left the stored text as it was, and the
            // marker was added only on sending.
            Assert.Equal(["first\r\n[resend]", "second\r\n[resend]"], resends.Select(p => p.Field("ms")));
            resends[0].Answer(FakeHttpClient.OK);
            resends[1].Answer(new HttpResult("HTTP 503", ""));
        }

        // The delivered report is gone, and the one that failed is kept with the marker it was
        // sent with.
        var record = Assert.Single(Create().GameManager.unsentErrors.Records);
        Assert.Equal("second\r\n[resend]", record.Message);
    }

    /// <summary>
    /// In the store | separates fields and § separates records, so inside a text they become / and
    /// $. Otherwise one message would be read back as extra fields or records.
    /// </summary>
    [Theory]
    [InlineData("Seat|Panel", "Show§All", "piece|moved", "Seat/Panel", "Show$All", "piece/moved")]
    [InlineData("Player", "Move", "a§b|c", "Player", "Move", "a$b/c")]
    public void SeparatorsInAnyFieldAreReplacedSoOneRecordNeverSpoilsTheOthers(string script, string method, string message, string sentScript, string sentMethod, string sentMessage)
    {
        mHttp.AutoAnswer = _ => FakeHttpClient.REFUSED;
        var app = Create();
        using (new AppScope(app))
        {
            app.GameManager.SendError("Before", "It", "first", null, null, null);
            // Stored between two plain reports, so damage to either neighbour would show as well.
            app.GameManager.SendError(script, method, message, "at X|Y", null, "mp§status");
            app.GameManager.SendError("After", "It", "last", null, null, null);
        }

        mHttp.AutoAnswer = _ => FakeHttpClient.OK;
        mHttp.Requests.Clear();
        Create();

        var posts = mHttp.Posts("/app/error").ToList();
        Assert.Equal(3, posts.Count);
        Assert.Equal([sentScript, sentMethod, sentMessage + "\r\n[resend]", "at X/Y", "mp$status"], new[] { "s", "m", "ms", "st", "mpi" }.Select(posts[1].Field));
        Assert.Equal(["first\r\n[resend]", "last\r\n[resend]"], [posts[0].Field("ms"), posts[2].Field("ms")]);
    }

    [Fact]
    public void ACorruptStoredRecordIsDroppedAloneAndReportedWithoutAToastAndOtherVersionsAreDropped()
    {
        // A record has seven fields: version, script, method, message, stack trace, game snapshot
        // and match status. The last is empty here, hence the closing separator.
        var good = "1.0|Board|Show|board-missing||gi|";
        mPrefs.Write(new Dictionary<string, PrefValue>
        {
            [UnsentErrorStore.PREF_KEY] = PrefValue.Of("0.9|Old|Version|gone|||§1.0|Half|record§" + good),
        });
        mHttp.AutoAnswer = _ => FakeHttpClient.OK;
        var app = Create();

        var posts = mHttp.Posts("/app/error").ToList();
        // Of the three stored records, the one from version 0.9 is dropped without a report, the
        // one with three fields is reported as corrupt, and the good one is resent.
        Assert.Equal(2, posts.Count);
        Assert.Equal(["GameManager", "CheckForUnsentErrors", "data-corrupted;\r\ndataLength: 3"], new[] { "s", "m", "ms" }.Select(posts[0].Field));
        Assert.Equal(["Board", "Show", "board-missing\r\n[resend]", "gi"], new[] { "s", "m", "ms", "gi" }.Select(posts[1].Field));
        // An empty stored stack trace is not sent as a field.
        Assert.False(posts[1].Has("st"));
        Assert.False(app.Toast.isShowing);
        Assert.Empty(app.GameManager.unsentErrors.Records);
    }

    [Fact]
    public void TheStoreKeepsTheNewestReportsWithinItsCapAndIsWrittenOncePerReport()
    {
        mHttp.AutoAnswer = _ => FakeHttpClient.REFUSED;
        var app = Create();
        // Taken after startup, so only the writes made by the reports below are counted.
        var writes = mPrefs.WriteCount;
        using (new AppScope(app))
        {
            for (var i = 0; i < UnsentErrorStore.MAX_RECORDS + 10; i++)
            {
                app.GameManager.SendError("S", "M", "report " + i, null, null, null);
            }

            app.GameManager.SendError("S", "M", "huge", new string('x', 100_000), null, null);
        }

        var records = app.GameManager.unsentErrors.Records;
        Assert.Equal(UnsentErrorStore.MAX_RECORDS, records.Count);
        // MAX_RECORDS + 11 reports are made in all, so the 11 oldest, numbers 0 to 10, have given
        // way.
        Assert.Equal("report 11", records[0].Message);
        // The oversized stack trace is cut to the field limit, and its record is kept.
        Assert.Equal(ErrorRecord.FIELD_LIMIT, records[^1].StackTrace!.Length);
        Assert.Equal(UnsentErrorStore.MAX_RECORDS + 11, mPrefs.WriteCount - writes);
    }

    [Fact]
    public void ALoggedExceptionIsPostedWithTheLogsStackTraceAndASuccessAfterAFailedTestTestsAgain()
    {
        var app = Create();
        using var scope = new AppScope(app);
        // The failed startup test leaves the app believing it is offline.
        Assert.Single(mHttp.Waiting).Answer(FakeHttpClient.REFUSED);

        app.Log.Write("NullReferenceException: gone", "at Board.Show()", LogType.Exception);
        var post = Assert.Single(mHttp.Waiting);
        Assert.Equal("at Board.Show()", post.Field("st"));
        post.Answer(FakeHttpClient.OK);

        // The delivered post shows that the service can be reached, so a new connection test goes
        // out: the request without form fields.
        Assert.Single(mHttp.Waiting, r => r.Fields is null);
    }

    /// <summary>
    /// Uses the same preferences each time, so a later app sees what an earlier one stored.
    /// </summary>
    private KaudiApp Create() => KaudiApp.Create(new EngineServices { Prefs = mPrefs, Http = mHttp });
}
