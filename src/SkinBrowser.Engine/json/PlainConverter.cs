namespace SkinBrowser.Platform;

/// <summary>A converter of a kind whose values are plain data (text, numbers, flags), with no state of their own to keep.</summary>
internal abstract class PlainConverter<T> : LenientConverter<T>
{
    /// <summary>
    /// This kind's converter for a record field that starts as <paramref name="start"/>: a value that does not
    /// read, or null, gives that starting value, so that the field is set as if the value were not there.
    /// </summary>
    public abstract PlainConverter<T> StartingAt(T start);
}
