using Kaudi.Engine.Scene;

namespace Kaudi.Core.Services;

/// <summary>Inactive copies of a template, handed out instead of making new ones.</summary>
public sealed class ObjectPooler
{
    private readonly SceneNode mPooledObject;
    private readonly SceneNode mOwner;
    private readonly bool mWillGrow;
    private readonly List<SceneNode> mPooledObjects = [];

    /// <summary>Copies live under <paramref name="owner"/>, the pooler's own node, and spawn at its place.</summary>
    public ObjectPooler(SceneNode pooledObject, SceneNode owner, int pooledAmount = 20, bool willGrow = false)
    {
        mPooledObject = pooledObject;
        mOwner = owner;
        mWillGrow = willGrow;
        for (var i = 0; i < pooledAmount; i++)
        {
            MakeCopy();
        }
    }

    public IReadOnlyList<SceneNode> pooledObjects => mPooledObjects;

    /// <summary>The first inactive copy; a new one when all are in use and the pool may grow; otherwise none.</summary>
    public SceneNode? GetPooledObject()
    {
        foreach (var copy in mPooledObjects)
        {
            if (!copy.ActiveSelf)
            {
                return copy;
            }
        }

        return mWillGrow ? MakeCopy() : null;
    }

    /// <summary>Activates the first inactive copy at the pooler's place and turn.</summary>
    public void Spawn()
    {
        var copy = mPooledObjects.FirstOrDefault(c => !c.ActiveSelf);
        if (copy is null)
        {
            return;
        }

        copy.Position = mOwner.Position;
        copy.Rotation = mOwner.Rotation;
        copy.SetActive(true);
    }

    public void DeactivateAndPutToBack(int index)
    {
        if (index < 0 || index >= mPooledObjects.Count || !mPooledObjects[index].ActiveSelf)
        {
            return;
        }

        var copy = mPooledObjects[index];
        copy.SetActive(false);
        mPooledObjects.RemoveAt(index);
        mPooledObjects.Add(copy);
    }

    private SceneNode MakeCopy()
    {
        var copy = mPooledObject.Instantiate();
        copy.SetActive(false);
        mOwner.AddChild(copy);
        mPooledObjects.Add(copy);
        return copy;
    }
}
