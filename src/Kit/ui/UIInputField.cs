using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// A text input that tests every typed character against a list of regular expressions and replaces a
/// matching one (by default it is dropped), keeping emoji and pictographs out of names and chat lines.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/UIInputField")]
[DisallowMultipleComponent]
public class UIInputField : InputField
{
    private const string Surrogate = @"\p{Cs}";

    // Three of these ranges are Greek extended letters, not emoji; saved screens rely on them being refused too.
    private static readonly string[] defaultPatterns =
    {
        Surrogate,
        @"[\u2702-\u27B0]",
        @"[\u1F60-\u1F64]",
        @"[\u1F68-\u1F6C]",
        @"[\u1F30-\u1F70]",
        @"[\u2600-\u27ff]",
        @"[\u2300-\u23ff]",
        @"[\u2500-\u25ff]",
        @"[\u2100-\u21ff]",
        @"[\u2b00-\u2bff]",
        @"[\u2d06]",
        @"[\u3030]",
    };

    /// <summary>Given back for a refused character; the field inserts nothing for '\0'.</summary>
    public char replace;

    /// <summary>Put in place of each surrogate code unit by <see cref="GetText"/>.</summary>
    public string repChar = "*";

    /// <summary>The text <see cref="GetText"/> returned last.</summary>
    public string result = string.Empty;

    /// <summary>Tested against each typed character, in order.</summary>
    public List<string> patterns = new();

    /// <summary>Appends one pattern.</summary>
    public void AddPattern(string strPatter) => patterns.Add(strPatter);

    /// <summary>Appends one pattern.</summary>
    public void AddPatterns(string s) => patterns.Add(s);

    /// <summary>Empties the list, so every character passes.</summary>
    public void CleanPatterns() => patterns.Clear();

    /// <summary>Empties the list; the argument is not used.</summary>
    public void ClearPatterns(string s) => patterns.Clear();

    /// <summary>The text with every code unit of a character outside the basic plane replaced by <see cref="repChar"/>.</summary>
    public string GetText()
    {
        result = Regex.Replace(Text, Surrogate, repChar);
        return result;
    }

    protected override void Awake()
    {
        base.Awake();
        patterns.AddRange(defaultPatterns);
        ValidateInput = MyOnValidateInput;
    }

    private char MyOnValidateInput(string text, int charIndex, char addedChar)
    {
        if (patterns.Count == 0)
        {
            return addedChar;
        }

        return BEmoji(addedChar.ToString()) ? replace : addedChar;
    }

    private bool BEmoji(string s)
    {
        for (var i = 0; i < patterns.Count; i++)
        {
            if (Regex.IsMatch(s, patterns[i]))
            {
                return true;
            }
        }

        return false;
    }
}
