namespace SkinBrowser.Tests.Hostile;

/// <summary>A debug line the app must write: exactly this text, or beginning with it.</summary>
public sealed record ExpectedLine(string Text, bool IsPrefix = false)
{
    public static ExpectedLine Exactly(string text) => new(text);

    public static ExpectedLine StartingWith(string text) => new(text, IsPrefix: true);

    public bool Matches(string line) => IsPrefix ? line.StartsWith(Text, StringComparison.Ordinal) : line == Text;

    public override string ToString() => IsPrefix ? $"\"{Text}...\"" : $"\"{Text}\"";
}
