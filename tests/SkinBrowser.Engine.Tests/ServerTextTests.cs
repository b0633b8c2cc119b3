/*
 * Fixes the contract of ServerText.TryUnescape, which turns backslash escapes into characters:
 * either the whole text converts, or the call returns false with an empty result.
 */
using SkinBrowser.Platform;

namespace SkinBrowser.Tests.Platform;

public class ServerTextTests
{
    /// <summary>
    /// Octal escapes take at most three digits: \0123 is \012, a newline, followed by a plain 3,
    /// and \777 is 511, or U+01FF. The text is read once, so \\n gives a backslash and an n, not a
    /// newline.
    /// </summary>
    [Theory]
    [InlineData(@"a\nb", "a\nb")]
    [InlineData(@"\r\t\f\v\a\b\e", "\r\t\f\v\a\b\u001B")]
    [InlineData(@"\x41\x7a", "Az")]
    [InlineData(@"\u00e9\u20AC", "é€")]
    [InlineData(@"\101\60x", "A0x")]
    [InlineData(@"\0", "\0")]
    [InlineData(@"\0123", "\n3")]
    [InlineData(@"\777", "\u01FF")]
    [InlineData(@"\cA\cz\cM", "\u0001\u001A\r")]
    [InlineData(@"a\/b", "a/b")]
    [InlineData(@"\\", @"\")]
    [InlineData(@"\\n", @"\n")]
    [InlineData(@"\""", "\"")]
    [InlineData(@"\ \.\{\-\€", " .{-€")]
    [InlineData(@"{\""skinid\"":\""0\""}", "{\"skinid\":\"0\"}")]
    [InlineData("", "")]
    public void Escapes_give_one_character(string text, string expected)
    {
        Assert.True(ServerText.TryUnescape(text, out var result));
        Assert.Equal(expected, result);
    }

    [Theory]
    [InlineData(@"ends with \")]
    [InlineData(@"\")]
    [InlineData(@"\q")]
    [InlineData(@"\N")]
    [InlineData(@"\8")]
    [InlineData(@"\9")]
    [InlineData(@"\_")]
    [InlineData(@"\é")]
    [InlineData(@"\x4")]
    [InlineData(@"\xZZ")]
    [InlineData(@"\u12")]
    [InlineData(@"\u12G4")]
    [InlineData(@"\c")]
    [InlineData(@"\c1")]
    [InlineData(@"ok \n then \z")]
    public void Other_letters_digits_and_a_final_backslash_fail(string text)
    {
        Assert.False(ServerText.TryUnescape(text, out var result));
        Assert.Equal("", result);
    }

    /// <summary>
    /// Checks the reference, not just equality: text with nothing to convert must come back without
    /// a copy.
    /// </summary>
    [Fact]
    public void Text_without_backslashes_is_the_same_instance()
    {
        var text = new string('x', 10_000) + "{\"a\":1}";

        Assert.True(ServerText.TryUnescape(text, out var result));
        Assert.Same(text, result);
    }
}
