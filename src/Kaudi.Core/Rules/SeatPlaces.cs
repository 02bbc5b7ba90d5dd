namespace Kaudi.Core.Rules;

/// <summary>
/// How many of one seat's pieces stand on each board field and at each <c>moved</c> value, kept in
/// step by the pieces as they go, so a count is one read. Values outside the tables are not kept:
/// for those the count is -1 and the pieces are to be counted one by one.
/// </summary>
internal sealed class SeatPlaces(int fields, int movedValues)
{
    private readonly byte[] mOnField = new byte[fields];
    private readonly byte[] mAtMoved = new byte[movedValues];

    /// <summary>The seat's pieces on board field <paramref name="position"/>, or -1 outside the board.</summary>
    public int OnField(int position) => (uint)position < (uint)mOnField.Length ? mOnField[position] : -1;

    /// <summary>The seat's pieces at <paramref name="moved"/>, or -1 past the table.</summary>
    public int AtMoved(int moved) => (uint)moved < (uint)mAtMoved.Length ? mAtMoved[moved] : -1;

    public void Add(int moved, int position) => Count(moved, position, 1);

    public void Remove(int moved, int position) => Count(moved, position, -1);

    private void Count(int moved, int position, int change)
    {
        if ((uint)position < (uint)mOnField.Length)
        {
            mOnField[position] = (byte)(mOnField[position] + change);
        }

        if ((uint)moved < (uint)mAtMoved.Length)
        {
            mAtMoved[moved] = (byte)(mAtMoved[moved] + change);
        }
    }
}
