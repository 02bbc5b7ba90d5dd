using System.Numerics;

namespace Kaudi.Engine.Scene;

/// <summary>
/// One object of the scene: a name, an active flag, a transform relative to its parent, and what
/// it carries (tag, collider, visual, camera, and the game object that owns it).
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> mChildren = [];
    private Quaternion mLocalRotation = Quaternion.Identity;
    private Vector3 mEulerAngles;
    private bool mEulerPending;
    private Vector3 mLocalScale = Vector3.One;

    /// <summary>Whether <see cref="mTranslationOnly"/> holds for the rotation and scale set now.</summary>
    private bool mShapeKnown;
    private bool mTranslationOnly;
    private Vector3 mLocalPosition;

    /// <summary>Whether this node and every ancestor leave points where they are; see <see cref="IsPlainChain"/>.</summary>
    private Chain mChain;

    public SceneNode(string name)
    {
        Name = name;
    }

    public string Name { get; set; }

    public string? Tag { get; set; }

    public SceneNode? Parent { get; private set; }

    public IReadOnlyList<SceneNode> Children => mChildren;

    public int ChildCount => mChildren.Count;

    public bool ActiveSelf { get; private set; } = true;

    public bool ActiveInHierarchy => ActiveSelf && (Parent?.ActiveInHierarchy ?? true);

    public bool IsDestroyed { get; private set; }

    public Vector3 LocalPosition
    {
        get => mLocalPosition;
        set
        {
            mLocalPosition = value;
            ForgetChain();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            if (mEulerPending)
            {
                mLocalRotation = Rotations.Euler(mEulerAngles);
                mEulerPending = false;
            }

            return mLocalRotation;
        }

        set
        {
            mLocalRotation = value;
            mEulerPending = false;
            mShapeKnown = false;
            ForgetChain();
        }
    }

    public Vector3 LocalScale
    {
        get => mLocalScale;
        set
        {
            mLocalScale = value;
            mShapeKnown = false;
            ForgetChain();
        }
    }

    public Collider? Collider { get; set; }

    public Visual? Visual { get; set; }

    public CameraSettings? Camera { get; set; }

    /// <summary>The game object this node belongs to (a piece, a seat), for raycast hits.</summary>
    public object? Owner { get; set; }

    public SceneNode GetChild(int index) => mChildren[index];

    /// <summary>
    /// The local rotation as Euler angles in degrees (see <see cref="Rotations"/>), worked out when it is
    /// first read: a model turned in many frames nobody draws costs nothing until one is drawn.
    /// </summary>
    public void SetLocalEulerAngles(Vector3 degrees)
    {
        mEulerAngles = degrees;
        mEulerPending = true;
        mShapeKnown = false;
        ForgetChain();
    }

    public void SetActive(bool active) => ActiveSelf = active;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation * LocalRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        if (IsPlainChain)
        {
            // Each plain node adds its zero position: only a negative zero changes, to a positive one, once.
            return local + Vector3.Zero;
        }

        var world = IsTranslationOnly ? LocalPosition + local : LocalPosition + Vector3.Transform(local * LocalScale, LocalRotation);
        return Parent is null ? world : Parent.TransformPoint(world);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        if (IsPlainChain)
        {
            // Each plain node takes off its zero position, which changes no value.
            return world;
        }

        var inParent = Parent is null ? world : Parent.InverseTransformPoint(world);
        if (IsTranslationOnly)
        {
            return inParent - LocalPosition;
        }

        var unrotated = Vector3.Transform(inParent - LocalPosition, Quaternion.Inverse(LocalRotation));
        return unrotated / LocalScale;
    }

    /// <summary>No rotation and unit scale: the transform only moves points, exactly. Worked out once per change of rotation or scale.</summary>
    private bool IsTranslationOnly
    {
        get
        {
            if (!mShapeKnown)
            {
                mTranslationOnly = LocalRotation == Quaternion.Identity && mLocalScale == Vector3.One;
                mShapeKnown = true;
            }

            return mTranslationOnly;
        }
    }

    /// <summary>
    /// This node and every ancestor are translation only with their position exactly +0: a point goes
    /// through them unchanged but for the sign of a zero. Worked out when first asked, and forgotten
    /// for the node and its descendants when a position, rotation, scale or parent changes.
    /// </summary>
    private bool IsPlainChain
    {
        get
        {
            if (mChain == Chain.Unknown)
            {
                mChain = IsTranslationOnly && IsPositiveZero(mLocalPosition) && (Parent is null || Parent.IsPlainChain) ? Chain.Plain : Chain.NotPlain;
            }

            return mChain == Chain.Plain;
        }
    }

    private static bool IsPositiveZero(Vector3 v) =>
        BitConverter.SingleToInt32Bits(v.X) == 0 && BitConverter.SingleToInt32Bits(v.Y) == 0 && BitConverter.SingleToInt32Bits(v.Z) == 0;

    /// <summary>
    /// Forgets the answer of <see cref="IsPlainChain"/> here and below. A descendant's answer is known
    /// only while its parent's is, or when its own shape alone decides it, so the walk stops where none is known.
    /// </summary>
    private void ForgetChain()
    {
        if (mChain != Chain.Unknown)
        {
            ForgetKnownChain();
        }
    }

    private void ForgetKnownChain()
    {
        mChain = Chain.Unknown;
        foreach (var child in mChildren)
        {
            child.ForgetChain();
        }
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 Forward => TransformDirection(Vector3.UnitZ);

    public Vector3 Up => TransformDirection(Vector3.UnitY);

    public Vector3 Right => TransformDirection(Vector3.UnitX);

    public void AddChild(SceneNode child) => child.SetParent(this);

    /// <summary>Moves the node under <paramref name="parent"/>, keeping its local transform.</summary>
    public void SetParent(SceneNode? parent)
    {
        Parent?.mChildren.Remove(this);
        Parent = parent;
        parent?.mChildren.Add(this);
        ForgetChain();
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public SceneNode? Find(string path)
    {
        var node = this;
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            node = node.FindChild(slash < 0 ? rest : rest[..slash]);
            if (node is null || slash < 0)
            {
                return node;
            }

            rest = rest[(slash + 1)..];
        }
    }

    public SceneNode? FindChild(string name) => FindChild(name.AsSpan());

    private SceneNode? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var child in mChildren)
        {
            if (name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>A deep copy of this node and its children, not parented; owners are not copied.</summary>
    public SceneNode Instantiate()
    {
        var copy = new SceneNode(Name)
        {
            Tag = Tag,
            ActiveSelf = ActiveSelf,
            LocalPosition = LocalPosition,
            LocalRotation = LocalRotation,
            LocalScale = LocalScale,
            Collider = Collider?.Clone(),
            Visual = Visual?.Clone(),
        };
        foreach (var child in mChildren)
        {
            child.Instantiate().SetParent(copy);
        }

        return copy;
    }

    /// <summary>Removes the node and its children from the scene.</summary>
    public void Destroy()
    {
        SetParent(null);
        MarkDestroyed();
    }

    public void DestroyChildren()
    {
        for (var i = mChildren.Count - 1; i >= 0; i--)
        {
            mChildren[i].Destroy();
        }
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var child in mChildren)
        {
            child.MarkDestroyed();
        }
    }

    /// <summary>Visits this node and every descendant, depth first.</summary>
    public IEnumerable<SceneNode> DescendantsAndSelf()
    {
        yield return this;
        foreach (var child in mChildren)
        {
            foreach (var node in child.DescendantsAndSelf())
            {
                yield return node;
            }
        }
    }

    public override string ToString() => Name;

    private enum Chain : byte
    {
        Unknown,
        Plain,
        NotPlain,
    }
}
