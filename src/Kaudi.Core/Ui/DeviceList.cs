using System.Globalization;
using System.Numerics;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Ui;

/// <summary>
/// A titled list of a lobby: a vertical stack whose "Title" text shows the label and a count, and
/// whose other children are the entries, each named by its key (an index or a participant id).
/// </summary>
public sealed class DeviceList
{
    public const float ENTRY_HEIGHT = 84;
    private const float TITLE_HEIGHT = 64;

    private readonly string mLabel;

    public DeviceList(UiElement parent, string name, string label)
    {
        mLabel = label;
        element = parent.Add(new UiElement(name) { Layout = new UiVerticalLayout { Spacing = 8 } });
        title = element.Add(UiFactory.Text("Title", "", UiStyle.BODY_SIZE));
        title.Alignment = TextAlignment.Left;
        title.SizeDelta = new Vector2(0, TITLE_HEIGHT);
        SetCount(0);
    }

    public UiElement element { get; }

    public UiText title { get; }

    public IEnumerable<UiElement> entries => element.Children.Skip(1);

    public int entryCount => element.Children.Count - 1;

    public static string Title(string label, int count) =>
        "<b>" + label + "</b> <size=38>(" + count.ToString(CultureInfo.InvariantCulture) + ")</size>";

    public void SetCount(int count) => title.Text = Title(mLabel, count);

    /// <summary>Empties the list and shows its empty title.</summary>
    public void Reset()
    {
        foreach (var entry in entries.ToList())
        {
            element.Remove(entry);
        }

        SetCount(0);
        Resize();
    }

    public T Add<T>(T entry) where T : UiElement
    {
        entry.SizeDelta = new Vector2(0, ENTRY_HEIGHT);
        element.Add(entry);
        Resize();
        return entry;
    }

    public UiElement? Find(string key) => entries.FirstOrDefault(e => e.Name == key);

    public void Remove(UiElement entry)
    {
        element.Remove(entry);
        Resize();
    }

    private void Resize() => element.SizeDelta = new Vector2(element.SizeDelta.X, element.Layout!.PreferredLength(element));
}
