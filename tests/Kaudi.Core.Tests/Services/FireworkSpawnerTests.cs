/*
 * Runs a FireworkSpawner on a headless app by ticking fixed frames of a sixtieth of a second, and
 * judges it by the children it puts under the parent node. The constructor attaches that parent to
 * the scene and places the spawner away from the origin, so position checks can tell an offset
 * from a default. Time passes only through Tick.
 */
using System.Numerics;
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Services;

public class FireworkSpawnerTests
{
    private const float FRAME = 1f / 60;

    private readonly KaudiApp mApp = KaudiApp.CreateHeadless(7);
    private readonly SceneNode mParent = new("Fireworks");
    private readonly FireworkSpawner mSpawner;

    public FireworkSpawnerTests()
    {
        mApp.SceneRoot.AddChild(mParent);
        mSpawner = new FireworkSpawner(mApp, mParent) { position = new Vector3(10, 20, -5) };
    }

    [Fact]
    public void ThreeSecondFireworkBurstsEveryFifthOfASecondThenRemovesItsCopies()
    {
        var shown = 0;
        // Holds the bursts seen active in the previous look, so a copy that is hidden and shown
        // again counts as a new burst.
        var wasActive = new HashSet<SceneNode>();
        mSpawner.StartFirework(3);
        for (var frame = 0; frame < 3.5f / FRAME; frame++)
        {
            foreach (var burst in mParent.Children)
            {
                if (burst.ActiveSelf && wasActive.Add(burst))
                {
                    shown++;
                }
                else if (!burst.ActiveSelf)
                {
                    wasActive.Remove(burst);
                }
            }

            // A burst starts every 0.2 seconds and lasts one second, so five overlap, with a sixth
            // allowed on the frame where one replaces another.
            Assert.True(mParent.Children.Count(c => c.ActiveSelf) <= 6);
            mApp.Tick(FRAME);
        }

        // Three seconds at one burst per 0.2 seconds makes 15.
        Assert.Equal(15, shown);
        Assert.False(mSpawner.isRunning);
        Assert.Empty(mParent.Children);
    }

    [Fact]
    public void BurstIsHiddenOneSecondAfterItIsShown()
    {
        mSpawner.StartFirework();
        var first = mParent.Children[0];

        Run(0.95f);
        Assert.True(first.ActiveSelf);
        Run(0.1f);
        Assert.False(first.ActiveSelf);
    }

    [Fact]
    public void BurstsTakeAColourPairAndStayWithinTheDispersion()
    {
        mSpawner.StartFirework();
        Run(2);

        foreach (var burst in mParent.Children)
        {
            var visual = burst.Visual!;
            Assert.Contains((visual.Color, visual.SecondColor), FireworkSpawner.COLOR_PAIRS);
            // The spawner stands at X 10 and Y 20, so both ranges allow 7 units either way, while
            // Z must not vary.
            Assert.InRange(burst.Position.X, 3, 17);
            Assert.InRange(burst.Position.Y, 13, 27);
            Assert.Equal(-5, burst.Position.Z);
        }
    }

    [Fact]
    public void StopFireworkEndsTheBurstsAndEmptiesThePool()
    {
        mSpawner.StartFirework();
        Run(1);
        mSpawner.StopFirework();
        Run(0.5f);

        Assert.Empty(mParent.Children);
        Assert.Empty(mSpawner.pool);
    }

    [Fact]
    public void PairsAreTheEightGradientsEachWayRound()
    {
        Assert.Equal(8, FireworkSpawner.COLOR_PAIRS.Length);
        // Steps by two because each gradient is followed by its reverse.
        for (var i = 0; i < 8; i += 2)
        {
            Assert.Equal(FireworkSpawner.COLOR_PAIRS[i].from, FireworkSpawner.COLOR_PAIRS[i + 1].to);
        }

        Assert.Equal(Color.FromBytes(147, 7, 197), FireworkSpawner.COLOR_PAIRS[7].from);
    }

    private void Run(float seconds)
    {
        // Rounding keeps a float quotient just under a whole number from losing a frame: 0.95
        // seconds gives 57 frames.
        for (var i = 0; i < (int)MathF.Round(seconds / FRAME); i++)
        {
            mApp.Tick(FRAME);
        }
    }
}
