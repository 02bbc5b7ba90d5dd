/*
 * Edits a string through the keys and typed text that the focused field receives each frame.
 * Typing and deleting work on the selection, or at the caret when nothing is selected, and go
 * through SetText, which updates text and caret together before it raises ValueChanged. UiCanvas
 * decides which field has focus; leaving it raises EndEdit.
 */
using Kaudi.Engine.Input;
using Kaudi.Engine.Scene;

namespace Kaudi.Engine.Ui;

/// <summary>A one-line text field with a caret and a selection; positions count UTF-16 units.</summary>
public sealed class UiInputField : UiSelectable
{
    private string mText = "";

    public UiInputField(string name)
        : base(name)
    {
    }

    public event Action<string>? ValueChanged;

    public event Action<string>? EndEdit;

    public string Placeholder { get; set; } = "";

    /// <summary>The text is drawn as dots, one a character (a password); the text itself is unchanged.</summary>
    public bool Masked { get; set; }

    /// <summary>
    /// Counted in UTF-16 units; 0 or less means no limit. A new limit does not shorten the present
    /// text, only what is set or inserted later.
    /// </summary>
    public int CharacterLimit { get; set; }

    public float FontSize { get; set; } = 36;

    public Color TextColor { get; set; } = Color.Black;

    public bool Focused { get; internal set; }

    public int CaretPosition { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    public string Text
    {
        get => mText;
        set
        {
            var limited = Limit(value);
            // The comparison is made after limiting, so a text that is cut back to the present one
            // moves no caret and raises no event.
            if (limited == mText)
            {
                return;
            }

            mText = limited;
            CaretPosition = SelectionAnchor = mText.Length;
            ValueChanged?.Invoke(mText);
        }
    }

    public (int Start, int End) Selection => (Math.Min(CaretPosition, SelectionAnchor), Math.Max(CaretPosition, SelectionAnchor));

    /// <summary>
    /// Empty because UiCanvas focuses a clicked field instead of activating it.
    /// </summary>
    internal override void Activate()
    {
    }

    internal void Focus()
    {
        Focused = true;
        CaretPosition = SelectionAnchor = mText.Length;
    }

    internal void Blur()
    {
        // Keeps EndEdit to one call per focus, since both Enter and the canvas may blur the field.
        if (!Focused)
        {
            return;
        }

        Focused = false;
        EndEdit?.Invoke(mText);
    }

    /// <summary>Applies the keys and typed text of one frame.</summary>
    public void HandleInput(InputState input)
    {
        // Keys come before typed text, so a Backspace and a letter in the same frame delete first
        // and then insert.
        foreach (var key in input.KeysPressed)
        {
            HandleKey(key, input.Shift, input.Control);
        }

        if (input.TypedText.Length > 0)
        {
            Insert(input.TypedText);
        }
    }

    private void HandleKey(Key key, bool shift, bool control)
    {
        switch (key)
        {
            case Key.Backspace:
                DeleteBack();
                break;
            case Key.Delete:
                DeleteForward();
                break;
            case Key.Left:
                MoveCaret(StepBack(CaretPosition), shift);
                break;
            case Key.Right:
                MoveCaret(StepForward(CaretPosition), shift);
                break;
            case Key.Home:
                MoveCaret(0, shift);
                break;
            case Key.End:
                MoveCaret(mText.Length, shift);
                break;
            // Without Control the key matches no case here; a plain letter comes in through
            // TypedText.
            case Key.A when control:
                SelectionAnchor = 0;
                CaretPosition = mText.Length;
                break;
            case Key.Enter:
                Blur();
                break;
        }
    }

    public void Insert(string typed)
    {
        var (start, end) = Selection;
        var text = mText[..start] + typed + mText[end..];
        // The whole result is cut at its end, not the typed part: with limit 5, "XY" inserted in
        // the middle of "abcd" gives "abXYc" and caret 4.
        var limited = Limit(text);
        // The caret may not pass the cut: "XYZ" after "abcd" with limit 5 gives "abcdX", and the
        // caret is 5 instead of 7.
        var caret = Math.Min(start + typed.Length, limited.Length);
        SetText(limited, caret);
    }

    private void DeleteBack()
    {
        var (start, end) = Selection;
        if (start != end)
        {
            SetText(mText[..start] + mText[end..], start);
        }
        else if (start > 0)
        {
            // Removes both halves of a surrogate pair, so no lone half is left in the text.
            var from = StepBack(start);
            SetText(mText[..from] + mText[start..], from);
        }
    }

    private void DeleteForward()
    {
        var (start, end) = Selection;
        if (start != end)
        {
            SetText(mText[..start] + mText[end..], start);
        }
        else if (start < mText.Length)
        {
            SetText(mText[..start] + mText[StepForward(start)..], start);
        }
    }

    private void MoveCaret(int position, bool extend)
    {
        CaretPosition = position;
        // With Shift the anchor stays, and the selection grows or shrinks from it; without Shift
        // it collapses at the new caret.
        if (!extend)
        {
            SelectionAnchor = position;
        }
    }

    private void SetText(string text, int caret)
    {
        // Compared before the assignment; replacing a selection with the same text moves the caret
        // but raises no event.
        var changed = text != mText;
        mText = text;
        CaretPosition = SelectionAnchor = caret;
        if (changed)
        {
            ValueChanged?.Invoke(mText);
        }
    }

    /// <summary>
    /// Steps over a surrogate pair as one character: behind a two-unit emoji at the start, 2
    /// becomes 0. At 0 it stays 0.
    /// </summary>
    private int StepBack(int position) =>
        position >= 2 && char.IsLowSurrogate(mText[position - 1]) ? position - 2 : Math.Max(0, position - 1);

    /// <summary>
    /// The length test comes first so that the index stays inside the text; at the end the position
    /// does not move.
    /// </summary>
    private int StepForward(int position) =>
        position + 1 < mText.Length && char.IsHighSurrogate(mText[position]) ? position + 2 : Math.Min(mText.Length, position + 1);

    private string Limit(string text) => CharacterLimit > 0 && text.Length > CharacterLimit ? text[..CharacterLimit] : text;
}
