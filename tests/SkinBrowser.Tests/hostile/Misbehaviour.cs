namespace SkinBrowser.Tests.Hostile;

/// <summary>Every way the hostile server answers one route.</summary>
public enum Misbehaviour
{
    /// <summary>64 KB of random bytes with status 200 (8 KB to the push registration, within its answer limit).</summary>
    Garbage,

    /// <summary>10 MB of NUL bytes with status 200.</summary>
    NulBytes,

    /// <summary>A Content-Length of the whole good body, half of it sent, then the connection closed.</summary>
    Truncated,

    /// <summary>A Content-Length far over the route's limit.</summary>
    OverLimit,

    /// <summary>A chunked body that never ends.</summary>
    EndlessChunked,

    /// <summary>A PNG whose header claims 20000x20000 pixels.</summary>
    HugePicture,

    /// <summary>Valid JSON of the wrong shape.</summary>
    WrongTypes,

    /// <summary>Status 500 with 100 KB of error text.</summary>
    ServerError,

    /// <summary>The request is read and never answered.</summary>
    Silence,

    /// <summary>A head announcing 200,000 bytes (within every limit), then one byte of the body every 100 ms.</summary>
    Drip,

    /// <summary>A redirect to a file:// address of a file outside the data folder.</summary>
    RedirectToLocalFile,

    /// <summary>Names that climb out of a folder: in the catalogue's ids, or typed as a player's name.</summary>
    TraversalNames,

    /// <summary>A valid catalogue of 10 MB: one skin pack name of ten million characters.</summary>
    HugeValidText,

    /// <summary>A valid catalogue of 100,000 entries.</summary>
    ManyEntries,

    /// <summary>Text a terminal would act on: a catalogue of 2000 NUL bytes, a notification whose body holds escape sequences.</summary>
    ControlCharacters,
}
