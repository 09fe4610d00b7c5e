using System.Security.Cryptography;
using Engine;
using Engine.UI;
using MyGame.GameData;

namespace Language;

/// <summary>The current language code, kept in the data storage, and the rich-text font of each language.</summary>
public static class LanguageSource
{
    public const string CN = "zh-CN";
    public const string EN = "en";
    public const string RU = "ru_RU";

    private const string RussianFontPath = "Fonts/calibrib SDF";
    private const string DefaultFontPath = "Fonts/squre_bold_static";

    public static readonly string[] languages = { CN, EN, RU };

    private static string currentLanguage = "";

    // Insertion order matters: IsInternationalFont answers from the first entry that holds the font.
    private static OrderedDictionary<string, FontAsset?>? m_languageAssets;

    /// <summary>Makes <paramref name="language"/> current and stores it; components see it when they next refresh.</summary>
    public static void SetCurrentLanguage(string language)
    {
        currentLanguage = language;
        DataStorage.SetString(DataStorage.LANGUAGE, language);
    }

    /// <summary>The stored code, or the device's language when none is stored; reads the storage on every call.</summary>
    public static string GetCurrentLanguage()
    {
        var byOs = GetLanguageByOS();
        try
        {
            var stored = DataStorage.GetString(DataStorage.LANGUAGE, byOs);
            // A tampered cipher text can still decipher, to bytes that are no text; the decoder would hide that.
            if (stored.Contains('\uFFFD', StringComparison.Ordinal))
            {
                throw new FormatException("the stored language deciphers to bytes that are not UTF-8 text");
            }

            currentLanguage = stored;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            // A damaged stored value would otherwise fail every launch from here on; the device language stands in.
            Log.Error("LanguageSource: stored language could not be read (" + e.GetType().Name + "), using " + byOs);
            currentLanguage = byOs;
        }

        return currentLanguage;
    }

    /// <summary>Whether <paramref name="language"/> is current; reads the storage only while nothing is cached.</summary>
    public static bool IsCurrentLanguage(string language)
    {
        if (currentLanguage.Length == 0)
        {
            GetCurrentLanguage();
        }

        return string.Equals(currentLanguage, language, StringComparison.Ordinal);
    }

    /// <summary>"ru_RU" on a Russian device, "en" on every other.</summary>
    public static string GetLanguageByOS() => AppFacts.SystemLanguage == SystemLanguage.Russian ? RU : EN;

    /// <summary>The font of the language, or the "en" font when the language has none.</summary>
    public static FontAsset? GetFontAssetByLanguage(string lan)
    {
        var table = InitFontAssets();
        return table.TryGetValue(lan, out var font) ? font : table.GetValueOrDefault(EN);
    }

    /// <summary>Whether the font is registered for a language other than "en" (the first entry holding it decides).</summary>
    public static bool IsInternationalFont(FontAsset? font)
    {
        if (font is null)
        {
            return false;
        }

        foreach (var (lan, asset) in InitFontAssets())
        {
            if (ReferenceEquals(asset, font))
            {
                return lan != EN;
            }
        }

        return false;
    }

    /// <summary>Replaces the font of <paramref name="lan"/>, or adds one at the end.</summary>
    public static void ResetFontAssets(string lan, FontAsset? fontAsset) => InitFontAssets()[lan] = fontAsset;

    /// <summary>Forgets the cached language and the font table (tests).</summary>
    internal static void ResetState()
    {
        currentLanguage = "";
        m_languageAssets = null;
    }

    private static OrderedDictionary<string, FontAsset?> InitFontAssets()
    {
        if (m_languageAssets is not null)
        {
            return m_languageAssets;
        }

        // A font missing from the resources stays as a null entry, so lookups keep their order and fall-back.
        m_languageAssets = new OrderedDictionary<string, FontAsset?>(StringComparer.Ordinal)
        {
            { RU, Resources.Load<FontAsset>(RussianFontPath) },
            { EN, Resources.Load<FontAsset>(DefaultFontPath) },
        };
        return m_languageAssets;
    }
}
