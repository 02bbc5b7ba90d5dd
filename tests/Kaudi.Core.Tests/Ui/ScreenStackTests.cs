/*
 * Checks how ScreenStack orders full screens and dialogs: Replace swaps the full screen beneath
 * open dialogs, and Back reaches the topmost remaining screen. Small fake screens count their Back
 * calls and do not close themselves, so the test pops them explicitly.
 */
using Kaudi.Core.Ui;
using Kaudi.Engine.Ui;

namespace Kaudi.Core.Tests.Ui;

public class ScreenStackTests
{
    [Fact]
    public void DialogsStayOverANewFullScreenAndBackGoesToTheTopmostEvenWhenALowerOneClosedFirst()
    {
        var stack = new ScreenStack();
        var menu = new Screen("Menu");
        var game = new Screen("Game");
        var lower = new Screen("Lower");
        var upper = new Screen("Upper");

        stack.Replace(menu);
        stack.Push(lower);
        stack.Push(upper);
        stack.Replace(game);

        Assert.False(menu.panel.ActiveSelf);
        Assert.Equal([game, lower, upper], stack.Screens);
        // Pops the dialog that is not on top; Back must still go to upper.
        stack.Pop(lower);
        stack.Back();
        Assert.Equal(1, upper.Backs);
        Assert.False(lower.panel.ActiveSelf);

        stack.Pop(upper);
        // Reopening a popped dialog and closing it again must leave no trace, so the next Back
        // reaches the game.
        stack.Push(upper);
        stack.Pop(upper);
        stack.Back();
        Assert.Equal(1, game.Backs);
        Assert.Same(game, stack.Top);
        Assert.True(game.panel.ActiveSelf);
    }

    private sealed class Screen(string name) : INavigationScreen
    {
        public UiElement panel { get; } = new(name);

        public int Backs { get; private set; }

        public void OnBack() => Backs++;
    }
}
