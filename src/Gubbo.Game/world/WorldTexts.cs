namespace Gubbo.Game;

/// <summary>The player's remarks added for the world's own help: feeding progress and things brought
/// back from where nobody could reach them. Templates of the story text file, filled with a name (and
/// a count); the screen shows the filled text in the chosen language.</summary>
public static class WorldTexts
{
    /// <summary>"{pet} still needs {n} more".</summary>
    public static string FeedLeft => LocalizationManager.Zh("say.feed_left");

    /// <summary>"{pet} has had enough".</summary>
    public static string FeedFull => LocalizationManager.Zh("say.feed_full");

    /// <summary>"{item} ended up out of reach; I put it back".</summary>
    public static string ItemBack => LocalizationManager.Zh("say.item_back");

    public static string Format(string text, string a, int n) => LocalizationManager.GetInstance().Compose(text, a, n);

    public static string Format(string text, string a) => LocalizationManager.GetInstance().Compose(text, a);
}
