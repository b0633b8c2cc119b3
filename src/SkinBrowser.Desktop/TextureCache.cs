using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// GPU copies of <see cref="PixelImage"/>s, keyed by image id. The cache holds images only weakly, so an image
/// that the app let go of is released here too: when the collector has taken it, or when it has not been drawn
/// for <see cref="IdleFrames"/> frames. Every GL call happens on the window's thread, in <see cref="TryGet"/> and
/// <see cref="Sweep"/>. New and changed pixels go up within a per-frame <see cref="UploadBudget"/>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>About two seconds at 60 frames per second.</summary>
    public const int IdleFrames = 120;

    private readonly Dictionary<int, Entry> _entries = [];
    private readonly List<int> _released = [];
    private readonly UploadBudget _budget = new();
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>
    /// The texture of <paramref name="image"/>, uploaded or refreshed when the frame's <see cref="UploadBudget"/>
    /// allows; while it waits, the texture as it was last sent, and false when there is none yet (the image is
    /// then not drawn this frame).
    /// </summary>
    public unsafe bool TryGet(PixelImage image, out Texture2D texture)
    {
        var bytes = (long)image.Width * image.Height * 4;
        if (_entries.TryGetValue(image.Id, out var entry))
        {
            if (entry.Width != image.Width || entry.Height != image.Height)
            {
                if (!_budget.TryTake(image.Id, bytes))
                {
                    // The old texture has the wrong size for the image's meshes and rectangles; nothing is better.
                    entry.LastUsed = _frame;
                    texture = default;
                    return false;
                }
                Raylib.UnloadTexture(entry.Texture);
                entry.Texture = Upload(image);
                entry.Width = image.Width;
                entry.Height = image.Height;
                entry.Version = image.Version;
                entry.Filter = null;
            }
            else if (entry.Version != image.Version && _budget.TryTake(image.Id, bytes))
            {
                fixed (byte* pixels = image.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, pixels);
                }
                entry.Version = image.Version;
            }
        }
        else
        {
            if (!_budget.TryTake(image.Id, bytes))
            {
                texture = default;
                return false;
            }
            entry = new Entry(new WeakReference<PixelImage>(image), Upload(image), image.Version, image.Width, image.Height);
            _entries.Add(image.Id, entry);
        }
        if (entry.Filter != image.Filter || entry.Wrap != image.Wrap)
        {
            // Skins are pixel art: nearest-pixel sampling keeps every skin pixel a crisp square.
            Raylib.SetTextureFilter(entry.Texture, image.Filter == ImageFilter.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(entry.Texture, image.Wrap == ImageWrap.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            entry.Filter = image.Filter;
            entry.Wrap = image.Wrap;
        }
        entry.LastUsed = _frame;
        texture = entry.Texture;
        return true;
    }

    /// <summary>Whether the texture of <paramref name="image"/> holds its pixels as they are now.</summary>
    public bool IsCurrent(PixelImage image) =>
        _entries.TryGetValue(image.Id, out var entry) && entry.Version == image.Version && entry.Width == image.Width && entry.Height == image.Height;

    /// <summary>Counts <paramref name="image"/> as drawn this frame, for a picture that was kept rather than drawn again.</summary>
    public void Touch(PixelImage image)
    {
        if (_entries.TryGetValue(image.Id, out var entry))
        {
            entry.LastUsed = _frame;
        }
    }

    /// <summary>Ends a frame: releases textures whose image is gone or that were not drawn for a while.</summary>
    public void Sweep()
    {
        _frame++;
        _budget.EndFrame();
        foreach (var (id, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFrames || !entry.Image.TryGetTarget(out _))
            {
                _released.Add(id);
            }
        }
        if (_released.Count == 0)
        {
            return;
        }
        foreach (var id in _released)
        {
            Raylib.UnloadTexture(_entries[id].Texture);
            _entries.Remove(id);
        }
        _released.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }
        _entries.Clear();
    }

    private static unsafe Texture2D Upload(PixelImage image)
    {
        // Rows go up bottom row first, so texture row 0 is the image's bottom row and a mesh's v (up from the
        // bottom) samples the right row without any flip. No mipmaps: they would blur skins seen small.
        fixed (byte* pixels = image.Pixels)
        {
            var source = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            return Raylib.LoadTextureFromImage(source);
        }
    }

    private sealed class Entry(WeakReference<PixelImage> image, Texture2D texture, int version, int width, int height)
    {
        public WeakReference<PixelImage> Image { get; } = image;

        public Texture2D Texture { get; set; } = texture;

        public int Version { get; set; } = version;

        public int Width { get; set; } = width;

        public int Height { get; set; } = height;

        public ImageFilter? Filter { get; set; }

        public ImageWrap Wrap { get; set; }

        public long LastUsed { get; set; }
    }
}
