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
/// window's size only when its items differ from the last frame's, and copied to the screen otherwise; the
/// viewports and the higher layers are drawn every frame. Where the back buffer still holds the last frame,
/// only the pixels the higher layers drew in it are copied back from the texture before they are drawn again.
/// Fed in tree order and painted on the window's thread.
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
    // What the higher layers drew in the last frame (until this frame's are drawn, then this frame's), and the
    // rectangles that may differ from the last frame.
    private readonly List<Rectangle> _drawn = [];
    private readonly List<Rectangle> _changed = [];
    private readonly List<Rectangle> _viewportsDrawn = [];
    private RenderTexture2D _base;
    private Shader _copy;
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

    /// <summary>
    /// Makes the base layer's texture at the window's size and copies one pixel of it back as a frame with a
    /// kept back buffer does, within the frame being drawn.
    /// </summary>
    public void WarmUp()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        _base = Raylib.LoadRenderTexture(width, height);
        _copy = Raylib.LoadShaderFromMemory(CopyVertexShader, CopyFragmentShader);
        _drawn.Clear();
        _drawn.Add(new Rectangle(0, 0, 1, 1));
        RestoreDrawn(height);
        _drawn.Clear();
    }

    public void Clear() => _items.Clear();

    public void Add(in DrawItem item) => _items.Add(item);

    /// <summary>
    /// Paints the items added since <see cref="Clear"/> on the screen, over the clear colour
    /// <paramref name="clear"/>. With <paramref name="lastFrameKept"/> (the back buffer still holds the last
    /// frame painted here) and an unchanged base layer, only the pixels the higher layers drew in the last
    /// frame are copied back from the base layer before they are drawn again; returns the rectangles that may
    /// differ from the last frame, or null when the whole screen was painted.
    /// </summary>
    public IReadOnlyList<Rectangle>? Paint(Color clear, bool lastFrameKept)
    {
        var top = AssignLevels();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var whole = PaintBase(clear, width, height, lastFrameKept);
        if (top > 0)
        {
            // The whole depth buffer at once, which the software rasteriser does by marking its tiles, rather
            // than each viewport's rectangle as a quad of its own; only a viewport that overlaps one drawn before
            // it clears its rectangle again.
            Rlgl.DrawRenderBatchActive();
            ViewportRenderer.ClearDepth();
        }
        _viewportsDrawn.Clear();
        _changed.Clear();
        if (!whole)
        {
            _changed.AddRange(_drawn);
        }
        _drawn.Clear();
        for (var level = 1; level <= top; level++)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                if (_levels[i] == level && _items[i].Kind == DrawKind.Viewport)
                {
                    Drew(PaintViewport(_items[i]), width, height, whole);
                }
            }
            for (var i = 0; i < _items.Count; i++)
            {
                if (_levels[i] == level && _items[i].Kind != DrawKind.Viewport)
                {
                    PaintItem(_items[i]);
                    Drew(_items[i].Bounds, width, height, whole);
                }
            }
        }
        return whole ? null : _changed;
    }

    // Copies texels and nothing else, so that the software rasteriser takes the quads that restore the base
    // layer for plain copies; raylib's default shader, which tints, costs it several times as much.
    private const string CopyVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CopyFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    public void Dispose()
    {
        ReleaseBase();
        if (_copy.Id != 0)
        {
            Raylib.UnloadShader(_copy);
            _copy = default;
        }
    }

    private void ReleaseBase()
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

    /// <summary>Puts the base layer on the screen; true when all of it, false when only <see cref="_changed"/>.</summary>
    private bool PaintBase(Color clear, int width, int height, bool lastFrameKept)
    {
        if (_base.Id == 0 || _base.Texture.Width != width || _base.Texture.Height != height)
        {
            ReleaseBase();
            _base = Raylib.LoadRenderTexture(width, height);
            _baseCurrent = false;
        }
        var repainted = !_baseCurrent || !SameBase();
        if (repainted)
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
        Rlgl.DrawRenderBatchActive();
        if (repainted || !lastFrameKept)
        {
            // Copied as it is, in one block transfer, which the software rasteriser does as a plain copy of rows
            // rather than as a textured quad over every pixel. Nothing on screen needs clearing first: the copy
            // covers it all.
            Rlgl.BindFramebuffer(GlReadFramebuffer, _base.Id);
            Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
            BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
            Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
            return true;
        }
        RestoreDrawn(height);
        return false;
    }

    /// <summary>
    /// Copies what the higher layers drew back from the base layer, as unblended quads in the frame's own batch:
    /// each block transfer would make the software rasteriser finish the frame so far on all its threads, which
    /// costs more than the quads. Unblended, because the texture's alpha is not that of the screen.
    /// </summary>
    private void RestoreDrawn(int height)
    {
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_copy);
        foreach (var rect in _drawn)
        {
            // The texture's rows run from the bottom, as the screen's do in GL; a negative height turns them.
            var source = new Rectangle(rect.X, height - rect.Y - rect.Height, rect.Width, -rect.Height);
            Raylib.DrawTexturePro(_base.Texture, source, rect, Vector2.Zero, 0, Color.White);
        }
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Notes pixels a higher layer drew in this frame, as a whole-pixel rectangle inside the screen: they go back
    /// to the base layer in the next frame, and unless the whole screen is shown they are shown.
    /// </summary>
    private void Drew(Rectangle bounds, int width, int height, bool whole)
    {
        var left = Math.Clamp((int)MathF.Floor(bounds.X), 0, width);
        var top = Math.Clamp((int)MathF.Floor(bounds.Y), 0, height);
        var right = Math.Clamp((int)MathF.Ceiling(bounds.X + bounds.Width), 0, width);
        var bottom = Math.Clamp((int)MathF.Ceiling(bounds.Y + bounds.Height), 0, height);
        if (right <= left || bottom <= top)
        {
            return;
        }
        var rect = new Rectangle(left, top, right - left, bottom - top);
        _drawn.Add(rect);
        if (!whole && !Holds(_changed, rect))
        {
            _changed.Add(rect);
        }
    }

    private static bool Holds(List<Rectangle> rects, Rectangle rect)
    {
        foreach (var r in rects)
        {
            if (r.X == rect.X && r.Y == rect.Y && r.Width == rect.Width && r.Height == rect.Height)
            {
                return true;
            }
        }
        return false;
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

    /// <summary>Draws a viewport; returns the pixels it may have drawn.</summary>
    private Rectangle PaintViewport(in DrawItem item)
    {
        // By the rectangles each is scissored to, not by the pixel bounds around them, which touch a neighbour's.
        var r = item.Rect;
        var overlaps = false;
        foreach (var e in _viewportsDrawn)
        {
            overlaps |= r.X < e.X + e.Width && e.X < r.X + r.Width && r.Y < e.Y + e.Height && e.Y < r.Y + r.Height;
        }
        _viewportsDrawn.Add(r);
        return _viewports.Draw(item.Viewport!, item.Rect, clearDepth: overlaps);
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
