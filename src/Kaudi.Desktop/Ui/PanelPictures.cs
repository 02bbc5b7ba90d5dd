using Kaudi.Engine.Ui;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// One picture per panel, painted from its look once that look held for two frames running and kept
/// while the look stays equal. The painting runs on a worker, so a frame never waits for it; until it
/// is uploaded, and whenever the look changes, the panel is drawn directly, so an animation never
/// paints on every frame. A painting whose look changed meanwhile is let go when it is done, and the
/// pictures of panels not drawn for a while are released.
/// </summary>
internal sealed class PanelPictures<TImage, TTexture>(Func<PanelLook, Task<TImage>> paint, Func<TImage, TTexture> upload, Action<TImage> discard, Action<TTexture> release)
    where TTexture : struct
{
    private const int UNUSED_FRAMES = 120;

    private readonly Dictionary<UiElement, Slot> mSlots = [];
    private readonly List<UiElement> mStale = [];
    private readonly List<Task<TImage>> mAbandoned = [];
    private long mFrame;

    public int Count => mSlots.Count;

    /// <summary>Paintings let go of that are not done yet.</summary>
    public int Abandoned => mAbandoned.Count;

    /// <summary>The panel's picture for <paramref name="look"/>, or null when it is to be drawn directly this frame.</summary>
    public TTexture? Get(UiElement panel, PanelLook look)
    {
        if (!mSlots.TryGetValue(panel, out var slot))
        {
            slot = new Slot();
            mSlots[panel] = slot;
            slot.Look.CopyFrom(look);
            slot.Since = mFrame;
        }
        else if (!slot.Look.SameAs(look))
        {
            Drop(slot);
            slot.Look.CopyFrom(look);
            slot.Since = mFrame;
        }

        slot.LastUsed = mFrame;
        if (slot.Picture is null && slot.Painting is null && mFrame > slot.Since)
        {
            var snapshot = new PanelLook();
            snapshot.CopyFrom(slot.Look);
            slot.Painting = paint(snapshot);
        }

        if (slot.Painting is { IsCompleted: true } painting)
        {
            slot.Painting = null;
            slot.Picture = upload(painting.GetAwaiter().GetResult());
        }

        return slot.Picture;
    }

    /// <summary>Ends a frame: done paintings that were let go of are discarded, pictures of panels not drawn for a while released.</summary>
    public void EndFrame()
    {
        mFrame++;
        for (var i = mAbandoned.Count - 1; i >= 0; i--)
        {
            if (mAbandoned[i].IsCompleted)
            {
                var painting = mAbandoned[i];
                mAbandoned.RemoveAt(i);
                discard(painting.GetAwaiter().GetResult());
            }
        }

        mStale.Clear();
        foreach (var (panel, slot) in mSlots)
        {
            if (mFrame - slot.LastUsed > UNUSED_FRAMES)
            {
                mStale.Add(panel);
            }
        }

        foreach (var panel in mStale)
        {
            Drop(mSlots[panel]);
            mSlots.Remove(panel);
        }
    }

    /// <summary>Releases every picture, after waiting for the paintings still running.</summary>
    public void Clear()
    {
        foreach (var slot in mSlots.Values)
        {
            Drop(slot);
        }

        mSlots.Clear();
        var abandoned = mAbandoned.ToArray();
        mAbandoned.Clear();
        foreach (var painting in abandoned)
        {
            discard(painting.GetAwaiter().GetResult());
        }
    }

    private void Drop(Slot slot)
    {
        if (slot.Picture is { } picture)
        {
            release(picture);
            slot.Picture = null;
        }

        if (slot.Painting is { } painting)
        {
            mAbandoned.Add(painting);
            slot.Painting = null;
        }
    }

    private sealed class Slot
    {
        public PanelLook Look { get; } = new();

        public TTexture? Picture { get; set; }

        public Task<TImage>? Painting { get; set; }

        /// <summary>The frame the current look was first seen in.</summary>
        public long Since { get; set; }

        public long LastUsed { get; set; }
    }
}
