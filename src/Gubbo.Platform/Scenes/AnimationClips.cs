namespace Gubbo.Platform;

/// <summary>How the loader reads an animation clip file: <see cref="AnimationClip.Load"/>, unless a
/// test puts its own reader in.</summary>
internal static class AnimationClips
{
    public delegate AnimationClip? Reader(AssetStore assets, string path, out string? error);

    /// <summary>Replaces the reader (tests); null goes back to the built-in one.</summary>
    public static Reader? Override { get; set; }

    public static AnimationClip? Load(AssetStore assets, string path, out string? error) =>
        Override != null ? Override(assets, path, out error) : AnimationClip.Load(assets, path, out error);
}
