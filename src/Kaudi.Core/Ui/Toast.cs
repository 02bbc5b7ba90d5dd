using Kaudi.Engine;
using Kaudi.Engine.Sequencing;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>Short messages at the bottom of the screen, one at a time, first in first out.</summary>
public sealed class Toast : IFrameUpdate
{
    public const int DURATION_SHORT = 0;
    public const int DURATION_LONG = 1;
    public const float SHORT_SECONDS = 2f;
    public const float LONG_SECONDS = 3.5f;

    private readonly KaudiApp mApp;
    private readonly Queue<ToastClass> mList = new();
    private readonly UiText mText;
    private Sequence? mTimer;
    private bool mProcessing;

    public Toast(KaudiApp app)
    {
        mApp = app;
        panel = new UiElement("ToastPanel")
        {
            AnchorMin = new(0.5f, 0),
            AnchorMax = new(0.5f, 0),
            Pivot = new(0.5f, 0),
            AnchoredPosition = new(0, 60),
            SizeDelta = new(900, 110),
            Background = new Kaudi.Engine.Scene.Color(0.1f, 0.1f, 0.12f, 0.9f),
            CornerRadius = 30,
        };
        var toast = panel.Add(new UiElement("Toast").Stretch());
        mText = toast.Add(new UiText("Text") { FontSize = 36 });
        mText.Stretch();
        panel.SetActive(false);
    }

    public static Toast Instance => KaudiApp.Current.Toast;

    public UiElement panel { get; }

    public bool isShowing { get; private set; }

    public string text => mText.Text;

    public int queuedCount => mList.Count;

    public bool NeedsEveryFrame => mProcessing;

    public void Show(string text, int durationType) => Show(text, durationType, false);

    public void Show(string text, int durationType, bool force)
    {
        var duration = durationType == DURATION_LONG ? LONG_SECONDS : SHORT_SECONDS;
        if (force && isShowing)
        {
            mApp.Sequencer.Stop(mTimer);
            panel.SetActive(false);
            isShowing = false;
        }

        if (!force && isShowing)
        {
            mList.Enqueue(new ToastClass(text, duration));
            mProcessing = true;
            return;
        }

        ShowNow(text, duration);
    }

    public void Clear()
    {
        mList.Clear();
        mApp.Sequencer.Stop(mTimer);
        panel.SetActive(false);
        isShowing = false;
        mProcessing = false;
    }

    public void Update()
    {
        if (!mProcessing)
        {
            return;
        }

        if (mList.Count == 0)
        {
            mProcessing = false;
        }
        else if (!isShowing)
        {
            var next = mList.Dequeue();
            ShowNow(next.text, next.duration);
        }
    }

    private void ShowNow(string text, float duration)
    {
        isShowing = true;
        mText.Text = text;
        panel.SetActive(true);
        panel.SetAsLastSibling();
        mTimer = mApp.Sequencer.Start(HideAfter(duration), this);
    }

    private IEnumerator<Wait> HideAfter(float duration)
    {
        yield return Wait.Seconds(duration);
        panel.SetActive(false);
        isShowing = false;
    }

    private readonly record struct ToastClass(string text, float duration);
}
