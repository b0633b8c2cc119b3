using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace SkinServer.Serving;

/// <summary>
/// One version of a file of the content folder: what identifies it, its bytes when they are kept in memory, and
/// its validators already formatted as header values, so that a request for a kept file formats nothing.
/// </summary>
internal sealed record ContentFile(BeneathRoot.Status Status, DateTimeOffset LastModified, EntityTagHeaderValue Tag, byte[]? Bytes)
{
    public StringValues LastModifiedHeader { get; } = HeaderUtilities.FormatDate(LastModified);

    public StringValues TagHeader { get; } = Tag.ToString();

    public static ContentFile Of(BeneathRoot.Status status, byte[]? bytes)
    {
        var modified = new DateTime(DateTime.UnixEpoch.Ticks + (status.ModifiedSeconds * TimeSpan.TicksPerSecond) + (status.ModifiedNanoseconds / 100), DateTimeKind.Utc);
        return new ContentFile(status, modified, new EntityTagHeaderValue($"\"{status.Size:x}-{modified.Ticks:x}\""), bytes);
    }

    /// <summary>Whether <paramref name="status"/> is this same version: the same file, not written to since.</summary>
    public bool IsVersion(BeneathRoot.Status status) => status == Status;
}
