namespace Language;

/// <summary>The lookups that the language image and the language raw image make in their entries, written once.</summary>
internal static class LanguageImageList
{
    /// <summary>The first entry of <paramref name="lan"/>, or null.</summary>
    public static LanguageImage? Find(List<LanguageImage> items, string lan) =>
        items.Find(i => string.Equals(i.lan, lan, StringComparison.Ordinal));

    /// <summary>The first entry of <paramref name="lan"/>, appended when there is none.</summary>
    public static LanguageImage Entry(List<LanguageImage> items, string lan)
    {
        var item = Find(items, lan);
        if (item is null)
        {
            item = new LanguageImage { lan = lan };
            items.Add(item);
        }

        return item;
    }

    /// <summary>The first entry of the current language, or null.</summary>
    public static LanguageImage? Current(List<LanguageImage> items) => items.Find(i => LanguageSource.IsCurrentLanguage(i.lan));
}
