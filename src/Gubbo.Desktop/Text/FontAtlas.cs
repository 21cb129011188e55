using Gubbo.Platform;
using Raylib_cs;

namespace Gubbo.Desktop;

/// <summary>The game font rasterised at two sizes (small texts and titles), for a fixed set of codepoints
/// that grows on demand. Rebuilding is rare: the start-up set covers every text the game ships.</summary>
internal sealed class FontAtlas : IDisposable
{
    public const int SmallSize = 36;
    public const int LargeSize = 72;
    /// <summary>Texts up to this pixel size use the small atlas.</summary>
    private const float SmallLimit = 40f;

    private readonly string _path;
    private readonly GameLog _log;
    private readonly HashSet<int> _codepoints;
    // Advance per codepoint divided by the atlas size, per atlas.
    private readonly Dictionary<int, float> _smallAdvance = new(), _largeAdvance = new();
    // Glyph slot per codepoint, per atlas (raylib looks glyphs up by a linear search).
    private readonly Dictionary<int, int> _smallIndex = new(), _largeIndex = new();

    private Font _small, _large;
    private bool _loaded, _fallback;

    public FontAtlas(string path, HashSet<int> codepoints, GameLog log)
    {
        _path = path;
        _codepoints = codepoints;
        _log = log;
        Load();
    }

    /// <summary>Bumped on every rebuild; text layouts cached against an older one are stale.</summary>
    public int Version { get; private set; }
    public int GlyphCount => _codepoints.Count;

    public Font For(float pixelSize) => pixelSize <= SmallLimit || _fallback ? _small : _large;

    /// <summary>The glyph slot of <paramref name="codepoint"/> in <see cref="For"/>'s font; the
    /// font's fallback glyph (or 0) when it has none.</summary>
    public int GlyphIndex(int codepoint, float pixelSize)
    {
        var table = pixelSize <= SmallLimit || _fallback ? _smallIndex : _largeIndex;
        if (table.TryGetValue(codepoint, out int i)) return i;
        return table.TryGetValue('?', out i) ? i : 0;
    }

    /// <summary>Advance of a codepoint at <paramref name="pixelSize"/>.</summary>
    public float Advance(int codepoint, float pixelSize)
    {
        var table = pixelSize <= SmallLimit || _fallback ? _smallAdvance : _largeAdvance;
        return (table.TryGetValue(codepoint, out var a) ? a : 0.5f) * pixelSize;
    }

    /// <summary>Adds the codepoints of <paramref name="codepoints"/> that the atlas lacks; rebuilds at once
    /// so that the text is drawn with its glyphs in this very frame. Returns true when it rebuilt.</summary>
    public bool Ensure(ReadOnlySpan<int> codepoints)
    {
        bool missing = false;
        for (int i = 0; i < codepoints.Length; i++)
            if (codepoints[i] >= 32 && _codepoints.Add(codepoints[i])) missing = true;
        if (!missing || _fallback) return false;
        Rlgl.DrawRenderBatchActive();
        Unload();
        Load();
        return true;
    }

    private unsafe void Load()
    {
        var cps = new int[_codepoints.Count];
        _codepoints.CopyTo(cps);
        if (File.Exists(_path))
        {
            _small = Raylib.LoadFontEx(_path, SmallSize, cps, cps.Length);
            _large = Raylib.LoadFontEx(_path, LargeSize, cps, cps.Length);
        }
        var def = Raylib.GetFontDefault();
        // A damaged file makes raylib hand back its built-in font without saying so.
        _fallback = !Raylib.IsFontValid(_small) || _small.Texture.Id == def.Texture.Id || _small.GlyphCount < cps.Length / 2;
        if (_fallback)
        {
            if (!_loaded) _log.Error($"{_path}: font missing or damaged, using the built-in font (no Chinese)");
            if (Raylib.IsFontValid(_small) && _small.Texture.Id != def.Texture.Id) Raylib.UnloadFont(_small);
            if (Raylib.IsFontValid(_large) && _large.Texture.Id != def.Texture.Id) Raylib.UnloadFont(_large);
            _small = _large = def;
        }
        else
        {
            Raylib.SetTextureFilter(_small.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(_large.Texture, TextureFilter.Bilinear);
        }
        FillTables(_small, _smallAdvance, _smallIndex);
        FillTables(_large, _largeAdvance, _largeIndex);
        _loaded = true;
        Version++;
    }

    private static unsafe void FillTables(Font font, Dictionary<int, float> advances, Dictionary<int, int> indices)
    {
        advances.Clear();
        indices.Clear();
        float inv = 1f / Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            advances[g.Value] = (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width) * inv;
            indices.TryAdd(g.Value, i);
        }
    }

    private void Unload()
    {
        if (_fallback) return;
        Raylib.UnloadFont(_small);
        Raylib.UnloadFont(_large);
    }

    public void Dispose() => Unload();
}
