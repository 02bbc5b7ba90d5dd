/*
 * Tests ObjectPooler, which keeps copies of a template node and hands out inactive ones. A copy
 * counts as taken while it is active, so the tests use up the pool by spawning and free a copy by
 * deactivating it.
 */
using Kaudi.Core.Services;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Tests.Services;

public class ObjectPoolerTests
{
    /// <summary>
    /// Placed off the origin so that a spawned copy left at its default position would be noticed.
    /// </summary>
    private readonly SceneNode mOwner = new("Pool") { LocalPosition = new(3, 4, 0) };
    private readonly SceneNode mTemplate = new("Thing");

    [Fact]
    public void PoolMakesItsInactiveCopiesAtOnce()
    {
        var pooler = new ObjectPooler(mTemplate, mOwner, 3);

        Assert.Equal(3, pooler.pooledObjects.Count);
        Assert.All(pooler.pooledObjects, c => Assert.False(c.ActiveSelf));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void FullPoolGrowsOnlyWhenAllowed(bool willGrow, bool expectCopy)
    {
        var pooler = new ObjectPooler(mTemplate, mOwner, 2, willGrow);
        pooler.Spawn();
        pooler.Spawn();

        // Both copies are active by now, so the pool must either add a third or return null.
        var copy = pooler.GetPooledObject();

        Assert.Equal(expectCopy, copy is not null);
        Assert.Equal(expectCopy ? 3 : 2, pooler.pooledObjects.Count);
    }

    [Fact]
    public void SpawnActivatesTheFirstFreeCopyAtThePoolersPlace()
    {
        var pooler = new ObjectPooler(mTemplate, mOwner, 2);

        pooler.Spawn();

        Assert.True(pooler.pooledObjects[0].ActiveSelf);
        Assert.Equal(mOwner.Position, pooler.pooledObjects[0].Position);
        Assert.False(pooler.pooledObjects[1].ActiveSelf);
    }

    [Fact]
    public void DeactivatedCopyGoesToTheBackOfTheList()
    {
        var pooler = new ObjectPooler(mTemplate, mOwner, 3);
        pooler.Spawn();
        var first = pooler.pooledObjects[0];

        pooler.DeactivateAndPutToBack(0);
        // Index 7 lies outside the pool of three and must be ignored, leaving the order unchanged.
        pooler.DeactivateAndPutToBack(7);

        Assert.Same(first, pooler.pooledObjects[2]);
        Assert.False(first.ActiveSelf);
    }
}
