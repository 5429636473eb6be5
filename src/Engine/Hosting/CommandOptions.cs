using System.CommandLine;
using System.CommandLine.Parsing;

namespace TorqueDash.Engine.Hosting;

/// <summary>
/// The options both programs build, read by <see cref="OptionValues"/>'s rules: a flag takes no value, a repeated
/// option keeps its last value, a missing value (or one that is itself an option) is an error, and extra values
/// are left over as unknown arguments.
/// </summary>
public static class CommandOptions
{
    /// <summary>No response files ("@file" is just an unknown argument) and no bundling of short options.</summary>
    public static ParserConfiguration Configuration { get; } = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    /// <summary>A check of one value: the one-line message for a bad one, or null.</summary>
    public delegate string? Check(string name, string? text, out long value);

    // Arity zero: "--mute true" leaves "true" as an unknown argument instead of reading it as the flag's value.
    public static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

    /// <summary>A non-blank text; <paramref name="check"/>, when given, says what else is wrong with it.</summary>
    public static Option<string?> Text(string name, string what, Func<string, string?>? check = null) => new(name)
    {
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = result =>
        {
            var value = Value(result);
            if ((OptionValues.Text(name, value, what) ?? check?.Invoke(value!)) is string error)
            {
                result.AddError(error);
                return null;
            }

            return value;
        },
    };

    /// <summary>A whole number in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static Option<long?> Whole(string name, long min, long max, string what) =>
        Counted(name, (n, text, out value) => OptionValues.Whole(n, text, min, max, what, out value));

    /// <summary>A number read by <paramref name="check"/>.</summary>
    public static Option<long?> Counted(string name, Check check) => new(name)
    {
        Arity = ArgumentArity.ZeroOrMore,
        CustomParser = result =>
        {
            if (check(name, Value(result), out long n) is string error)
            {
                result.AddError(error);
                return null;
            }

            return n;
        },
    };

    /// <summary>
    /// The option's value: the last one when the option is repeated; null when one is missing, including when
    /// the next argument is itself an option. Extra values after one option are left over as unknown arguments.
    /// </summary>
    private static string? Value(ArgumentResult result)
    {
        int given = ((OptionResult)result.Parent!).IdentifierTokenCount;
        if (result.Tokens.Count > given)
        {
            result.OnlyTake(given);
        }

        if (result.Tokens.Count < given)
        {
            return null;
        }

        var value = result.Tokens[^1].Value;
        return value.StartsWith("--", StringComparison.Ordinal) ? null : value;
    }
}
