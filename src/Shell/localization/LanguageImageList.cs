namespace Language;

/// <summary>The lookups that the language image and the language raw image make in their entries, written once.</summary>
internal static class LanguageImageList
{
    /// <summary>The first entry whose code is <paramref name="lan"/>, or null.</summary>
    public static T? Find<T>(List<T> items, Func<T, string> code, string lan)
        where T : class =>
        items.Find(i => string.Equals(code(i), lan, StringComparison.Ordinal));

    /// <summary>The first entry whose code is <paramref name="lan"/>, appended (made by <paramref name="create"/>) when there is none.</summary>
    public static T Entry<T>(List<T> items, Func<T, string> code, string lan, Func<string, T> create)
        where T : class
    {
        var item = Find(items, code, lan);
        if (item is null)
        {
            item = create(lan);
            items.Add(item);
        }

        return item;
    }

    /// <summary>The first entry of the current language, or null.</summary>
    public static T? Current<T>(List<T> items, Func<T, string> code)
        where T : class =>
        items.Find(i => LanguageSource.IsCurrentLanguage(code(i)));
}
