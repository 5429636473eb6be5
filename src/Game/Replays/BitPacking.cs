namespace TorqueDash.Game.Replays;

/// <summary>Writes whole numbers into bits, most significant first: fixed widths and Exp-Golomb codes for sizes that are mostly small.</summary>
internal sealed class BitWriter
{
    private readonly List<byte> bytes = new();
    private int used = 8;

    public void Write(uint value, int bits)
    {
        for (int i = bits - 1; i >= 0; i--)
        {
            if (used == 8)
            {
                bytes.Add(0);
                used = 0;
            }

            if (((value >> i) & 1) != 0)
            {
                bytes[^1] |= (byte)(0x80 >> used);
            }

            used++;
        }
    }

    /// <summary>Exp-Golomb of order <paramref name="k"/> (at most 8): small values take few bits; values up to 2^30.</summary>
    public void WriteGolomb(uint value, int k)
    {
        uint v = Math.Min(value, 1u << 30) + (1u << k);
        int width = 31 - System.Numerics.BitOperations.LeadingZeroCount(v);
        Write(0, width - k);
        Write(v, width + 1);
    }

    public byte[] ToArray() => bytes.ToArray();
}

/// <summary>Reads what <see cref="BitWriter"/> wrote; running past the end is reported, never thrown.</summary>
internal ref struct BitReader(ReadOnlySpan<byte> bytes)
{
    private readonly ReadOnlySpan<byte> bytes = bytes;
    private int position;

    /// <summary>Whether a read went past the last bit.</summary>
    public bool Overrun { get; private set; }

    /// <summary>Bits not read yet.</summary>
    public readonly int Left => bytes.Length * 8 - position;

    public uint Read(int bits)
    {
        uint value = 0;
        for (int i = 0; i < bits; i++)
        {
            if (position >= bytes.Length * 8)
            {
                Overrun = true;
                return 0;
            }

            value = (value << 1) | (uint)((bytes[position >> 3] >> (7 - (position & 7))) & 1);
            position++;
        }

        return value;
    }

    public uint ReadGolomb(int k)
    {
        int zeros = 0;
        while (Read(1) == 0)
        {
            if (Overrun || ++zeros > 31)
            {
                Overrun = true;
                return 0;
            }
        }

        ulong v = 1;
        for (int i = 0; i < zeros + k; i++)
        {
            v = (v << 1) | Read(1);
        }

        v -= 1UL << k;
        if (v > uint.MaxValue)
        {
            Overrun = true;
            return 0;
        }

        return (uint)v;
    }
}
