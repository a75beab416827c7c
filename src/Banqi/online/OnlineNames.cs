namespace Banqi.Online;

/// <summary>A player's name at online tables, one rule for the server and the client: 1 to 20 letters, digits, spaces, '-' or '_', no space at either end.</summary>
public static class OnlineNames
{
    public const int MaxLength = 20;

    public static bool Allowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_';

    public static bool Valid(string? name) =>
        name is { Length: >= 1 and <= MaxLength } && name.Trim().Length == name.Length && name.All(Allowed);
}
