using System.Text.RegularExpressions;
using Kaudi.Core.Game;
using Kaudi.Engine.Scene;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

/// <summary>
/// The interface is in Hindi: no text on any screen, dialog, toast or board label carries an
/// English word, besides the players' names and the few words the game writes in English.
/// </summary>
public partial class ShownTextTests
{
    /// <summary>Words the game writes in English on purpose, and a key cap as printed on a keyboard.</summary>
    private static readonly string[] ENGLISH_ON_PURPOSE = [" points", "F11"];

    /// <summary>A word the game's own texts write in two ways.</summary>
    private static readonly string[] TWO_SPELLINGS = ["फाई", "फ़ाई"];

    [Fact]
    public void EveryScreenAndDialogIsWrittenInHindi()
    {
        var driver = new ScreenDriver();

        var texts = Texts(driver.App.Canvas.Root).ToList();

        Assert.NotEmpty(texts);
        Assert.Equal([], texts.Where(text => HasEnglish(text, [])).ToArray());
    }

    /// <summary>
    /// Spellings of one word that differ only in a nukta's place, a chandrabindu for an anusvara or a
    /// joiner; a word the game itself writes both ways is left out.
    /// </summary>
    [Fact]
    public void EveryWordIsSpelledOneWayAcrossTheScreens()
    {
        var driver = new ScreenDriver();
        var spellings = new Dictionary<string, HashSet<string>>();
        foreach (var word in Texts(driver.App.Canvas.Root).SelectMany(text => Words().Matches(text)).Select(match => match.Value))
        {
            var key = word.Replace("\u093C", "", StringComparison.Ordinal).Replace("\u200D", "", StringComparison.Ordinal)
                .Replace("\u200C", "", StringComparison.Ordinal).Replace('\u0901', '\u0902');
            if (!spellings.TryGetValue(key, out var seen))
            {
                spellings[key] = seen = [];
            }

            seen.Add(word);
        }

        var twoWays = spellings.Values.Where(seen => seen.Count > 1 && !seen.Any(word => TWO_SPELLINGS.Contains(word)));
        Assert.Equal([], twoWays.Select(seen => string.Join(" / ", seen)).ToArray());
    }

    [Theory]
    [InlineData(GameController.GAME_VARIANT_CHAUPAR)]
    [InlineData(GameController.GAME_VARIANT_PACHISI)]
    [InlineData(GameController.GAME_VARIANT_LUDO)]
    [InlineData(GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS)]
    public void WhatAGameShowsUntilItsResultIsWrittenInHindi(int variant)
    {
        var driver = new ScreenDriver();
        driver.Click("MainMenuPanel/Menu/Singleplayer");
        driver.Click("GameVariantsPanel/Main/Variants/Variant" + variant);
        var seats = variant == GameController.GAME_VARIANT_MAN_DO_NOT_GET_ANNOYED_6_PLAYERS ? "Players6Panel" : "Players4Panel";
        driver.Click($"GameSetupPanel/{seats}/Player1/AIToggle");
        driver.Click("GameSetupPanel/PlayButton");
        var app = driver.App;
        var names = app.GameController.Players.Select(p => p.playerName).ToArray();
        var shown = new HashSet<string>();
        for (var second = 0; second < 20000 && !app.GameUI.resultVisible; second++)
        {
            app.Advance(1, 0.1f);
            shown.UnionWith(Texts(app.Canvas.Root));
            shown.UnionWith(Labels(app.SceneRoot));
            if (app.Toast.isShowing)
            {
                shown.Add(app.Toast.text);
            }
        }

        Assert.True(app.GameUI.resultVisible);
        Assert.Equal([], shown.Where(text => HasEnglish(text, names)).ToArray());
    }

    /// <summary>English in a text once the rich-text tags, the dice's hex figures, the names and the words on purpose are taken out.</summary>
    private static bool HasEnglish(string text, string[] names)
    {
        var plain = HexFigures().Replace(Tags().Replace(text, ""), "");
        foreach (var allowed in names.Concat(ENGLISH_ON_PURPOSE).Where(word => word.Length > 0).OrderByDescending(word => word.Length))
        {
            plain = plain.Replace(allowed, "", StringComparison.Ordinal);
        }

        return Latin().IsMatch(plain);
    }

    private static IEnumerable<string> Texts(UiElement element)
    {
        switch (element)
        {
            case UiText text:
                yield return text.Text;
                break;
            case UiInputField field:
                yield return field.Placeholder;
                break;
        }

        foreach (var child in element.Children)
        {
            foreach (var text in Texts(child))
            {
                yield return text;
            }
        }
    }

    private static IEnumerable<string> Labels(SceneNode node)
    {
        if (node.ActiveInHierarchy && node.Visual is { Kind: VisualKind.Label, Text: { Length: > 0 } text })
        {
            yield return text;
        }

        foreach (var child in node.Children)
        {
            foreach (var label in Labels(child))
            {
                yield return label;
            }
        }
    }

    [GeneratedRegex("[\u0900-\u097F\u200C\u200D]+")]
    private static partial Regex Words();

    [GeneratedRegex("<[^>]*>")]
    private static partial Regex Tags();

    /// <summary>The commitment, seed and salt of the dice: runs of 12 or more hex digits.</summary>
    [GeneratedRegex("\\b[0-9a-f]{12,}\\b")]
    private static partial Regex HexFigures();

    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();
}
