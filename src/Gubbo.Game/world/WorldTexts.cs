namespace Gubbo.Game;

/// <summary>The player's remarks added for the world's own help: feeding progress and things brought
/// back from where nobody could reach them. Kept together (Chinese, with the English beside it) so that
/// the text table can take them over.</summary>
public static class WorldTexts
{
    /// <summary>feed_left: "{pet} still needs {n} more".</summary>
    public const string FeedLeft = "{0}还要吃{1}份";
    public const string FeedLeftEn = "{0} needs {1} more";

    /// <summary>feed_full: "{pet} has had enough".</summary>
    public const string FeedFull = "{0}吃饱了";
    public const string FeedFullEn = "{0} has had enough";

    /// <summary>item_back: "{item} ended up out of reach; I put it back".</summary>
    public const string ItemBack = "{0}掉到够不着的地方了，我把它放回原处";
    public const string ItemBackEn = "The {0} ended up out of reach; I put it back";

    public static string Format(string text, string a, int n) => string.Format(System.Globalization.CultureInfo.InvariantCulture, text, a, n);

    public static string Format(string text, string a) => string.Format(System.Globalization.CultureInfo.InvariantCulture, text, a);
}
