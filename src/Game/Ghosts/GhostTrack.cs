using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace TorqueDash.Game.Ghosts;

/// <summary>
/// A recorded run: the vehicle's pose 60 times a second from "Go!", and which vehicle drove it. Stored compactly,
/// little-endian: "TDGH", version 1, the vehicle's node name (length byte, UTF-8), the sample count (int32) and the
/// first position (3 x int32, millimetres), then per sample the move from the last one (3 x int16, millimetres) and
/// the rotation as its three smallest components (2 bits which one is left out, 3 x 10 bits): 10 bytes a sample,
/// 36 KB a minute. Poses are kept as they will be read back, so a replay shows exactly what was recorded.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>Samples a second; a sample every 10 game ticks.</summary>
    public const int Rate = 60;

    /// <summary>Game ticks between two samples.</summary>
    public const int SampleTicks = 600 / Rate;

    /// <summary>The longest run kept or read: an hour of samples (as long as a best time may be).</summary>
    public const int MaxSamples = 3600 * Rate;

    /// <summary>The most bytes a stored run can take; a larger value is refused before it is read.</summary>
    public const int MaxBytes = 6 + 255 + 16 + MaxSamples * SampleBytes;

    private const byte Version = 1;
    private const int SampleBytes = 10;
    private const float MaxComponent = 0.70710677f;
    private static ReadOnlySpan<byte> Magic => "TDGH"u8;

    private byte[] samples;
    private int count;
    private int lastX;
    private int lastY;
    private int lastZ;
    private int firstX;
    private int firstY;
    private int firstZ;

    /// <param name="vehicle">The name of the vehicle's node under Players ("jeep1", "fiesta" ...).</param>
    /// <param name="capacitySeconds">Room made up front, so recording a race this long makes no garbage.</param>
    public GhostTrack(string vehicle, int capacitySeconds = 120)
    {
        Vehicle = vehicle;
        samples = new byte[capacitySeconds * Rate * SampleBytes];
    }

    public string Vehicle { get; }

    public int Count => count;

    /// <summary>Adds the pose of the next sample, rounded the way it is stored.</summary>
    public void Add(Vector3 position, Quaternion rotation)
    {
        int x = Millimetres(position.X);
        int y = Millimetres(position.Y);
        int z = Millimetres(position.Z);
        if (count == 0)
        {
            firstX = lastX = x;
            firstY = lastY = y;
            firstZ = lastZ = z;
        }

        if ((count + 1) * SampleBytes > samples.Length)
        {
            Array.Resize(ref samples, samples.Length * 2);
        }

        var at = samples.AsSpan(count * SampleBytes, SampleBytes);
        short dx = Step(x - lastX);
        short dy = Step(y - lastY);
        short dz = Step(z - lastZ);
        BinaryPrimitives.WriteInt16LittleEndian(at, dx);
        BinaryPrimitives.WriteInt16LittleEndian(at[2..], dy);
        BinaryPrimitives.WriteInt16LittleEndian(at[4..], dz);
        BinaryPrimitives.WriteUInt32LittleEndian(at[6..], PackRotation(rotation));
        lastX += dx;
        lastY += dy;
        lastZ += dz;
        count++;
    }

    /// <summary>The stored form.</summary>
    public byte[] ToBytes()
    {
        var name = Encoding.UTF8.GetBytes(Vehicle);
        if (name.Length > 255)
        {
            throw new InvalidOperationException("vehicle name too long for a ghost");
        }

        var bytes = new byte[Magic.Length + 1 + 1 + name.Length + 4 + 12 + count * SampleBytes];
        var w = bytes.AsSpan();
        Magic.CopyTo(w);
        w[4] = Version;
        w[5] = (byte)name.Length;
        name.CopyTo(w[6..]);
        int at = 6 + name.Length;
        BinaryPrimitives.WriteInt32LittleEndian(w[at..], count);
        BinaryPrimitives.WriteInt32LittleEndian(w[(at + 4)..], firstX);
        BinaryPrimitives.WriteInt32LittleEndian(w[(at + 8)..], firstY);
        BinaryPrimitives.WriteInt32LittleEndian(w[(at + 12)..], firstZ);
        samples.AsSpan(0, count * SampleBytes).CopyTo(w[(at + 16)..]);
        return bytes;
    }

    /// <summary>Whether the bytes begin as a stored pose track does (whole or not).</summary>
    public static bool IsPoses(ReadOnlySpan<byte> bytes) => bytes.StartsWith(Magic);

    /// <summary>Reads a stored run; false with a reason when the bytes are not one.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out GhostTrack? track, out string problem)
    {
        track = null;
        problem = "";
        if (bytes.Length < 6 || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "not a recorded run";
            return false;
        }

        if (bytes[4] != Version)
        {
            problem = $"version {bytes[4]} is not known";
            return false;
        }

        int nameLength = bytes[5];
        int at = 6 + nameLength;
        if (bytes.Length < at + 16)
        {
            problem = "cut short";
            return false;
        }

        string vehicle;
        try
        {
            vehicle = new UTF8Encoding(false, true).GetString(bytes.Slice(6, nameLength));
        }
        catch (ArgumentException)
        {
            problem = "the vehicle name does not read";
            return false;
        }

        int n = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        if (n <= 0 || n > MaxSamples || (long)n * SampleBytes != bytes.Length - (at + 16))
        {
            problem = "the sample count does not match its length";
            return false;
        }

        var t = new GhostTrack(vehicle, 0) { samples = bytes[(at + 16)..].ToArray(), count = n };
        t.firstX = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 4)..]);
        t.firstY = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 8)..]);
        t.firstZ = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 12)..]);
        track = t;
        return true;
    }

    /// <summary>Every pose, in order: sample k is the pose k / <see cref="Rate"/> seconds after "Go!".</summary>
    public void Decode(Vector3[] positions, Quaternion[] rotations)
    {
        int x = firstX, y = firstY, z = firstZ;
        for (int i = 0; i < count; i++)
        {
            var at = samples.AsSpan(i * SampleBytes, SampleBytes);
            x += BinaryPrimitives.ReadInt16LittleEndian(at);
            y += BinaryPrimitives.ReadInt16LittleEndian(at[2..]);
            z += BinaryPrimitives.ReadInt16LittleEndian(at[4..]);
            positions[i] = new Vector3(x / 1000f, y / 1000f, z / 1000f);
            rotations[i] = UnpackRotation(BinaryPrimitives.ReadUInt32LittleEndian(at[6..]));
        }
    }

    private static int Millimetres(float metres) => (int)MathF.Round(Math.Clamp(metres, -2_000_000f, 2_000_000f) * 1000f);

    // a move of more than 32 m between two samples is taken in steps over the next samples
    private static short Step(int delta) => (short)Math.Clamp(delta, short.MinValue, short.MaxValue);

    private static uint PackRotation(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }

        // q and -q are the same rotation: keep the left-out one positive
        float sign = c[largest] < 0 ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            float v = Math.Clamp(c[i] * sign / MaxComponent, -1f, 1f);
            packed |= (uint)MathF.Round((v + 1f) * 511.5f) << shift;
            shift -= 10;
        }

        return packed;
    }

    private static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            float v = (((packed >> shift) & 1023) / 511.5f - 1f) * MaxComponent;
            c[i] = v;
            sum += v * v;
            shift -= 10;
        }

        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
