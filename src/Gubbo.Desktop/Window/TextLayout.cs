/*
 * Breaks a text into lines and draws them aligned in a rectangle. Update compares its arguments
 * with the last ones and, on a difference, decodes a new text to code points and wraps them into
 * line starts, lengths and widths. Draw only reads those arrays and the stored pixel size, so
 * Update has to run first, with the same atlas.
 */
using Gubbo.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Gubbo.Desktop.Window;

/// <summary>A text broken into lines for one size and width. Rebuilt only when the text, size, width or
/// font atlas changes, so drawing a steady label allocates nothing.</summary>
internal sealed class TextLayout
{
    public const float LineSpacing = 1.22f;

    private string? _text;
    private float _pixelSize, _wrapWidth;
    private int _atlasVersion = -1;
    /// <summary>
    /// Only the first _count entries are valid, as the array is kept when a shorter text follows.
    /// </summary>
    private int[] _cps = new int[32];
    private int _count;
    private int[] _lineStart = new int[4], _lineLength = new int[4];
    private float[] _lineWidth = new float[4];
    private int _lines;

    public int LineCount => _lines;

    /// <summary>Makes the layout current; a text with unknown glyphs makes the atlas load them first.</summary>
    public void Update(string text, float pixelSize, float wrapWidth, FontAtlas atlas)
    {
        // Compared by reference: an equal string in a new instance is decoded again and gives the
        // same lines.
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
        // Read after Ensure, so a version change caused by loading these glyphs does not force
        // another rebuild on the next call.
        _atlasVersion = atlas.Version;
        Wrap(atlas);
    }

    private void Decode(string text)
    {
        // A code point takes one or two chars, so text.Length slots are enough.
        if (_cps.Length < text.Length) _cps = new int[Math.Max(text.Length, _cps.Length * 2)];
        _count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = GlyphCollector.NextCodepoint(text, ref i);
            if (cp == '\r') continue;
            _cps[_count++] = cp;
        }
    }

    /// <summary>
    /// Breaks at the last space that fits, else before the glyph that overflows. With advances of
    /// 10 and a wrap width of 45, "aa bbb" overflows at its second b (40 + 10): "aa" is stored with
    /// width 20, and the next line starts at the first b.
    /// </summary>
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
            // i > start keeps at least one glyph on a line however narrow it is; a wrap width of
            // zero or less turns wrapping off.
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
        // Runs for an empty text too, so LineCount is then 1.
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

    /// <summary>Draws inside a rectangle given in raylib pixels (top-left origin).</summary>
    public unsafe void Draw(FontAtlas atlas, float x, float y, float w, float h, TextAlign align, RColor color)
    {
        if (_count == 0) return;
        var font = atlas.For(_pixelSize);
        float lineH = _pixelSize * LineSpacing;
        float total = _lines * lineH;
        // The value counts row by row through a 3 by 3 grid: 5 gives column 2 and row 1, the right
        // edge at middle height.
        int col = (int)align % 3, row = (int)align / 3;
        float top = row switch { 0 => y, 1 => y + (h - total) * 0.5f, _ => y + h - total };
        top += (lineH - _pixelSize) * 0.5f;
        float spacing = Spacing(_pixelSize);
        fixed (int* cps = _cps)
        {
            for (int l = 0; l < _lines; l++)
            {
                float lw = _lineWidth[l];
                float left = col switch { 0 => x, 1 => x + (w - lw) * 0.5f, _ => x + w - lw };
                var pos = new System.Numerics.Vector2(MathF.Round(left), MathF.Round(top + l * lineH));
                Raylib.DrawTextCodepoints(font, cps + _lineStart[l], _lineLength[l], pos, _pixelSize, spacing, color);
            }
        }
    }
}
