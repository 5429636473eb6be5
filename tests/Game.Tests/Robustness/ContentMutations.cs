/*
 * Turns the bytes of a JSON file into a broken variant, chosen by a kind name and a Random, so the
 * same seed gives the same damage. Apply handles the kinds that work on raw bytes and passes the
 * rest to Structural, which parses the file, changes the tree and writes it back. Tokens and
 * NumberTokens find byte ranges without parsing, which leaves everything outside the edited range
 * exactly as it was. Null means the kind found nothing to change; ContentFuzzTests then draws
 * again without counting the case.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace TorqueDash.Game.Tests.Robustness;

/// <summary>Seeded ways of breaking a scene or prefab file, as a careless edit or a damaged disk would.</summary>
public static class ContentMutations
{
    /// <summary>
    /// Each name must match a case in Apply or Structural exactly, or Structural throws. The fuzz
    /// test picks by index, so reordering or adding entries changes which mutations its fixed seed
    /// produces.
    /// </summary>
    public static readonly string[] Kinds =
    [
        "bad utf-8", "huge number", "zero or negative", "drop field", "missing prefab", "long text",
        "type swap", "null value", "delete node", "unknown field", "truncate", "flip byte",
        "big number", "surrogate key", "drop components",
    ];

    /// <summary>
    /// All lie beyond the largest float, about 3.4e38. 3.5e38 is only just over, while 1e400 is too
    /// large for a double as well.
    /// </summary>
    private static readonly string[] hugeNumbers = ["1e39", "-1e39", "1e400", "-1e400", "3.5e38"];

    // numbers a float holds that no size, length or count should be
    private static readonly string[] bigNumbers = ["1e30", "-1e30", "1e9", "65536", "2147483647"];

    /// <summary>The file's bytes after a mutation of <paramref name="kind"/>; null when the file has nothing it applies to.</summary>
    public static byte[]? Apply(string kind, byte[] file, Random random)
    {
        // Kinds listed here may leave the file unparsable, so they edit bytes; the tree kinds in
        // the default branch need a file that parses.
        switch (kind)
        {
            case "bad utf-8":
                {
                    // a byte inside a string value that no UTF-8 sequence allows
                    var strings = Tokens(file, '"');
                    if (strings.Count == 0)
                    {
                        return null;
                    }

                    var (start, end) = strings[random.Next(strings.Count)];
                    var copy = (byte[])file.Clone();
                    // 0xFF never occurs in UTF-8. 0xC3 opens a two-byte sequence, so it is
                    // malformed when the next byte is, say, an ASCII letter or the closing quote.
                    // The edit goes into a clone because the caller restores the file from the
                    // array it passed in.
                    copy[start + random.Next(Math.Max(1, end - start))] = random.Next(2) == 0 ? (byte)0xFF : (byte)0xC3;
                    return copy;
                }

            case "huge number":
                return ReplaceNumber(file, random, _ => hugeNumbers[random.Next(hugeNumbers.Length)]);
            case "big number":
                return ReplaceNumber(file, random, _ => bigNumbers[random.Next(bigNumbers.Length)]);
            case "zero or negative":
                // One time in three the number becomes 0; otherwise its sign flips, so 12.5 turns
                // into -12.5 and -3 into 3.
                return ReplaceNumber(file, random, n => random.Next(3) == 0 ? "0" : n.StartsWith('-') ? n[1..] : "-" + n);
            case "long text":
                // The replacement carries its own quotes, so a number becomes a string of 100,000
                // digits: both the wrong type and far too long to be quoted whole in a short
                // error.
                return ReplaceNumber(file, random, _ => "\"" + new string('7', 100_000) + "\"");
            case "truncate":
                // The upper bound is exclusive, so at least the last byte is lost, and the result
                // can be empty.
                return file[..random.Next(file.Length)];
            case "flip byte":
                {
                    var copy = (byte[])file.Clone();
                    // The mask runs from 1 to 255 and is never 0, so the byte is sure to change.
                    copy[random.Next(copy.Length)] ^= (byte)random.Next(1, 256);
                    return copy;
                }

            default:
                return Structural(kind, file, random);
        }
    }

    // mutations of the JSON tree: parse, change one member or element, write back
    private static byte[]? Structural(string kind, byte[] file, Random random)
    {
        // JsonNode.Parse rejects comments and trailing commas by default. Skipped comments are not
        // in the tree, so they are missing from the file written back.
        var root = JsonNode.Parse(file, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var objects = new List<JsonObject>();
        var arrays = new List<JsonArray>();
        Collect(root, objects, arrays);
        switch (kind)
        {
            case "drop field":
            case "type swap":
            case "null value":
                {
                    // The members are copied to a list before one is changed, as an object must
                    // not be altered while it is enumerated. Those called "comment" are left out,
                    // so the damage lands on some other field.
                    var members = objects.SelectMany(o => o.Select(m => (Owner: o, m.Key))).Where(m => m.Key != "comment").ToList();
                    if (members.Count == 0)
                    {
                        return null;
                    }

                    var (owner, key) = members[random.Next(members.Count)];
                    if (kind == "drop field")
                    {
                        owner.Remove(key);
                    }
                    else
                    {
                        // Assigning null keeps the member and writes it as JSON null, unlike
                        // Remove above, which takes the name away too.
                        owner[key] = kind == "null value" ? null : Swap(owner[key], random);
                    }

                    break;
                }

            case "missing prefab":
                {
                    var prefabs = objects.Where(o => o.ContainsKey("prefab")).ToList();
                    if (prefabs.Count == 0)
                    {
                        return null;
                    }

                    // The field stays a well-formed string, so the fault only shows when the name
                    // is looked up.
                    prefabs[random.Next(prefabs.Count)]["prefab"] = "no_such_prefab";
                    break;
                }

            case "delete node":
                {
                    // A list counts as nodes when its first element is an object with a "name";
                    // the later elements are not looked at.
                    var nodeLists = arrays.Where(a => a.Count > 0 && a[0] is JsonObject first && first.ContainsKey("name")).ToList();
                    if (nodeLists.Count == 0)
                    {
                        return null;
                    }

                    var list = nodeLists[random.Next(nodeLists.Count)];
                    // Taking the only element leaves an empty list in place.
                    list.RemoveAt(random.Next(list.Count));
                    break;
                }

            case "unknown field":
                objects[random.Next(objects.Count)]["surpriseField"] = 1;
                break;
            case "surrogate key":
                {
                    // a lone surrogate escape as a member name: the writer would refuse it, so it goes in as raw text
                    var text = root.ToJsonString();
                    var opens = Enumerable.Range(0, text.Length).Where(i => text[i] == '{').ToList();
                    int at = opens[random.Next(opens.Count)] + 1;
                    return Encoding.UTF8.GetBytes(text[..at] + "\"\\uDFAA\":0," + text[at..]);
                }

            case "drop components":
                {
                    var owners = objects.Where(o => o.ContainsKey("components")).ToList();
                    if (owners.Count == 0)
                    {
                        return null;
                    }

                    // Removes the whole list at once, where "drop field" would only hit this
                    // member by chance.
                    owners[random.Next(owners.Count)].Remove("components");
                    break;
                }

            default:
                // A misspelt kind throws instead of returning null, because the fuzz test answers
                // null by silently drawing again.
                throw new ArgumentException("no mutation " + kind, nameof(kind));
        }

        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Gives a value of a different JSON type each time: a string becomes a number from -5 to 4, a
    /// number the text "seven", a boolean the text "yes". JSON null arrives as a C# null and falls
    /// to the last arm, which makes it true.
    /// </summary>
    private static JsonNode? Swap(JsonNode? value, Random random) => value switch
    {
        JsonValue v when v.GetValueKind() == JsonValueKind.String => JsonValue.Create(random.Next(-5, 5)),
        JsonValue v when v.GetValueKind() == JsonValueKind.Number => JsonValue.Create("seven"),
        JsonValue => JsonValue.Create("yes"),
        JsonArray => new JsonObject { ["x"] = 1 },
        JsonObject => new JsonArray(1, 2, 3),
        _ => JsonValue.Create(true),
    };

    /// <summary>
    /// Walks depth first and lists a parent before its children. The order follows the document, so
    /// a seed picks the same object on each run. Plain values and nulls match no case and are
    /// passed over.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonObject> objects, List<JsonArray> arrays)
    {
        switch (node)
        {
            case JsonObject o:
                objects.Add(o);
                foreach (var (_, child) in o)
                {
                    Collect(child, objects, arrays);
                }

                break;
            case JsonArray a:
                arrays.Add(a);
                foreach (var child in a)
                {
                    Collect(child, objects, arrays);
                }

                break;
        }
    }

    /// <summary>
    /// Picks one number and splices in whatever the callback makes of its text. The callback's
    /// result is not checked, so it may be longer than the number or no number at all.
    /// </summary>
    private static byte[]? ReplaceNumber(byte[] file, Random random, Func<string, string> with)
    {
        var numbers = NumberTokens(file);
        if (numbers.Count == 0)
        {
            return null;
        }

        var (start, end) = numbers[random.Next(numbers.Count)];
        var replacement = Encoding.UTF8.GetBytes(with(Encoding.UTF8.GetString(file, start, end - start)));
        return [.. file.AsSpan(0, start), .. replacement, .. file.AsSpan(end)];
    }

    // byte ranges of string contents (between quotes, escapes skipped roughly)
    private static List<(int Start, int End)> Tokens(byte[] file, char quote)
    {
        var list = new List<(int, int)>();
        for (int i = 0; i < file.Length; i++)
        {
            if (file[i] != quote)
            {
                continue;
            }

            int j = i + 1;
            while (j < file.Length && file[j] != quote)
            {
                // A backslash takes the following byte with it, so an escaped quote does not end
                // the string. The jump can pass the end of the file, which the length checks allow
                // for.
                j += file[j] == '\\' ? 2 : 1;
            }

            // Empty and unclosed strings are left out, so each range holds at least one byte. The
            // end is exclusive: "ab" at offset 0 gives (1, 3). Member names are found as well as
            // values.
            if (j > i + 1 && j < file.Length)
            {
                list.Add((i + 1, j));
            }

            // Leaves i on the closing quote; the loop's own increment then steps past it, so it is
            // not taken for the start of another string.
            i = j;
        }

        return list;
    }

    // number tokens outside strings
    private static List<(int Start, int End)> NumberTokens(byte[] file)
    {
        var list = new List<(int, int)>();
        bool inString = false;
        for (int i = 0; i < file.Length; i++)
        {
            byte b = file[i];
            if (inString)
            {
                if (b == '\\')
                {
                    // Skips the escaped byte, so a \" inside a string does not end it early.
                    i++;
                }
                else if (b == '"')
                {
                    inString = false;
                }

                continue;
            }

            if (b == '"')
            {
                inString = true;
            }
            else if (b == '-' || (b >= '0' && b <= '9'))
            {
                // Takes the longest run of number characters without checking the grammar, so
                // -1.5e+3 is one token. In [10,-2] the ranges are (1, 3) and (4, 6).
                int j = i + 1;
                while (j < file.Length && (char.IsAsciiDigit((char)file[j]) || file[j] is (byte)'.' or (byte)'e' or (byte)'E' or (byte)'+' or (byte)'-'))
                {
                    j++;
                }

                list.Add((i, j));
                // One short of the end, because the loop's increment moves on to the first byte
                // after the number.
                i = j - 1;
            }
        }

        return list;
    }
}
