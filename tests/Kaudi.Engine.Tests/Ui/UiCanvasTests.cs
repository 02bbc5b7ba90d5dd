/*
 * Tests the UI canvas and its controls without a window: input is handed in as InputState values
 * and screen sizes as vectors. The click tests share Menu, which builds a new canvas and click
 * list on each call, so no state passes between tests. Clicks go in either by pointer position
 * through ProcessInput or by element path through TryClick.
 */
using System.Numerics;
using Kaudi.Engine.Input;
using Kaudi.Engine.Ui;

namespace Kaudi.Engine.Tests.Ui;

public class UiCanvasTests
{
    private static (UiCanvas Canvas, UiButton Button, List<string> Clicks) Menu()
    {
        var canvas = new UiCanvas { ReferenceResolution = new Vector2(1280, 720) };
        var clicks = new List<string>();
        var menu = canvas.Root.Add(new UiElement("Menu").Stretch());
        var button = menu.Add(new UiButton("Play"));
        button.At(0, 0, 200, 100);
        button.Click += () => clicks.Add("Play");
        return (canvas, button, clicks);
    }

    [Fact]
    public void AClickOnAButtonRunsItsHandlerAndMarksThePointerAsOverTheUi()
    {
        var (canvas, _, clicks) = Menu();
        var input = InputState.Click(new Vector2(640, 360));
        canvas.ProcessInput(input, new Vector2(1280, 720));
        Assert.Equal(["Play"], clicks);
        Assert.True(input.PointerOverUi);
        // The stretched menu covers this point too, so a plain element under the pointer does not
        // count as UI.
        var outside = InputState.Click(new Vector2(10, 10));
        canvas.ProcessInput(outside, new Vector2(1280, 720));
        Assert.Single(clicks);
        Assert.False(outside.PointerOverUi);
    }

    [Fact]
    public void ClickingByPathRefusesHiddenAndDisabledElementsWithAReason()
    {
        var (canvas, button, clicks) = Menu();
        // TryClick returns null when the click was made and otherwise the reason for refusing it;
        // only this first call may add to the list.
        Assert.Null(canvas.TryClick("Menu/Play"));
        button.Interactable = false;
        Assert.Contains("not interactable", canvas.TryClick("Menu/Play"));
        button.Interactable = true;
        button.Parent!.SetActive(false);
        Assert.Contains("not shown", canvas.TryClick("Menu/Play"));
        Assert.Contains("no element", canvas.TryClick("Menu/Missing"));
        Assert.Single(clicks);
    }

    [Fact]
    public void ToggleGroupKeepsOneToggleOn()
    {
        var group = new UiToggleGroup();
        var a = new UiToggle("A") { Group = group };
        var b = new UiToggle("B") { Group = group };
        a.SetIsOn(true);
        b.SetIsOn(true);
        Assert.False(a.IsOn);
        Assert.Equal(b, group.ActiveToggle);
    }

    [Fact]
    public void InputFieldTypesDeletesAndMovesTheCaretBySurrogatePairs()
    {
        var field = new UiInputField("Name") { CharacterLimit = 12 };
        field.Insert("खिलाड़ी");
        var input = new InputState();
        input.KeysPressed.Add(Key.Backspace);
        field.HandleInput(input);
        Assert.Equal("खिलाड़", field.Text);
        field.Insert("😀");
        input = new InputState();
        input.KeysPressed.Add(Key.Left);
        // The caret stands after the emoji, so Left must step over both of its UTF-16 units before
        // Delete removes them together.
        input.KeysPressed.Add(Key.Delete);
        field.HandleInput(input);
        Assert.Equal("खिलाड़", field.Text);
        field.Insert("abcdefghij");
        // Ten more letters would pass the limit of 12, so Insert fills the text up to it and drops
        // the rest.
        Assert.Equal(12, field.Text.Length);
    }

    [Fact]
    public void CanvasScalesFromTheReferenceResolution()
    {
        var canvas = new UiCanvas { ReferenceResolution = new Vector2(1920, 1080), MatchWidthOrHeight = 0.5f };
        canvas.LayOut(new Vector2(960, 540));
        // 960/1920 and 540/1080 are both 0.5, so the blend of width and height gives 0.5 as well.
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1920, 1080), canvas.Size);
    }

    [Theory]
    [InlineData(1920, 520, 700)]
    [InlineData(900, 440, 230)]
    public void AStretchedElementKeepsItsMarginsUpToItsWidestAroundItsPivot(float canvasWidth, float width, float x)
    {
        var canvas = new UiCanvas { ReferenceResolution = new Vector2(canvasWidth, 1080), MatchWidthOrHeight = 0 };
        var header = canvas.Root.Add(new UiElement("Header") { AnchorMin = new Vector2(0, 1), AnchorMax = Vector2.One, SizeDelta = new Vector2(-460, 100), MaxWidth = 520 });
        header.AnchoredPosition = new Vector2(0, -80);
        canvas.LayOut(new Vector2(canvasWidth, 1080));
        // At width 1920 the margins leave 1920 - 460 = 1460, which is cut to 520 and centred at
        // (1920 - 520) / 2 = 700; at 900 they leave 440, under the cap, starting at 230.
        Assert.Equal(new UiRect(x, 1080 - 80 - 50, width, 100), header.Rect);
    }
}
