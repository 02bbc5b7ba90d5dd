using System.Numerics;
using Raylib_cs;

namespace Kaudi.Desktop.Rendering;

/// <summary>
/// A frame's mesh instances gathered by look, in the order each look first came, and within a look
/// in the order they came; so each look is drawn in one instanced call. The lists are kept from
/// frame to frame, so gathering allocates nothing once they have grown.
/// </summary>
internal sealed class MeshInstances
{
    private readonly List<Group> mGroups = [];

    /// <summary>How many looks this frame has.</summary>
    public int Count { get; private set; }

    public MeshLook LookAt(int index) => mGroups[index].Look;

    /// <summary>The packed instances of a look (see <see cref="Pack"/>); only the first <see cref="InstanceCount"/> are this frame's.</summary>
    public Matrix4x4[] TransformsAt(int index) => mGroups[index].Transforms;

    public int InstanceCount(int index) => mGroups[index].Count;

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            mGroups[i].Count = 0;
        }

        Count = 0;
    }

    public void Add(MeshLook look, Matrix4x4 transform, Color tint)
    {
        var group = Find(look);
        if (group.Count == group.Transforms.Length)
        {
            Array.Resize(ref group.Transforms, group.Transforms.Length * 2);
        }

        group.Transforms[group.Count++] = Pack(transform, tint);
    }

    /// <summary>
    /// An affine transform laid out as Raylib's matrices are (see <see cref="CoordinateConversion"/>)
    /// with the tint in its bottom row, which an affine transform leaves (0, 0, 0, 1): the lit
    /// shader takes the tint from there and puts the row back.
    /// </summary>
    public static Matrix4x4 Pack(Matrix4x4 transform, Color tint) => transform with
    {
        M41 = tint.R / 255f,
        M42 = tint.G / 255f,
        M43 = tint.B / 255f,
        M44 = tint.A / 255f,
    };

    private Group Find(MeshLook look)
    {
        for (var i = 0; i < Count; i++)
        {
            if (mGroups[i].Look == look)
            {
                return mGroups[i];
            }
        }

        if (Count == mGroups.Count)
        {
            mGroups.Add(new Group());
        }

        var group = mGroups[Count++];
        group.Look = look;
        return group;
    }

    private sealed class Group
    {
        public Matrix4x4[] Transforms = new Matrix4x4[8];

        public MeshLook Look { get; set; }

        public int Count { get; set; }
    }
}
