/*
 * Walks a seat's piece array in place, skipping null slots, through a struct enumerator that
 * foreach binds to directly; a walk through the interfaces boxes it.
 */
using System.Collections;
using Kaudi.Core.Game;

namespace Kaudi.Core.Rules;

/// <summary>A seat's created pieces in piece order; <c>foreach</c> over it allocates nothing.</summary>
public readonly struct PlayerPieces(Piece?[] pieces) : IEnumerable<Piece>
{
    public Enumerator GetEnumerator() => new(pieces);

    IEnumerator<Piece> IEnumerable<Piece>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator(Piece?[] pieces) : IEnumerator<Piece>
    {
        private int mIndex = -1;

        public readonly Piece Current => pieces[mIndex]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // The index starts at -1 and is raised before each test, so slots 0 and 2 are visited
            // when slot 1 is null.
            while (++mIndex < pieces.Length)
            {
                if (pieces[mIndex] is not null)
                {
                    return true;
                }
            }

            return false;
        }

        public void Reset() => mIndex = -1;

        public readonly void Dispose()
        {
        }
    }
}
