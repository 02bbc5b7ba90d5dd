using System.Numerics;
using Kaudi.Engine.Platform;
using Kaudi.Engine.Scene;

namespace Kaudi.Core.Rules;

/// <summary>What the dice controller uses of each kind of dice: its object, resting values and score.</summary>
public abstract class DiceKind
{
    public const string DICE_TAG = "Dice";

    protected DiceKind(KaudiApp app, string name, Vector3 smallSize)
    {
        App = app;
        node = new SceneNode(name);
        node.SetActive(false);
        this.smallSize = smallSize;
    }

    protected KaudiApp App { get; }

    /// <summary>The kind's object, shown, hidden and animated as one unit.</summary>
    public SceneNode node { get; }

    public Vector3 normalSize { get; protected set; } = Vector3.One;

    public Vector3 smallSize { get; protected set; }

    public abstract int points { get; }

    public abstract bool anotherTurn { get; }

    public abstract bool grace { get; }

    /// <summary>A throw whose points come from <paramref name="dice"/>; the models' resting angles from the app's source.</summary>
    public abstract void Throw(IRandomSource dice);

    /// <summary>Back to no throw yet, as the kind is when made.</summary>
    public abstract void ForgetThrow();

    /// <summary>Removes every model inside the object, last first.</summary>
    public void Clear() => node.DestroyChildren();

    /// <summary>Makes a die model node with a collider tagged for taps.</summary>
    protected SceneNode AddModel(string name, VisualKind kind, Vector3 position, float scale, int variant = 0)
    {
        var model = new SceneNode(name)
        {
            Tag = DICE_TAG,
            LocalPosition = position,
            LocalScale = new Vector3(scale),
            Visual = new Visual(kind) { Variant = variant },
            Collider = new BoxCollider(Vector3.Zero, new Vector3(1.6f)),
        };
        node.AddChild(model);
        return model;
    }

    /// <summary>
    /// The model named <paramref name="name"/>: the object's child <paramref name="index"/> when it is that
    /// model, as the models are made in order; else the first child of that name, or null.
    /// </summary>
    protected SceneNode? ModelAt(int index, string name) =>
        index < node.ChildCount && ReferenceEquals(node.GetChild(index).Name, name) ? node.GetChild(index) : node.FindChild(name);

    /// <summary>How far, in the object's own units and in x and y, a model reaches from its centre however it is thrown.</summary>
    protected abstract Vector2 ModelReach { get; }

    /// <summary>
    /// Where the models' arrangement is not the same all round, turns it towards the outside of the
    /// board: <paramref name="t"/> of the way from its turn at <paramref name="from"/> to its turn at
    /// <paramref name="to"/>.
    /// </summary>
    public virtual void FaceOutwards(Vector3 from, Vector3 to, float t)
    {
    }

    /// <summary>Makes both sizes smaller where needed, so that the models fit into <paramref name="room"/> (board units).</summary>
    protected void FitInto(Vector2 room)
    {
        var fit = new Vector3(Fit(room));
        normalSize = Vector3.Min(normalSize, fit);
        smallSize = Vector3.Min(smallSize, fit);
    }

    /// <summary>The largest size at which the models, as they lie in the object now, fit into <paramref name="room"/> (board units, along the object's own axes).</summary>
    protected float Fit(Vector2 room)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var model in node.Children)
        {
            var at = new Vector2(model.LocalPosition.X, model.LocalPosition.Y);
            min = Vector2.Min(min, at - ModelReach);
            max = Vector2.Max(max, at + ModelReach);
        }

        var extent = max - min;
        return MathF.Min(room.X / extent.X, room.Y / extent.Y);
    }

    /// <summary>The models set along the object's y axis, <paramref name="pitch"/> apart, their middle at the origin.</summary>
    protected void LayInAColumn(float pitch) => LayInALine(pitch, Vector3.UnitY);

    /// <summary>The models set along the object's x axis, <paramref name="pitch"/> apart, their middle at the origin.</summary>
    protected void LayInARow(float pitch) => LayInALine(pitch, Vector3.UnitX);

    private void LayInALine(float pitch, Vector3 axis)
    {
        var count = node.Children.Count;
        for (var i = 0; i < count; i++)
        {
            node.GetChild(i).LocalPosition = axis * (pitch * (i - ((count - 1) / 2f)));
        }
    }

    protected int RandomRange(int minInclusive, int maxExclusive) => App.Random.Range(minInclusive, maxExclusive);
}
