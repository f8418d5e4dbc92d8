/*
 * Keeps the solid parts of each grid column as height intervals, linked from low to high through
 * parallel arrays that share one span index. Add is the way in: it walks a column, absorbs the
 * spans the new one meets, lets Combine settle top and flags, and links a single merged span in
 * their place. Absorbed slots go onto a free chain that also runs through Next, and Allocate takes
 * from it before it uses new slots.
 */
namespace Tellimo.Engine.Navigation;

public static partial class NavMeshBuilder
{
    /// <summary>
    /// The solid spans of a band of grid rows: per column a list sorted upward, merged where they touch. Heights are in
    /// grid units. Merging keeps the walkable flags of the top and of one unit below it, so the result does not depend
    /// on the order the shapes were added in.
    /// </summary>
    sealed class Heightfield
    {
        /// <summary>
        /// WalkTop marks the top itself as walkable, WalkBelowTop a walkable surface exactly one
        /// unit lower; Combine drops walkable surfaces deeper than that.
        /// </summary>
        public const byte WalkTop = 1,
            WalkBelowTop = 2,
            Sloped = 4;

        public readonly int Width,
            Row0,
            Rows;
        /// <summary>
        /// First span of each column, row by row from Row0; -1 means the column is empty.
        /// </summary>
        public readonly int[] Heads;
        public ushort[] Min = new ushort[1024],
            Max = new ushort[1024];
        public byte[] Flags = new byte[1024];
        public int[] Next = new int[1024];
        /// <summary>
        /// The number of slots ever handed out, not of live spans; free heads the chain of released
        /// slots, -1 when there are none.
        /// </summary>
        int count,
            free = -1;

        public Heightfield(int width, int row0, int rows)
        {
            Width = width;
            Row0 = row0;
            Rows = rows;
            Heads = new int[width * rows];
            Array.Fill(Heads, -1);
        }

        /// <summary>
        /// Spans sharing an end height merge: with [2,5] and [9,12] present, adding [5,9] leaves
        /// [2,12] with the flags of the top at 12. The cell is not range-checked here, so callers
        /// clip to the band first.
        /// </summary>
        public void Add(int x, int row, int min, int max, byte flags)
        {
            min = Math.Clamp(min, 0, ushort.MaxValue);
            // Clamping against the new min turns an inverted range into a span of one height.
            max = Math.Clamp(max, min, ushort.MaxValue);
            var column = (row - Row0) * Width + x;
            int previous = -1,
                current = Heads[column];
            while (current != -1)
            {
                if (Min[current] > max)
                    break;
                if (Max[current] < min)
                {
                    previous = current;
                    current = Next[current];
                    continue;
                }
                min = Math.Min(min, Min[current]);
                Combine(ref max, ref flags, Max[current], Flags[current]);
                // Read before Release, which overwrites Next with the free chain.
                var after = Next[current];
                Release(current);
                current = after;
                if (previous == -1)
                    Heads[column] = current;
                else
                    Next[previous] = current;
            }
            var span = Allocate();
            Min[span] = (ushort)min;
            Max[span] = (ushort)max;
            Flags[span] = flags;
            Next[span] = current;
            if (previous == -1)
                Heads[column] = span;
            else
                Next[previous] = span;
        }

        static void Combine(ref int top, ref byte flags, int otherTop, byte otherFlags)
        {
            if (otherTop > top)
            {
                (top, otherTop) = (otherTop, top);
                (flags, otherFlags) = (otherFlags, flags);
            }
            var walk = (byte)(flags & (WalkTop | WalkBelowTop));
            var sloped = (byte)(flags & Sloped);
            switch (top - otherTop)
            {
                case 0:
                    walk |= (byte)(otherFlags & (WalkTop | WalkBelowTop));
                    sloped |= (byte)(otherFlags & Sloped);
                    break;
                case 1:
                    // The lower top sits one unit down: its walkable surface survives as
                    // WalkBelowTop, its slope does not.
                    if ((otherFlags & WalkTop) != 0)
                        walk |= WalkBelowTop;
                    break;
            }
            flags = (byte)(walk | sloped);
        }

        int Allocate()
        {
            if (free != -1)
            {
                var s = free;
                free = Next[s];
                return s;
            }
            if (count == Min.Length)
            {
                // Indexes stay valid after growth, but array references fetched earlier do not.
                var size = count * 2;
                Array.Resize(ref Min, size);
                Array.Resize(ref Max, size);
                Array.Resize(ref Flags, size);
                Array.Resize(ref Next, size);
            }
            return count++;
        }

        void Release(int span)
        {
            Next[span] = free;
            free = span;
        }
    }
}
