using System.Buffers.Binary;
using System.IO.Hashing;

namespace TorqueDash.Game.Replays;

/// <summary>
/// A run as what the player did: the inputs on the physics step they acted on, with the course, vehicle, upgrade
/// level, seed and the build that raced it. Replaying it re-simulates the race; with no inputs it names a course
/// only. Packed into bits (<see cref="ToBytes"/>): a minute of careful driving is a few hundred bytes.
/// </summary>
public sealed class InputRun
{
    /// <summary>Most inputs one run may hold: a stored or shared run beyond it is refused, not read.</summary>
    public const int MaxEvents = 20000;

    /// <summary>Most bytes a stored run may take (a real one is a few hundred): a larger value is refused before it is read.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>Latest step an input or the finish may fall on: a little over half an hour at 120 steps a second.</summary>
    public const int MaxStep = 1 << 18;

    // a run raced alone is written as it always was; one raced against opponents says how strong they were
    private const uint AloneVersion = 1;
    private const uint OpponentsVersion = 2;

    public InputRun(TrialCourse course, int vehicle, int upgrade, ushort build, IReadOnlyList<RunEvent> events, int finishStep, bool hasInputs = true,
        RunOpponents opponents = RunOpponents.None)
    {
        Opponents = opponents;
        Course = course;
        Vehicle = vehicle;
        Upgrade = upgrade;
        Build = build;
        Events = events;
        FinishStep = finishStep;
        HasInputs = hasInputs;
    }

    public TrialCourse Course { get; }

    /// <summary>The vehicle number raced, 0 to 4.</summary>
    public int Vehicle { get; }

    /// <summary>The vehicle's torque upgrade level, 0 to 3.</summary>
    public int Upgrade { get; }

    /// <summary>The identity of the build that raced it (<see cref="BuildIdentity"/>).</summary>
    public ushort Build { get; }

    /// <summary>The inputs in step order.</summary>
    public IReadOnlyList<RunEvent> Events { get; }

    /// <summary>The physics step the run crossed the finish line on, counted like the inputs; -1 when it did not.</summary>
    public int FinishStep { get; }

    /// <summary>Whether the career's opponents raced too, and how strong; a replay races them again.</summary>
    public RunOpponents Opponents { get; }

    /// <summary>False for a course alone (a code that shares a course, no run).</summary>
    public bool HasInputs { get; }

    /// <summary>Whether this build raced it on this content, so a replay repeats it.</summary>
    public bool SameBuild(Engine.Content.ContentLibrary content) => Build == BuildIdentity.Of(content);

    /// <summary>The last step the run acts on: the finish, else its last input.</summary>
    public int LastStep => FinishStep >= 0 ? FinishStep : Events.Count > 0 ? Events[^1].Step : 0;

    public byte[] ToBytes()
    {
        var bits = new BitWriter();
        bits.Write(Opponents == RunOpponents.None ? AloneVersion : OpponentsVersion, 4);
        bits.Write(Build, 16);
        bits.Write(HasInputs ? 1u : 0u, 1);
        bits.Write((uint)Course.Mode, 3);
        bits.Write((uint)(Course.Race - 1), 4);
        bits.WriteGolomb(ZigZag(Course.Seed), 6);
        bits.Write((uint)Vehicle, 3);
        bits.Write((uint)Upgrade, 2);
        if (Opponents != RunOpponents.None)
        {
            bits.Write((uint)Opponents, 2);
        }

        if (HasInputs)
        {
            bits.WriteGolomb((uint)(FinishStep + 1), 12);
            bits.WriteGolomb((uint)Events.Count, 4);
            int previous = 0;
            int steer = 0;
            bool held = false;
            for (int i = 0; i < Events.Count; i++)
            {
                var e = Events[i];

                // "drive" mostly goes down and up in turn: the expected one is a single bit
                if (e.Input == (held ? RunInput.DriveUp : RunInput.DriveDown))
                {
                    bits.Write(0, 1);
                }
                else
                {
                    bits.Write(4u | (uint)e.Input, 3);
                }

                held = e.Input == RunInput.DriveDown || (held && e.Input != RunInput.DriveUp);
                bits.WriteGolomb((uint)((e.Step - previous) / 2), 5);
                previous = e.Step;
                if (e.Input == RunInput.Steer)
                {
                    bits.WriteGolomb(ZigZag(e.Steer - steer), 1);
                    steer = e.Steer;
                }
            }
        }

        var body = bits.ToArray();
        var bytes = new byte[body.Length + 2];
        body.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(body.Length), Check(body));
        return bytes;
    }

    /// <summary>Reads a run; false with a short reason when the bytes are damaged, from a newer format or out of range.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out InputRun? run, out string problem)
    {
        run = null;
        if (bytes.Length < 4)
        {
            problem = "too short";
            return false;
        }

        var body = bytes[..^2];
        if (BinaryPrimitives.ReadUInt16BigEndian(bytes[^2..]) != Check(body))
        {
            problem = "damaged (its check does not match)";
            return false;
        }

        var bits = new BitReader(body);
        uint version = bits.Read(4);
        if (version is not (AloneVersion or OpponentsVersion))
        {
            problem = "not a run of this game's format";
            return false;
        }

        var build = (ushort)bits.Read(16);
        bool hasInputs = bits.Read(1) == 1;
        int mode = (int)bits.Read(3);
        int race = (int)bits.Read(4) + 1;
        int seed = UnZigZag(bits.ReadGolomb(6));
        int vehicle = (int)bits.Read(3);
        int upgrade = (int)bits.Read(2);
        var opponents = version == OpponentsVersion ? (RunOpponents)bits.Read(2) : RunOpponents.None;
        var course = TrialCourse.Of(mode, race, seed);
        if (course is null || vehicle > 4 || (version == OpponentsVersion && opponents == RunOpponents.None))
        {
            problem = "names no course or vehicle of this game";
            return false;
        }

        var events = new List<RunEvent>();
        int finish = -1;
        if (hasInputs)
        {
            finish = (int)bits.ReadGolomb(12) - 1;
            uint count = bits.ReadGolomb(4);
            if (count > MaxEvents || finish > MaxStep)
            {
                problem = "longer than a run can be";
                return false;
            }

            int step = 0;
            int steer = 0;
            bool held = false;
            for (int i = 0; i < count && !bits.Overrun; i++)
            {
                var input = bits.Read(1) == 0 ? (held ? RunInput.DriveUp : RunInput.DriveDown) : (RunInput)bits.Read(2);
                held = input == RunInput.DriveDown || (held && input != RunInput.DriveUp);
                step += 2 * (int)Math.Min(bits.ReadGolomb(5), MaxStep);
                if (input == RunInput.Steer)
                {
                    steer += UnZigZag(bits.ReadGolomb(1));
                }

                if (step > MaxStep || Math.Abs(steer) > Engine.Input.InputState.AxisSteps)
                {
                    problem = "longer than a run can be";
                    return false;
                }

                events.Add(new RunEvent(step, input, input == RunInput.Steer ? (sbyte)steer : (sbyte)0));
            }
        }

        if (bits.Overrun || bits.Left >= 8)
        {
            problem = "damaged (its length does not match)";
            return false;
        }

        run = new InputRun(course, vehicle, upgrade, build, events, finish, hasInputs, opponents);
        problem = "";
        return true;
    }

    private static ushort Check(ReadOnlySpan<byte> body) => (ushort)Crc32.HashToUInt32(body);

    private static uint ZigZag(int v) => (uint)((v << 1) ^ (v >> 31));

    private static int UnZigZag(uint v) => (int)(v >> 1) ^ -(int)(v & 1);
}
