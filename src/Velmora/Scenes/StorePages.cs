namespace Velmora.Scenes;

/// <summary>The app's store pages (settings): the Android one and the one every other platform opens.</summary>
public sealed record StorePages(string AndroidUrl, string IosUrl)
{
    public static StorePages Default { get; } = new("https://velmora.app/download/android", "https://velmora.app/download");
}
