using System.Numerics;
using System.Text.Json;
using TorqueDash.Engine.Rendering;

namespace TorqueDash.Engine.Content;

/// <summary>
/// Reads content JSON: opens a file (text checked once, so bad UTF-8 is reported with its node and field) and
/// reads the plain values every file uses, each failing with a <see cref="ContentException"/> that names the place.
/// </summary>
public static class ContentJson
{
    /// <summary>Parses a content file; comments and trailing commas are allowed.</summary>
    internal static JsonDocument Open(string file)
    {
        try
        {
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
            var doc = JsonDocument.Parse(File.ReadAllBytes(file), options);
            try
            {
                CheckText(doc.RootElement, file, "", null);
                return doc;
            }
            catch
            {
                doc.Dispose();
                throw;
            }
        }
        catch (JsonException e)
        {
            // the parser's own message quotes the file around the fault; the place and the first words are enough
            var reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            reason = cut > 0 ? reason[..cut] : reason;
            throw new ContentException($"{file}: not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {MessageText.Cut(reason, 100)}", e);
        }
        catch (IOException e)
        {
            throw new ContentException($"{file}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads every text and field name once, so text that is not valid UTF-8 (or a lone surrogate escape)
    /// is reported with its node and field here, and never throws later.
    /// </summary>
    private static void CheckText(JsonElement el, string file, string nodePath, string? field)
    {
        switch (el.ValueKind)
        {
            case JsonValueKind.Object:
                // the node's name without looking it up: a lookup by name reads every member name and would
                // throw on a bad one (a lone surrogate escape) before it could be reported
                var path = nodePath;
                string? bad = null;
                string? previous = null;
                foreach (var prop in el.EnumerateObject())
                {
                    string propName;
                    try
                    {
                        propName = prop.Name;
                    }
                    catch (InvalidOperationException)
                    {
                        bad ??= previous is null ? "the first field" : $"the field after '{previous}'";
                        continue;
                    }

                    if (propName == "name" && prop.Value.ValueKind == JsonValueKind.String && path == nodePath)
                    {
                        path = Join(nodePath, TextOf(prop.Value, file, Join(nodePath, "?"), "name"));
                    }

                    previous = propName;
                }

                if (bad is not null)
                {
                    throw ContentException.At(file, path.Length == 0 ? "(root)" : path, bad, "its name is not valid text (bad UTF-8 or a lone surrogate)");
                }

                foreach (var prop in el.EnumerateObject())
                {
                    CheckText(prop.Value, file, path, prop.Name);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in el.EnumerateArray())
                {
                    CheckText(item, file, nodePath, field);
                }

                break;
            case JsonValueKind.String:
                TextOf(el, file, nodePath, field);
                break;
        }
    }

    private static string TextOf(JsonElement el, string file, string nodePath, string? field)
    {
        try
        {
            return el.GetString()!;
        }
        catch (InvalidOperationException)
        {
            throw ContentException.At(file, nodePath, field, "the text is not valid UTF-8 (or holds a lone surrogate)");
        }
    }

    /// <summary>
    /// A rotation from the files' angles, in degrees: about z (roll) first, then x (pitch), then y (yaw), each about
    /// the fixed world axes. The axes are left-handed (x right, y up, z forward): a positive yaw turns +z towards +x,
    /// a positive pitch turns +z towards -y (nose down), a positive roll turns +x towards +y.
    /// </summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    /// <summary>A node path one level down.</summary>
    internal static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    internal static void RequireObject(JsonElement el, string file, string? path)
    {
        if (el.ValueKind != JsonValueKind.Object)
        {
            throw ContentException.At(file, path, null, $"expected an object, got {Describe(el)}");
        }
    }

    /// <summary>What a value is, for a message: its kind and a short quote.</summary>
    internal static string Describe(JsonElement el) => el.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{MessageText.Cut(el.GetString())}\"",
        JsonValueKind.Number => $"the number {MessageText.Cut(el.GetRawText(), 40)}",
        JsonValueKind.True or JsonValueKind.False => $"the boolean {el.GetRawText()}",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => "null",
    };

    internal static string ReadString(JsonElement el, string file, string? path, string field) =>
        el.ValueKind == JsonValueKind.String ? el.GetString()! : throw ContentException.At(file, path, field, $"expected text, got {Describe(el)}");

    internal static bool ReadBool(JsonElement el, string file, string? path, string field) => el.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw ContentException.At(file, path, field, $"expected true or false, got {Describe(el)}"),
    };

    internal static float ReadNumber(JsonElement el, string file, string? path, string field)
    {
        if (el.ValueKind != JsonValueKind.Number)
        {
            throw ContentException.At(file, path, field, $"expected a number, got {Describe(el)}");
        }

        var value = el.GetSingle();
        return float.IsFinite(value)
            ? value
            : throw ContentException.At(file, path, field, $"{Describe(el)} is beyond the range of a number here (about ±3.4e38)");
    }

    internal static int ReadWhole(JsonElement el, string file, string? path, string field) =>
        el.ValueKind == JsonValueKind.Number && el.TryGetInt32(out var i)
            ? i
            : throw ContentException.At(file, path, field, $"expected a whole number, got {Describe(el)}");

    internal static Vector3 ReadVector(JsonElement el, string file, string? path, string field)
    {
        if (el.ValueKind != JsonValueKind.Array || el.GetArrayLength() != 3)
        {
            throw ContentException.At(file, path, field, $"expected [x, y, z], got {Describe(el)}");
        }

        return new Vector3(ReadNumber(el[0], file, path, field), ReadNumber(el[1], file, path, field), ReadNumber(el[2], file, path, field));
    }

    internal static Color ReadColor(JsonElement el, string file, string? path, string field)
    {
        if (el.ValueKind == JsonValueKind.String)
        {
            var s = el.GetString()!;
            if (s.Length is 7 or 9 && s[0] == '#' && uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var hex))
            {
                if (s.Length == 7)
                {
                    hex = (hex << 8) | 0xFF;
                }

                return new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            }
        }
        else if (el.ValueKind == JsonValueKind.Array && el.GetArrayLength() is 3 or 4)
        {
            float a = el.GetArrayLength() == 4 ? ReadNumber(el[3], file, path, field) : 1f;
            return new Color(ReadNumber(el[0], file, path, field), ReadNumber(el[1], file, path, field), ReadNumber(el[2], file, path, field), a);
        }

        throw ContentException.At(file, path, field, $"expected a colour as [r, g, b], [r, g, b, a] or \"#rrggbb\", got {Describe(el)}");
    }
}
