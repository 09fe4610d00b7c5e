namespace Engine;

/// <summary>The language the operating system reports for the user.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Russian,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    German,
    French,
    Spanish,
    Portuguese,
    Italian,
    Turkish,
    Arabic,
    Vietnamese,
    Thai,
    Indonesian,
}
