using System.CommandLine;
using System.CommandLine.Parsing;

namespace ModCompanion.Desktop;

/// <summary>
/// The command line's mistakes, each told in one line that names the option and the value, with what the
/// option takes, and one line pointing to --help. Range checks live on the options, so a value out of range
/// reads the same as one that is no number at all.
/// </summary>
public sealed class OptionErrors
{
    private readonly Dictionary<Option, string> takes = new();

    /// <summary>Says what the option takes, for its error line.</summary>
    public Option<T> Takes<T>(Option<T> option, string what, Func<T, bool>? valid = null)
    {
        takes[option] = what;
        option.Validators.Add(r =>
        {
            // "--data-dir --quit-after 2": the parser gives --data-dir the next option's name as its value.
            if (r.Tokens.Count > 0 && IsOptionName(r, r.Tokens[^1].Value)) r.AddError(what);
        });
        if (valid is not null)
            option.Validators.Add(r =>
            {
                if (r.Tokens.Count == 0 || IsOptionName(r, r.Tokens[^1].Value)) return;
                T value;
                try
                {
                    value = r.GetValueOrDefault<T>();
                }
                catch (InvalidOperationException)
                {
                    return; // not of the option's type: the parser reports that error itself
                }
                if (!valid(value)) r.AddError(what);
            });
        return option;
    }

    /// <summary>The error lines for a parse that failed: the most telling error, then the pointer to --help.</summary>
    public IReadOnlyList<string> Describe(ParseResult parsed)
    {
        var first = parsed.Errors.OrderBy(e => OptionOf(e) is null ? 1 : 0).First();
        return new[] { "error: " + Line(first), "see --help for the options" };
    }

    private string Line(ParseError error)
    {
        if (OptionOf(error) is not { } result) return error.Message;
        var name = result.Option.Name;
        var what = takes.TryGetValue(result.Option, out var w) ? w : "another value";
        // Given twice, the last value is the one that counts.
        return result.Tokens.Count == 0 || IsOptionName(result, result.Tokens[^1].Value)
            ? $"{name} needs a value: {what}"
            : $"{name} does not take '{result.Tokens[^1].Value}': it takes {what}";
    }

    private static bool IsOptionName(OptionResult result, string token) =>
        token.StartsWith('-') && result.Parent is CommandResult command
        && command.Command.Options.Any(o => o.Name == token || o.Aliases.Contains(token));

    private static OptionResult? OptionOf(ParseError error) => error.SymbolResult switch
    {
        OptionResult o => o,
        ArgumentResult { Parent: OptionResult o } => o,
        _ => null,
    };
}
