using System.Numerics;
using Raylib_cs;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform.Desktop;

/// <summary>
/// Lays out and draws labels with one font atlas: word wrap inside a rectangle (a folder path at its slashes),
/// horizontal and vertical alignment, and a drop shadow. Text is measured from the atlas's own advances and drawn
/// glyph by glyph, so a frame of labels allocates nothing.
/// </summary>
internal sealed unsafe class TextRenderer : IDisposable
{
    /// <summary>Glyphs are rasterised once at this size and scaled down, which keeps large titles sharp.</summary>
    public const int BaseSize = 64;

    private const float LineSpacing = 1.15f;
    private const int Fallback = '?';

    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly float[] _advances = new float[256];
    private readonly int[] _glyphIndex = new int[256];
    private readonly List<Line> _lines = [];
    private bool _brokeWord;
    // Whether the last Draw laid its text out; one that drew nothing (empty, transparent) leaves older lines behind.
    private bool _laidOut;

    public TextRenderer(string fontPath, DebugLog? log)
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            codepoints.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            codepoints.Add(c);
        }
        if (File.Exists(fontPath))
        {
            // The pixel font's few accented capitals overhang its em box; raylib warns about each, harmlessly.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            _font = Raylib.LoadFontEx(fontPath, BaseSize, [.. codepoints], codepoints.Count);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        if (_font.GlyphCount > 0 && Raylib.IsFontValid(_font))
        {
            _ownsFont = true;
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        }
        else
        {
            log?.Error($"Font {fontPath} could not be loaded; labels use the built-in font.");
            _font = Raylib.GetFontDefault();
        }
        for (var i = 0; i < _font.GlyphCount; i++)
        {
            var glyph = _font.Glyphs[i];
            if (glyph.Value is >= 0 and < 256)
            {
                _advances[glyph.Value] = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[i].Width;
                _glyphIndex[glyph.Value] = i;
            }
        }
    }

    /// <summary>Draws a label inside <paramref name="rect"/> (pixels) at <paramref name="size"/> pixels.</summary>
    public void Draw(string text, Rectangle rect, float size, TextAlign align, VerticalAlign verticalAlign, bool wrap, Color color, bool shadow)
    {
        _laidOut = false;
        if (text.Length == 0 || size <= 0 || color.A == 0)
        {
            return;
        }
        var origin = Layout(text, rect, size, verticalAlign, wrap);
        _laidOut = true;
        if (shadow)
        {
            // One pixel of the blocky font's own grid, so the shadow reads the same at every size.
            var offset = MathF.Max(1, MathF.Round(size / 16f));
            var shade = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.6f));
            DrawLines(text, rect, origin + new Vector2(offset, offset), size, align, shade);
        }
        DrawLines(text, rect, origin, size, align, color);
    }

    /// <summary>
    /// Every pixel that <see cref="Draw"/> with the same arguments may touch: the union of its glyphs' quads,
    /// the shadow's included; an empty rectangle when it would draw nothing.
    /// </summary>
    public Rectangle Bounds(string text, Rectangle rect, float size, TextAlign align, VerticalAlign verticalAlign, bool wrap, Color color, bool shadow)
    {
        if (text.Length == 0 || size <= 0 || color.A == 0)
        {
            return default;
        }
        var origin = Layout(text, rect, size, verticalAlign, wrap);
        var scale = size / _font.BaseSize;
        var padding = _font.GlyphPadding * scale;
        var (left, top, right, bottom) = (float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        var y = origin.Y;
        foreach (var line in _lines)
        {
            var x = LineStart(rect, line.Width, align);
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = text[i];
                var codepoint = c < 256 && _advances[c] > 0 ? c : Fallback;
                if (c != ' ')
                {
                    var index = _glyphIndex[codepoint];
                    var glyph = _font.Glyphs[index];
                    var source = _font.Recs[index];
                    var glyphX = MathF.Round(x) + glyph.OffsetX * scale - padding;
                    var glyphY = y + glyph.OffsetY * scale - padding;
                    left = MathF.Min(left, glyphX);
                    top = MathF.Min(top, glyphY);
                    right = MathF.Max(right, glyphX + source.Width * scale + 2 * padding);
                    bottom = MathF.Max(bottom, glyphY + source.Height * scale + 2 * padding);
                }
                x += _advances[codepoint] * scale;
            }
            y = MathF.Round(y + size * LineSpacing);
        }
        if (left > right)
        {
            return default;
        }
        var reach = shadow ? MathF.Max(1, MathF.Round(size / 16f)) : 0;
        // A pixel more on every side for the rasteriser's rounding of the quads' edges.
        return new Rectangle(left - 1, top - 1, right - left + reach + 2, bottom - top + reach + 2);
    }

    /// <summary>Where a caret after the last character of <paramref name="text"/> sits (top of the line), in pixels.</summary>
    public Vector2 CaretPosition(string text, Rectangle rect, float size, TextAlign align, VerticalAlign verticalAlign, bool wrap)
    {
        var origin = Layout(text, rect, size, verticalAlign, wrap);
        var last = _lines[^1];
        var x = LineStart(rect, last.Width, align);
        return new Vector2(x + last.Width, origin.Y + (_lines.Count - 1) * size * LineSpacing);
    }

    /// <summary>
    /// Whether the label last drawn fits the width of its rectangle: no line wider than it, and no word broken
    /// between letters because it could not fit on a line of its own.
    /// </summary>
    public bool LastFitsWidth(Rectangle rect)
    {
        if (!_laidOut)
        {
            return true;
        }
        if (_brokeWord)
        {
            return false;
        }
        foreach (var line in _lines)
        {
            if (line.Width > rect.Width + 1)
            {
                return false;
            }
        }
        return true;
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += Advance(c);
        }
        return width * size / _font.BaseSize;
    }

    public void Dispose()
    {
        if (_ownsFont)
        {
            Raylib.UnloadFont(_font);
        }
    }

    /// <summary>Breaks the text into lines and returns the top-left of the block (x of the rectangle).</summary>
    private Vector2 Layout(string text, Rectangle rect, float size, VerticalAlign verticalAlign, bool wrap)
    {
        BreakLines(text, size / _font.BaseSize, wrap ? rect.Width : float.PositiveInfinity);
        var height = (_lines.Count - 1) * size * LineSpacing + size;
        var y = verticalAlign switch
        {
            VerticalAlign.Top => rect.Y,
            VerticalAlign.Bottom => rect.Y + rect.Height - height,
            _ => rect.Y + (rect.Height - height) / 2,
        };
        return new Vector2(rect.X, MathF.Round(y));
    }

    private void DrawLines(string text, Rectangle rect, Vector2 origin, float size, TextAlign align, Color color)
    {
        var scale = size / _font.BaseSize;
        var y = origin.Y;
        foreach (var line in _lines)
        {
            var x = LineStart(rect, line.Width, align) + (origin.X - rect.X);
            for (var i = line.Start; i < line.Start + line.Length; i++)
            {
                var c = text[i];
                var codepoint = c < 256 && _advances[c] > 0 ? c : Fallback;
                if (c != ' ')
                {
                    Raylib.DrawTextCodepoint(_font, codepoint, new Vector2(MathF.Round(x), y), size, color);
                }
                x += _advances[codepoint] * scale;
            }
            y = MathF.Round(y + size * LineSpacing);
        }
    }

    private static float LineStart(Rectangle rect, float width, TextAlign align) => align switch
    {
        TextAlign.Left => rect.X,
        TextAlign.Right => rect.X + rect.Width - width,
        _ => rect.X + (rect.Width - width) / 2,
    };

    private float Advance(char c) => c < 256 && _advances[c] > 0 ? _advances[c] : _advances[Fallback];

    private void BreakLines(string text, float scale, float maxWidth)
    {
        _lines.Clear();
        _brokeWord = false;
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        // A folder path has no spaces to break at: it breaks after a slash, which stays at the end of its line.
        var lastSlash = -1;
        var widthAtSlash = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                _lines.Add(new Line(start, i - start, width));
                start = i + 1;
                width = 0;
                lastSpace = -1;
                lastSlash = -1;
                continue;
            }
            var advance = Advance(c) * scale;
            if (c != ' ' && i > start && width + advance > maxWidth)
            {
                if (lastSlash >= start && lastSlash > lastSpace)
                {
                    _lines.Add(new Line(start, lastSlash + 1 - start, widthAtSlash));
                    start = lastSlash + 1;
                    width = Measure(text.AsSpan(start, i - start), scale * _font.BaseSize);
                }
                else if (lastSpace >= start)
                {
                    _lines.Add(new Line(start, lastSpace - start, widthAtSpace));
                    start = lastSpace + 1;
                    width = Measure(text.AsSpan(start, i - start), scale * _font.BaseSize);
                }
                else
                {
                    // A word wider than the rectangle breaks between letters.
                    _brokeWord = true;
                    _lines.Add(new Line(start, i - start, width));
                    start = i;
                    width = 0;
                }
                lastSpace = -1;
                lastSlash = -1;
            }
            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }
            else if (c == '/')
            {
                lastSlash = i;
                widthAtSlash = width + advance;
            }
            width += advance;
        }
        _lines.Add(new Line(start, text.Length - start, width));
    }

    private readonly record struct Line(int Start, int Length, float Width);
}
