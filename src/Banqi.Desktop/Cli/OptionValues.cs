using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Banqi.Desktop.Cli;

/// <summary>
/// Readers for option values that refuse a bad value with one line naming the option, instead of the
/// library's message about .NET types (or an exception from a validator that read an unparsed value).
/// </summary>
public static class OptionValues
{
    /// <summary>A whole number in [min, max]; anything else, an overflow included, is one error line.</summary>
    public static Option<int> WholeNumber(this Option<int> option, int min, int max = int.MaxValue)
    {
        option.CustomParser = r => ReadWhole(r, option.Name, min, max) ?? default;
        return option;
    }

    public static Option<int?> WholeNumber(this Option<int?> option, int min, int max = int.MaxValue)
    {
        option.CustomParser = r => ReadWhole(r, option.Name, min, max);
        return option;
    }

    public static Option<long> WholeNumber(this Option<long> option, long min, long max = long.MaxValue)
    {
        option.CustomParser = r =>
        {
            string text = Text(r);
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) && value >= min && value <= max)
                return value;
            r.AddError(max == long.MaxValue ? $"{option.Name} wants a whole number of at least {min}, not \"{text}\"."
                : $"{option.Name} wants a whole number from {min} to {max}, not \"{text}\".");
            return default;
        };
        return option;
    }

    /// <summary>A finite number in [min, max] written with a dot; NaN and infinities are refused.</summary>
    public static Option<double> Fraction(this Option<double> option, double min, double max)
    {
        option.CustomParser = r =>
        {
            string text = Text(r);
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) &&
                double.IsFinite(value) && value >= min && value <= max)
                return value;
            r.AddError(string.Create(CultureInfo.InvariantCulture, $"{option.Name} wants a number from {min} to {max}, not \"{text}\"."));
            return default;
        };
        return option;
    }

    public static Option<double?> Fraction(this Option<double?> option, double min, double max)
    {
        var plain = new Option<double>(option.Name).Fraction(min, max);
        option.CustomParser = r => plain.CustomParser!(r);
        return option;
    }

    /// <summary>A file or folder name: an empty one names nothing and is refused.</summary>
    public static TOption NonEmptyPath<TOption>(this TOption option) where TOption : Option
    {
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && string.IsNullOrWhiteSpace(r.Tokens[^1].Value))
                r.AddError($"{option.Name} wants a name, not an empty one.");
        });
        return option;
    }

    /// <summary>The house rules option of the headless commands: names separated by commas.</summary>
    public static Option<string?> HouseRules() 
    {
        var option = new Option<string?>("--rules")
        {
            Description = "House rules to play under, separated by commas: " + string.Join(",", Banqi.Core.RuleSet.All.Select(r => r.name)),
            HelpName = "RULES",
        };
        option.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && !Banqi.Core.RuleSet.TryParse(r.Tokens[^1].Value, out _, out string why)) r.AddError($"--rules: {why}.");
        });
        return option;
    }

    /// <summary>Runs the command line; a bad one is one line per error on standard error, exit code 1, no help text.</summary>
    public static int InvokeOrRefuse(this ParseResult result)
    {
        if (result.Errors.Count == 0) return result.Invoke();
        foreach (var error in result.Errors) Console.Error.WriteLine(error.Message);
        return 1;
    }

    private static int? ReadWhole(ArgumentResult r, string name, int min, int max)
    {
        string text = Text(r);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) && value >= min && value <= max)
            return value;
        string range = min == int.MinValue && max == int.MaxValue ? "" : max == int.MaxValue ? $" of at least {min}" : $" from {min} to {max}";
        r.AddError($"{name} wants a whole number{range}, not \"{text}\".");
        return null;
    }

    private static string Text(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
}
