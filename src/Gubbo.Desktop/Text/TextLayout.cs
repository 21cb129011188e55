using Gubbo.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gubbo.Desktop;

/// <summary>A text broken into lines for one size and width. Rebuilt only when the text, size, width or
/// font atlas changes, so drawing a steady label allocates nothing.</summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.22f;

    private string? _text;
    private float _pixelSize, _wrapWidth;
    private int _atlasVersion = -1;
    private int[] _cps = new int[32];
    private int _count;
    private int[] _lineStart = new int[4], _lineLength = new int[4];
    private float[] _lineWidth = new float[4];
    private int _lines;
    // Per drawn glyph, found once per layout: offset from the line's pen position and size (pixels),
    // then texture corners; per line, its first quad and count.
    private float[] _quads = new float[32 * 8];
    private int[] _lineQuad = new int[4], _lineQuads = new int[4];
    private uint _texture;

    public int LineCount => _lines;
    public float PixelSize => _pixelSize;
    public float WrapWidth => _wrapWidth;

    /// <summary>Makes the layout current; a text with unknown glyphs makes the atlas load them first.</summary>
    public void Update(string text, float pixelSize, float wrapWidth, FontAtlas atlas)
    {
        bool sameText = ReferenceEquals(text, _text);
        if (sameText && _atlasVersion == atlas.Version && MathF.Abs(pixelSize - _pixelSize) < 0.01f
            && MathF.Abs(wrapWidth - _wrapWidth) < 0.5f)
            return;
        if (!sameText)
        {
            _text = text;
            Decode(text);
            atlas.Ensure(_cps.AsSpan(0, _count));
        }
        _pixelSize = pixelSize;
        _wrapWidth = wrapWidth;
        _atlasVersion = atlas.Version;
        Wrap(atlas);
        Place(atlas);
    }

    private float _askedSize, _fitHeight;

    /// <summary>Like <see cref="Update"/>, then makes the text smaller until it fits the rectangle: every
    /// line as wide as the rectangle at most (a word too long to wrap) and all lines as high. A longer
    /// language wraps first and shrinks only where wrapping is not enough; it is never cut off.</summary>
    public void Fit(string text, float pixelSize, float width, float height, FontAtlas atlas)
    {
        if (ReferenceEquals(text, _text) && _atlasVersion == atlas.Version && MathF.Abs(pixelSize - _askedSize) < 0.01f
            && MathF.Abs(width - _wrapWidth) < 0.5f && MathF.Abs(height - _fitHeight) < 0.5f)
            return;
        _askedSize = pixelSize;
        _fitHeight = height;
        Update(text, pixelSize, width, atlas);
        Fitted = true;
        if (height <= 0f || width <= 0f) return;
        float smallest = MathF.Max(MinPixelSize, pixelSize * 0.5f);
        float size = pixelSize;
        while (!Fits(width, height) && size > smallest)
        {
            size = MathF.Max(smallest, size * 0.92f);
            Update(text, size, width, atlas);
        }
        Fitted = Fits(width, height);
    }

    /// <summary>False when even the smallest size allowed runs out of the rectangle.</summary>
    public bool Fitted { get; private set; } = true;

    private const float MinPixelSize = 9f;

    private bool Fits(float width, float height)
    {
        if (_lines * _pixelSize * LineSpacing > height + 0.5f) return false;
        for (int l = 0; l < _lines; l++) if (_lineWidth[l] > width + 0.5f) return false;
        return true;
    }

    private void Decode(string text)
    {
        if (_cps.Length < text.Length) _cps = new int[Math.Max(text.Length, _cps.Length * 2)];
        _count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = GlyphCollector.NextCodepoint(text, ref i);
            if (cp == '\r') continue;
            _cps[_count++] = cp;
        }
    }

    private void Wrap(FontAtlas atlas)
    {
        _lines = 0;
        int start = 0, lastSpace = -1;
        float width = 0, widthAtSpace = 0;
        float spacing = Spacing(_pixelSize);
        for (int i = 0; i < _count; i++)
        {
            int cp = _cps[i];
            if (cp == '\n')
            {
                AddLine(start, i - start, width);
                start = i + 1; width = 0; lastSpace = -1;
                continue;
            }
            float adv = atlas.Advance(cp, _pixelSize) + spacing;
            if (width + adv > _wrapWidth && i > start && _wrapWidth > 0)
            {
                if (lastSpace > start && cp != ' ')
                {
                    AddLine(start, lastSpace - start, widthAtSpace);
                    start = lastSpace + 1;
                    width = 0;
                    for (int k = start; k < i; k++) width += atlas.Advance(_cps[k], _pixelSize) + spacing;
                }
                else
                {
                    AddLine(start, i - start, width);
                    start = cp == ' ' ? i + 1 : i;
                    width = 0;
                    lastSpace = -1;
                    if (cp == ' ') continue;
                }
                lastSpace = -1;
            }
            if (cp == ' ') { lastSpace = i; widthAtSpace = width; }
            width += adv;
        }
        AddLine(start, _count - start, width);
    }

    private void AddLine(int start, int length, float width)
    {
        if (_lines == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _lines * 2);
            Array.Resize(ref _lineLength, _lines * 2);
            Array.Resize(ref _lineWidth, _lines * 2);
        }
        _lineStart[_lines] = start;
        _lineLength[_lines] = length;
        _lineWidth[_lines] = width;
        _lines++;
    }

    public static float Spacing(float pixelSize) => pixelSize * 0.02f;

    // The glyph quads of each line, as raylib would draw them, so that drawing needs no glyph lookups.
    private unsafe void Place(FontAtlas atlas)
    {
        var font = atlas.For(_pixelSize);
        _texture = font.Texture.Id;
        float scale = _pixelSize / Math.Max(1, font.BaseSize);
        float spacing = Spacing(_pixelSize);
        float pad = font.GlyphPadding;
        float tw = Math.Max(1, font.Texture.Width), th = Math.Max(1, font.Texture.Height);
        if (_lineQuad.Length < _lines)
        {
            _lineQuad = new int[_lineStart.Length];
            _lineQuads = new int[_lineStart.Length];
        }
        if (_quads.Length < _count * 8) _quads = new float[_count * 8];
        int q = 0;
        for (int l = 0; l < _lines; l++)
        {
            _lineQuad[l] = q;
            float pen = 0;
            for (int k = _lineStart[l]; k < _lineStart[l] + _lineLength[l]; k++)
            {
                int cp = _cps[k];
                int i = atlas.GlyphIndex(cp, _pixelSize);
                if (font.GlyphCount == 0) break;
                var g = font.Glyphs[i];
                var r = font.Recs[i];
                if (cp != ' ' && cp != '\t')
                {
                    int o = q++ * 8;
                    _quads[o] = pen + (g.OffsetX - pad) * scale;
                    _quads[o + 1] = (g.OffsetY - pad) * scale;
                    _quads[o + 2] = (r.Width + 2f * pad) * scale;
                    _quads[o + 3] = (r.Height + 2f * pad) * scale;
                    _quads[o + 4] = (r.X - pad) / tw;
                    _quads[o + 5] = (r.Y - pad) / th;
                    _quads[o + 6] = (r.X + r.Width + pad) / tw;
                    _quads[o + 7] = (r.Y + r.Height + pad) / th;
                }
                pen += (g.AdvanceX == 0 ? r.Width : g.AdvanceX) * scale + spacing;
            }
            _lineQuads[l] = q - _lineQuad[l];
        }
    }

    /// <summary>The pixels the text may touch when drawn in the rectangle: the rectangle, and the lines
    /// where they run out of it, with room for glyphs that reach past their advance.</summary>
    public Rectangle Covers(float x, float y, float w, float h, TextAlign align)
    {
        float total = _lines * (_pixelSize * LineSpacing);
        float top = Top(y, h, total, align);
        float widest = 0;
        for (int l = 0; l < _lines; l++) widest = MathF.Max(widest, _lineWidth[l]);
        float left = Left(x, w, widest, align);
        float pad = _pixelSize * 0.5f;
        float x0 = MathF.Min(x, left) - pad, y0 = MathF.Min(y, top) - pad;
        float x1 = MathF.Max(x + w, left + widest) + pad, y1 = MathF.Max(y + h, top + total) + pad;
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Draws inside a rectangle given in raylib pixels (top-left origin).</summary>
    public void Draw(float x, float y, float w, float h, TextAlign align, RColor color)
    {
        if (_count == 0) return;
        float lineH = _pixelSize * LineSpacing;
        float total = _lines * lineH;
        float top = Top(y, h, total, align) + (lineH - _pixelSize) * 0.5f;
        Rlgl.SetTexture(_texture);
        for (int l = 0; l < _lines; l++)
        {
            float left = MathF.Round(Left(x, w, _lineWidth[l], align));
            float penY = MathF.Round(top + l * lineH);
            int end = _lineQuad[l] + _lineQuads[l];
            for (int q = _lineQuad[l]; q < end; q++)
            {
                int o = q * 8;
                float x0 = left + _quads[o], y0 = penY + _quads[o + 1];
                float x1 = x0 + _quads[o + 2], y1 = y0 + _quads[o + 3];
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.Normal3f(0f, 0f, 1f);
                Rlgl.TexCoord2f(_quads[o + 4], _quads[o + 5]); Rlgl.Vertex2f(x0, y0);
                Rlgl.TexCoord2f(_quads[o + 4], _quads[o + 7]); Rlgl.Vertex2f(x0, y1);
                Rlgl.TexCoord2f(_quads[o + 6], _quads[o + 7]); Rlgl.Vertex2f(x1, y1);
                Rlgl.TexCoord2f(_quads[o + 6], _quads[o + 5]); Rlgl.Vertex2f(x1, y0);
                Rlgl.End();
            }
        }
        Rlgl.SetTexture(0);
    }

    // Where a block of text of the given height starts in the rectangle, and a line of the given width.
    private static float Top(float y, float h, float height, TextAlign align) =>
        ((int)align / 3) switch { 0 => y, 1 => y + (h - height) * 0.5f, _ => y + h - height };

    private static float Left(float x, float w, float width, TextAlign align) =>
        ((int)align % 3) switch { 0 => x, 1 => x + (w - width) * 0.5f, _ => x + w - width };

    private const int Quads = 0x0007;
}
