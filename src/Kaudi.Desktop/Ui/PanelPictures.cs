using Kaudi.Engine.Ui;

namespace Kaudi.Desktop.Ui;

/// <summary>
/// One picture per card-like panel, painted from its look once that look held for two frames running
/// and kept while the look stays equal; a look that changes draws directly, so an animation never
/// paints on every frame. Pictures of panels not drawn for a while are released.
/// </summary>
internal sealed class PanelPictures<TTexture>(Func<PanelLook, TTexture> paint, Action<TTexture> release)
    where TTexture : struct
{
    private const int UNUSED_FRAMES = 120;

    private readonly Dictionary<UiElement, Slot> mSlots = [];
    private readonly List<UiElement> mStale = [];
    private long mFrame;

    public int Count => mSlots.Count;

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
        if (slot.Picture is null && mFrame > slot.Since)
        {
            slot.Picture = paint(slot.Look);
        }

        return slot.Picture;
    }

    /// <summary>Ends a frame: pictures of panels not drawn for a while are released.</summary>
    public void EndFrame()
    {
        mFrame++;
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

    public void Clear()
    {
        foreach (var slot in mSlots.Values)
        {
            Drop(slot);
        }

        mSlots.Clear();
    }

    private void Drop(Slot slot)
    {
        if (slot.Picture is { } picture)
        {
            release(picture);
            slot.Picture = null;
        }
    }

    private sealed class Slot
    {
        public PanelLook Look { get; } = new();

        public TTexture? Picture { get; set; }

        /// <summary>The frame the current look was first seen in.</summary>
        public long Since { get; set; }

        public long LastUsed { get; set; }
    }
}
