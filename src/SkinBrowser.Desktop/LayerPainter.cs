using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Paints a frame's <see cref="DrawItem"/>s in layers, so that the 2D picture under the 3D viewports is painted
/// only when it changes. Each item gets the lowest layer that keeps the picture as drawing in order would make
/// it: a 2D item sits no lower than any earlier item it overlaps, a viewport above every earlier 2D item it
/// overlaps. Layer 0 is everything that no viewport needs to lie under: it is painted into a texture of the
/// window's size only when its items differ from the last frame's, and copied to the screen as one quad
/// otherwise; the viewports and the higher layers are drawn every frame. Fed in tree order and painted on the
/// window's thread.
/// </summary>
internal sealed partial class LayerPainter : IDisposable
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private readonly TextureCache _textures;
    private readonly TextRenderer _text;
    private readonly ViewportRenderer _viewports;
    private readonly DebugLog? _log;
    // Labels already reported as too wide for their box, so a label that stays cut is named once.
    private readonly HashSet<(SceneObject, string)> _cutLabels = [];
    private readonly List<DrawItem> _items = [];
    private readonly List<int> _levels = [];
    private readonly List<int> _raised = [];
    // The base layer's items as its texture holds them.
    private readonly List<DrawItem> _painted = [];
    private RenderTexture2D _base;
    private bool _baseCurrent;

    public LayerPainter(TextureCache textures, TextRenderer text, ViewportRenderer viewports, DebugLog? log)
    {
        _textures = textures;
        _text = text;
        _viewports = viewports;
        _log = log;
    }

    /// <summary>Frames whose base layer was painted anew rather than copied, since the window opened.</summary>
    public long BaseRepaints { get; private set; }

    public void Clear() => _items.Clear();

    public void Add(in DrawItem item) => _items.Add(item);

    /// <summary>Paints the items added since <see cref="Clear"/> on the screen, which is first cleared to <paramref name="clear"/>.</summary>
    public void Paint(Color clear)
    {
        var top = AssignLevels();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        PaintBase(clear, width, height);
        for (var level = 1; level <= top; level++)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                if (_levels[i] == level && _items[i].Kind == DrawKind.Viewport)
                {
                    PaintItem(_items[i]);
                }
            }
            for (var i = 0; i < _items.Count; i++)
            {
                if (_levels[i] == level && _items[i].Kind != DrawKind.Viewport)
                {
                    PaintItem(_items[i]);
                }
            }
        }
    }

    public void Dispose()
    {
        if (_base.Id != 0)
        {
            Raylib.UnloadRenderTexture(_base);
            _base = default;
        }
    }

    /// <summary>Gives each item its layer; returns the highest.</summary>
    private int AssignLevels()
    {
        _levels.Clear();
        // Only viewports and the 2D items above layer 0 can lift a later item.
        _raised.Clear();
        var top = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            var viewport = item.Kind == DrawKind.Viewport;
            var level = viewport ? 1 : 0;
            foreach (var earlier in _raised)
            {
                if (!item.Overlaps(_items[earlier]))
                {
                    continue;
                }
                var below = _levels[earlier];
                level = Math.Max(level, viewport && _items[earlier].Kind != DrawKind.Viewport ? below + 1 : below);
            }
            _levels.Add(level);
            if (level > 0)
            {
                _raised.Add(i);
            }
            top = Math.Max(top, level);
        }
        return top;
    }

    private void PaintBase(Color clear, int width, int height)
    {
        if (_base.Id == 0 || _base.Texture.Width != width || _base.Texture.Height != height)
        {
            Dispose();
            _base = Raylib.LoadRenderTexture(width, height);
            _baseCurrent = false;
        }
        if (!_baseCurrent || !SameBase())
        {
            Raylib.BeginTextureMode(_base);
            Raylib.ClearBackground(clear);
            _baseCurrent = true;
            _painted.Clear();
            for (var i = 0; i < _items.Count; i++)
            {
                if (_levels[i] == 0)
                {
                    _baseCurrent &= PaintItem(_items[i]);
                    _painted.Add(_items[i]);
                }
            }
            Raylib.EndTextureMode();
            BaseRepaints++;
        }
        else
        {
            // The texture holds them, but their images are still in use and must not be released as idle.
            foreach (var item in _painted)
            {
                if (item.Image is { } image)
                {
                    _textures.Touch(image);
                }
            }
        }
        // Copied as it is, in one block transfer, which the software rasteriser does as a plain copy of rows
        // rather than as a textured quad over every pixel. Nothing on screen needs clearing first: the copy
        // covers it all, and each viewport clears its own depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _base.Id);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
    }

    private bool SameBase()
    {
        var at = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_levels[i] != 0)
            {
                continue;
            }
            if (at >= _painted.Count || !_painted[at].Equals(_items[i]))
            {
                return false;
            }
            at++;
        }
        return at == _painted.Count;
    }

    /// <summary>Draws one item; false when it could not be drawn as it is (a texture not yet up to date).</summary>
    private bool PaintItem(in DrawItem item)
    {
        switch (item.Kind)
        {
            case DrawKind.Fill:
                Raylib.DrawRectangleRec(item.Rect, item.Colour);
                return true;
            case DrawKind.RoundedFill:
                Raylib.DrawRectangleRounded(item.Rect, item.Value, 0, item.Colour);
                return true;
            case DrawKind.Texture:
                if (!_textures.TryGet(item.Image!, out var texture))
                {
                    return false;
                }
                // The image's first row is its bottom row: a negative source height turns it upright on screen.
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, item.Image!.Width, -item.Image.Height), item.Rect, Vector2.Zero, 0, item.Colour);
                return _textures.IsCurrent(item.Image);
            case DrawKind.Text:
                _text.Draw(item.Text!, item.Rect, item.Value, item.Align, item.VerticalAlign, item.WrapText, item.Colour, item.Shadow);
                ReportIfCut(item);
                return true;
            case DrawKind.Viewport:
                _viewports.Draw(item.Viewport!, item.Rect);
                return true;
            default:
                return true;
        }
    }

    /// <summary>
    /// A label that does not fit the width of its box is drawn anyway, but named in the debug log once, so that
    /// a layout that squeezes text (a small or odd window) shows up in a run's log and in the layout tests.
    /// </summary>
    private void ReportIfCut(in DrawItem item)
    {
        var text = item.Label!;
        var pixels = item.Rect;
        if (_log is null || item.Text!.Length == 0 || _text.LastFitsWidth(pixels) || !_cutLabels.Add((text.Owner, item.Text)))
        {
            return;
        }
        _log.WriteOutside(LogLevel.Info, string.Create(CultureInfo.InvariantCulture, $"Text does not fit its box: {text.Owner.Name} ({pixels.Width:0} px wide) "), item.Text);
    }

    // The binding's own BlitFramebuffer takes no rectangles; the native function does.
    [LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
