namespace Kaudi.Core.Services;

/// <summary>
/// Sends error reports to the maker's web service and keeps the ones that fail in the unsent store
/// until a later resend succeeds. A kept report leaves the store only once its resend was answered
/// with success, so quitting while a resend is on its way loses nothing.
/// </summary>
public sealed class ErrorSender
{
    public const string RESEND_SCRIPT = "GameManager";
    public const string RESEND_METHOD = "CheckForUnsentErrors";

    private readonly KaudiApp mApp;
    private readonly UnsentErrorStore mStore;
    private readonly List<ErrorRecord> mResending = [];

    public ErrorSender(KaudiApp app)
    {
        mApp = app;
        mStore = new UnsentErrorStore(app.Prefs);
    }

    public UnsentErrorStore Store => mStore;

    /// <summary>Posts a new report; a failed one is kept for a later resend.</summary>
    public void Send(ErrorRecord record)
    {
        Post(record, sent =>
        {
            if (!sent)
            {
                mStore.Add(record);
            }
        });
    }

    /// <summary>
    /// Sends every kept report of this version again with the resend marker; reports of other
    /// versions are dropped, and each corrupt stored record is itself reported, without a toast.
    /// A report already on its way is not sent twice.
    /// </summary>
    public void SendUnsent()
    {
        var version = mApp.Services.Device.Version;
        var corrupt = mStore.CorruptFieldCounts.ToList();
        mStore.DropAllBut(version);
        foreach (var fields in corrupt)
        {
            Error.Report(RESEND_SCRIPT, RESEND_METHOD, "data-corrupted;\r\ndataLength: " + fields, false);
        }

        foreach (var record in mStore.Records.ToList())
        {
            if (mResending.Exists(r => ReferenceEquals(r, record)))
            {
                continue;
            }

            mResending.Add(record);
            var resent = record.Resent();
            Post(resent, sent =>
            {
                mResending.RemoveAll(r => ReferenceEquals(r, record));
                if (sent)
                {
                    mStore.Remove(record);
                }
                else
                {
                    mStore.Replace(record, resent);
                }
            });
        }
    }

    private void Post(ErrorRecord record, Action<bool> done)
    {
        var manager = mApp.GameManager;
        mApp.Services.Http.PostForm(manager.serviceAddress + ServiceForms.ERROR_PATH, ServiceForms.Error(mApp.Services.Device, record), result =>
        {
            done(result.Succeeded);
            if (result.Succeeded && !manager.isInternetConnection)
            {
                manager.TestInternetConnection(false);
            }
        });
    }
}
