/*
 * Turns pictures into GPU textures, keyed by path. The constructor uploads the placeholder, Get
 * fills the dictionary as pictures are asked for, and Dispose frees both. All three call into GL,
 * so Raylib's window must be open throughout.
 */
using Gubbo.Platform;
using Raylib_cs;
using RImage = Raylib_cs.Image;

namespace Gubbo.Desktop;

/// <summary>Textures of pictures, loaded on first use. A missing or unreadable picture becomes a magenta
/// texture and is reported once.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly AssetStore _assets;
    private readonly GameLog _log;
    /// <summary>
    /// Failed pictures are stored too, under the placeholder's handle, so they are not tried again
    /// and several paths can share one texture id.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new();
    private Texture2D _missing;

    public TextureCache(AssetStore assets, GameLog log)
    {
        _assets = assets;
        _log = log;
        var img = Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 0, 255, 255));
        _missing = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public Texture2D Missing => _missing;

    public Texture2D Get(Picture picture)
    {
        if (_textures.TryGetValue(picture.Path, out var tex)) return tex;
        tex = _missing;
        if (picture.Exists)
        {
            string full = _assets.FullPath(picture.Path);
            RImage img = Raylib.LoadImage(full);
            if (Raylib.IsImageValid(img))
            {
                tex = Raylib.LoadTextureFromImage(img);
                // Trilinear filtering blends between mipmap levels, so they must exist first; the
                // call updates the level count in tex before the struct is cached.
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                Raylib.UnloadImage(img);
            }
            else _log.Error($"{picture.Path}: picture cannot be read, showing a placeholder");
        }
        // Pictures that do not exist were already reported by the asset store.
        _textures[picture.Path] = tex;
        return tex;
    }

    public void Dispose()
    {
        // Entries that hold the placeholder are skipped, since it is unloaded once on its own
        // below.
        foreach (var t in _textures.Values)
            if (t.Id != _missing.Id) Raylib.UnloadTexture(t);
        _textures.Clear();
        Raylib.UnloadTexture(_missing);
    }
}
