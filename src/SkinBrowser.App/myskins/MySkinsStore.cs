using System.Security.Cryptography;
using SkinBrowser.Platform;

namespace SkinBrowser.MySkins;

/// <summary>
/// The user's own skins, kept in the data folder's <c>my-skins/</c>: each picture, as checked, in a file named
/// by the SHA-256 of its size and pixels (so the same picture is never kept twice, whatever file it came in),
/// and the order they came in as <c>order.txt</c>, one file name a line. Every file is written atomically, the
/// picture before the order, so a kill in between leaves a picture the order does not name yet: reading the
/// folder back lists such pictures after the ordered ones, by name, rather than losing them; an order line whose
/// picture is gone is dropped.
/// <para>
/// Safe to call from several threads (imports run off the main thread): changes are made one at a time, and
/// <see cref="Skins"/> is a snapshot that a change replaces.
/// </para>
/// </summary>
public sealed class MySkinsStore
{
    public const string Folder = "my-skins";
    public const string OrderFile = Folder + "/order.txt";

    private readonly DataFiles _files;
    private readonly DebugLog _log;
    private readonly Lock _gate = new();
    private MySkin[] _skins = [];

    private MySkinsStore(DataFiles files, DebugLog log)
    {
        _files = files;
        _log = log;
    }

    /// <summary>The kept skins, oldest first.</summary>
    public IReadOnlyList<MySkin> Skins => Volatile.Read(ref _skins);

    /// <summary>The store of <paramref name="files"/>, read back from its folder; an unreadable order is logged and rebuilt from the pictures.</summary>
    public static MySkinsStore Open(DataFiles files, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(files);
        var store = new MySkinsStore(files, log);
        store.Reload();
        return store;
    }

    /// <summary>Reads the user's file (never more than a skin file may hold) and imports it. Blocking: run it off the main thread.</summary>
    public ImportOutcome ImportFile(string path)
    {
        var read = UserFile.ReadAtMost(path, SkinFileCheck.MaxFileBytes);
        return read.Status switch
        {
            UserFileReadStatus.Read => Import(read.Bytes),
            UserFileReadStatus.TooLarge => new ImportOutcome(SkinRefusal.FileTooLarge, SkinFileCheck.TooLargeFile(read.Length).Message),
            UserFileReadStatus.Missing => new ImportOutcome(SkinRefusal.Unreadable, "No such file: " + Path.GetFileName(path)),
            _ => new ImportOutcome(SkinRefusal.Unreadable, "The file cannot be read: " + read.Detail),
        };
    }

    /// <summary>Checks the file's bytes and keeps the skin unless it is refused or already kept.</summary>
    public ImportOutcome Import(ReadOnlySpan<byte> bytes)
    {
        var check = SkinFileCheck.Check(bytes);
        if (!check.Accepted)
        {
            return new ImportOutcome(check.Refusal, check.Message);
        }
        var image = check.Image!;
        var skin = new MySkin(HashOf(image));
        lock (_gate)
        {
            if (Array.Exists(_skins, s => s == skin))
            {
                return new ImportOutcome(SkinRefusal.Duplicate, ImportOutcome.DuplicateMessage, skin);
            }
            var list = new List<MySkin>(_skins) { skin };
            try
            {
                _files.WriteAllBytes(Folder + "/" + skin.FileName, ImageCodec.EncodePng(image));
                WriteOrder(list);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The skin {skin.FileName} was not kept: {e.Message}");
                return new ImportOutcome(SkinRefusal.NotStored, "The skin could not be kept: " + e.Message);
            }
            Volatile.Write(ref _skins, [.. list]);
        }
        _log.Info("Kept my skin " + skin.FileName);
        return new ImportOutcome(SkinRefusal.None, ImportOutcome.AddedMessage, skin);
    }

    /// <summary>Forgets the skin and removes its picture; false when it was not kept or the folder refused.</summary>
    public bool Remove(MySkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        lock (_gate)
        {
            if (!Array.Exists(_skins, s => s == skin))
            {
                return false;
            }
            var list = _skins.Where(s => s != skin).ToList();
            try
            {
                // The order first: a kill between the two leaves an unlisted picture, which the next start lists
                // again, rather than an order naming a picture that is gone.
                WriteOrder(list);
                _files.Delete(Folder + "/" + skin.FileName);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"My skin {skin.FileName} was not removed: {e.Message}");
                return false;
            }
            Volatile.Write(ref _skins, [.. list]);
        }
        _log.Info("Removed my skin " + skin.FileName);
        return true;
    }

    /// <summary>The kept picture, decoded; none (and a log line) when its file is gone or damaged.</summary>
    public PixelImage? LoadImage(MySkin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        byte[] bytes;
        try
        {
            bytes = _files.ReadAllBytes(Folder + "/" + skin.FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"My skin {skin.FileName} cannot be read: {e.Message}");
            return null;
        }
        if (!ImageCodec.TryDecode(bytes, out var image, out var error, SkinFileCheck.LargestSide * SkinFileCheck.LargestSide))
        {
            _log.Error($"My skin {skin.FileName} cannot be decoded: {error}");
            return null;
        }
        image!.Filter = ImageFilter.Point;
        return image;
    }

    /// <summary>The store's name for a picture: the SHA-256 of its width, height and pixels, in lower-case hex.</summary>
    public static string HashOf(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> size = stackalloc byte[8];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(size, image.Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(size[4..], image.Height);
        hash.AppendData(size);
        hash.AppendData(image.Pixels);
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private void Reload()
    {
        var present = _files.List(Folder, "*.png")
            .Select(Path.GetFileNameWithoutExtension)
            .Where(name => name is not null && IsHash(name))
            .Select(name => new MySkin(name!))
            .ToHashSet();
        var ordered = new List<MySkin>();
        if (_files.Exists(OrderFile))
        {
            try
            {
                foreach (var line in _files.ReadAllText(OrderFile).Split('\n'))
                {
                    var name = line.Trim();
                    var skin = new MySkin(Path.GetFileNameWithoutExtension(name));
                    if (name.EndsWith(".png", StringComparison.Ordinal) && present.Contains(skin) && !ordered.Contains(skin))
                    {
                        ordered.Add(skin);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"The order of my skins cannot be read ({e.Message}); they are listed by name.");
            }
        }
        ordered.AddRange(present.Where(s => !ordered.Contains(s)).OrderBy(s => s.Hash, StringComparer.Ordinal));
        _skins = [.. ordered];
    }

    private void WriteOrder(List<MySkin> skins) =>
        _files.WriteAllText(OrderFile, string.Concat(skins.Select(s => s.FileName + "\n")));

    private static bool IsHash(string name) => name.Length == 64 && name.All(c => char.IsAsciiHexDigitLower(c) || char.IsAsciiDigit(c));
}
