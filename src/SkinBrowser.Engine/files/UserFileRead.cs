using System.Text;

namespace SkinBrowser.Platform;

/// <summary>What <see cref="UserFile.ReadAtMost"/> got: the bytes, or why not (<paramref name="Detail"/> for the log).</summary>
/// <param name="Length">Bytes read, or the size that made the file too large.</param>
public sealed record UserFileRead(UserFileReadStatus Status, byte[] Bytes, long Length, string Detail)
{
    /// <summary>The bytes as UTF-8 text, without the byte order mark some editors put first.</summary>
    public string Text() => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Bytes.AsSpan(Encoding.UTF8.Preamble.Length) : Bytes);

    internal static UserFileRead Failed(UserFileReadStatus status, string detail, long length = 0) => new(status, [], length, detail);
}
