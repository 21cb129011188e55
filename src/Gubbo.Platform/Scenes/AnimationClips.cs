using System.Reflection;

namespace Gubbo.Platform;

/// <summary>How the loader reads an animation clip file. Bound to <c>AnimationClip.Load(AssetStore,
/// string, out string?)</c> when the animation module offers it; tests may put their own reader in.</summary>
internal static class AnimationClips
{
    public delegate AnimationClip? Reader(AssetStore assets, string path, out string? error);

    private static readonly Reader? Builtin = FindBuiltin();

    /// <summary>Replaces the reader (tests); null goes back to the built-in one.</summary>
    public static Reader? Override { get; set; }

    public static AnimationClip? Load(AssetStore assets, string path, out string? error)
    {
        var reader = Override ?? Builtin;
        if (reader == null)
        {
            error = $"animation clips cannot be read yet ('{path}')";
            return null;
        }
        return reader(assets, path, out error);
    }

    private static Reader? FindBuiltin()
    {
        var m = typeof(AnimationClip).GetMethod("Load", BindingFlags.Public | BindingFlags.Static, null,
            [typeof(AssetStore), typeof(string), typeof(string).MakeByRefType()], null);
        return m != null && m.ReturnType == typeof(AnimationClip) ? (Reader)Delegate.CreateDelegate(typeof(Reader), m) : null;
    }
}
