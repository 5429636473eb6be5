/*
 * Reads a runner script into a list of ScriptCommand records sorted by frame. Parse strips
 * comments and blank lines and hands each remaining line to ParseLine, which works out the frame,
 * with FrameAt converting seconds, and then checks the verb's arguments. Nothing is carried out
 * here: a set command only holds its FieldInfo and the value ParseValue made for it. The first bad
 * line ends the reading with a UsageException, to which Parse adds the place.
 */
using System.Globalization;
using System.Reflection;
using TorqueDash.Engine.Hosting;
using TorqueDash.Engine.State;
using TorqueDash.Engine.Timing;

namespace TorqueDash.Headless;

/// <summary>What a script line does.</summary>
internal enum ScriptAction
{
    Press,
    Release,
    Tap,
    Axis,
    Set,
    Pause,
    Resume,
    Quit,
}

/// <summary>One script line: an action at a frame (1-based). Input and <c>set</c> apply before the frame runs; pause, resume and quit after it.</summary>
internal sealed record ScriptCommand(int Line, long Frame, ScriptAction Action, string Name = "", float Axis = 0, FieldInfo? Field = null, object? Value = null);

/// <summary>
/// The script format: one command per line, "#" starts a comment, blank lines are skipped.
/// "at SECONDS COMMAND" or "frame N COMMAND"; COMMAND is press/release/tap NAME, axis NAME VALUE,
/// set Class.field VALUE, pause, resume or quit.
/// </summary>
internal static class Script
{
    /// <summary>
    /// The source is used only in error messages. The reader is not disposed here; that stays with
    /// the caller.
    /// </summary>
    public static List<ScriptCommand> Parse(TextReader reader, string source, int frameTicks)
    {
        // Ordinal comparison makes field names in a script case-sensitive. Assigning through the
        // indexer means a repeated name would replace the earlier entry, not throw.
        var fields = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var (name, field) in SharedState.Fields)
        {
            fields[name] = field;
        }

        var commands = new List<ScriptCommand>();
        int lineNumber = 0;
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            // Counted before blank lines are skipped, so the number matches what an editor shows.
            lineNumber++;
            // The first "#" cuts the line wherever it stands, even inside a word; there is no way
            // to escape it.
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            var text = (hash >= 0 ? line[..hash] : line).Trim();
            if (text.Length == 0)
            {
                continue;
            }

            try
            {
                commands.Add(ParseLine(lineNumber, text, frameTicks, fields));
            }
            catch (UsageException e)
            {
                // ParseLine's messages don't say where they arose, so the place is added here, as
                // in: NAME:3: frame needs a whole number of at least 1, not '0' (in "frame 0
                // quit").
                throw new UsageException($"{source}:{lineNumber}: {e.Message} (in \"{text}\")");
            }
        }

        // stable: commands of one frame keep the order of the file
        return commands.OrderBy(c => c.Frame).ToList();
    }

    private static ScriptCommand ParseLine(int line, string text, int frameTicks, Dictionary<string, FieldInfo> fields)
    {
        // A null separator splits at any white space, so tabs and runs of spaces work, but a name
        // cannot contain a space.
        var words = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        // Three words are the least a command can have ("frame 5 quit"); the indexing of words
        // below depends on this check.
        if (words.Length < 3)
        {
            throw new UsageException("expected 'at SECONDS COMMAND' or 'frame N COMMAND'");
        }

        // For "frame", NumberStyles.None takes digits only, so "+5" and "1,000" are refused, as is
        // 0, because frames count from 1.
        long frame = words[0] switch
        {
            "at" => FrameAt(words[1], frameTicks),
            "frame" => long.TryParse(words[1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f >= 1
                ? f
                : throw new UsageException($"frame needs a whole number of at least 1, not '{words[1]}'"),
            _ => throw new UsageException($"a line starts with 'at' or 'frame', not '{words[0]}'"),
        };

        var verb = words[2];
        var rest = words.AsSpan(3);
        switch (verb)
        {
            case "press":
            case "release":
            case "tap":
                // Expect throws when the count is wrong, so rest[0] exists below. The button name
                // itself is not checked here.
                Expect(rest.Length == 1, $"{verb} takes one button name");
                var action = verb == "press" ? ScriptAction.Press : verb == "release" ? ScriptAction.Release : ScriptAction.Tap;
                return new ScriptCommand(line, frame, action, rest[0]);
            case "axis":
                Expect(rest.Length == 2, "axis takes a name and a value, e.g. 'axis Horizontal -0.5'");
                // The range test is written as a negation to catch NaN: every comparison with NaN
                // is false, so "value < -1 || value > 1" would let it through. Both ends, -1 and
                // 1, are allowed.
                if (!float.TryParse(rest[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !(value >= -1f && value <= 1f))
                {
                    throw new UsageException($"axis value must be a number from -1 to 1, not '{rest[1]}'");
                }

                return new ScriptCommand(line, frame, ScriptAction.Axis, rest[0], value);
            case "set":
                Expect(rest.Length == 2, "set takes a shared field and a value, e.g. 'set CoinController.coins 60000'");
                if (!fields.TryGetValue(rest[0], out var field))
                {
                    throw new UsageException($"no shared game state field '{rest[0]}'");
                }

                // The value is converted while reading, so a wrong type is reported with its line
                // before any command runs.
                return new ScriptCommand(line, frame, ScriptAction.Set, rest[0], Field: field, Value: ParseValue(field, rest[1]));
            case "pause":
            case "resume":
            case "quit":
                Expect(rest.Length == 0, $"{verb} takes nothing after it");
                return new ScriptCommand(line, frame, verb == "pause" ? ScriptAction.Pause : verb == "resume" ? ScriptAction.Resume : ScriptAction.Quit);
            default:
                throw new UsageException($"unknown command '{verb}' (press, release, tap, axis, set, pause, resume, quit)");
        }
    }

    /// <summary>The first frame whose game time reaches the given seconds; frame 1 for 0.</summary>
    private static long FrameAt(string word, int frameTicks)
    {
        if (!OptionValues.TryDecimal(word, out var seconds) || seconds > 1e7)
        {
            throw new UsageException($"at needs a time in seconds of 0 or more, not '{word}'");
        }

        var ticks = GameTime.ToTicks(seconds);
        // Division rounded up: with 10 ticks a frame, 25 ticks give 34 / 10 = 3 and 20 ticks give
        // 29 / 10 = 2. 0 ticks give 0, which Max lifts to frame 1.
        return Math.Max(1, (ticks + frameTicks - 1) / frameTicks);
    }

    /// <summary>
    /// Converts by the field's declared type and returns the value boxed as exactly bool or int.
    /// Fields of other types can be found by name but are refused at the end.
    /// </summary>
    private static object ParseValue(FieldInfo field, string word)
    {
        if (field.FieldType == typeof(bool))
        {
            return word switch
            {
                "true" => true,
                "false" => false,
                _ => throw new UsageException($"{field.DeclaringType!.Name}.{field.Name} is true or false, not '{word}'"),
            };
        }

        if (field.FieldType == typeof(int))
        {
            return OptionValues.TryWhole(word, int.MinValue, int.MaxValue, out var i)
                ? (int)i
                : throw new UsageException($"{field.DeclaringType!.Name}.{field.Name} is a whole number, not '{word}'");
        }

        throw new UsageException($"{field.DeclaringType!.Name}.{field.Name} is a {field.FieldType.Name}; set handles bool and int fields");
    }

    private static void Expect(bool ok, string message)
    {
        if (!ok)
        {
            throw new UsageException(message);
        }
    }
}
