namespace SkinBrowser.Tests.Hostile;

/// <summary>A debug line the app must write: exactly this text, beginning with it, or holding it.</summary>
public sealed record ExpectedLine(string Text, bool IsPrefix = false, bool IsPart = false)
{
    public static ExpectedLine Exactly(string text) => new(text);

    public static ExpectedLine StartingWith(string text) => new(text, IsPrefix: true);

    /// <summary>A line holding <paramref name="text"/>: for a line that starts with an address the row does not know.</summary>
    public static ExpectedLine Containing(string text) => new(text, IsPart: true);

    public bool Matches(string line) =>
        IsPart ? line.Contains(Text, StringComparison.Ordinal) : IsPrefix ? line.StartsWith(Text, StringComparison.Ordinal) : line == Text;

    public override string ToString() => IsPart ? $"\"...{Text}...\"" : IsPrefix ? $"\"{Text}...\"" : $"\"{Text}\"";
}
