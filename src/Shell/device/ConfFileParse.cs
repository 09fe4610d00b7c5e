using System.Globalization;
using System.Text;
using Engine;

namespace Common.Util;

/// <summary>One sectioned key-value document: parsed from text, queried, edited and written back.</summary>
public class ConfFileParse
{
    private const string BadFormat = "conf in bad format: ";

    private static readonly UTF8Encoding utf8WithoutBom = new(false);

    // Ordered at both levels because the writer follows insertion order, and removals must not let a later key
    // take an earlier key's place.
    private OrderedDictionary<string, OrderedDictionary<string, string>>? m_mapLines;

    /// <summary>Replaces the document with the one parsed from the text.</summary>
    public void LoadStr(string strContent)
    {
        var map = Map();
        map.Clear();

        var section = "";
        using var reader = new StringReader(strContent);
        while (reader.ReadLine() is { } line)
        {
            ParseLine(map, line, ref section);
        }
    }

    /// <summary>Parses UTF-8 bytes, a leading byte-order mark removed.</summary>
    public void Load(byte[] bytes) => LoadStr(Encoding.UTF8.GetString(GetBytesWithoutUTF8Bom(bytes)));

    /// <summary>The bytes without a leading UTF-8 byte-order mark (a new array), or the same array when there is none.</summary>
    public static byte[] GetBytesWithoutUTF8Bom(byte[] ori_bytes)
    {
        // A mark alone (exactly three bytes) is kept, so it reaches the parser as a line of U+FEFF.
        if (ori_bytes.Length > 3 && ori_bytes[0] == 0xEF && ori_bytes[1] == 0xBB && ori_bytes[2] == 0xBF)
        {
            return ori_bytes[3..];
        }

        return ori_bytes;
    }

    /// <summary>The document as "[section]" and "key=value" lines, each ended by a line feed, nothing escaped.</summary>
    public string GetSerialString()
    {
        if (m_mapLines is null)
        {
            return "";
        }

        var text = new StringBuilder();
        foreach (var (name, keys) in m_mapLines)
        {
            text.Append('[').Append(name).Append("]\n");
            foreach (var (k, v) in keys)
            {
                text.Append(k).Append('=').Append(v).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>The written document as UTF-8 without a byte-order mark.</summary>
    public byte[] GetSerialBytes() => utf8WithoutBom.GetBytes(GetSerialString());

    public bool HasKey(string section, string k) => TryGet(section, k, out _);

    public bool Contains(string section, string k) => HasKey(section, k);

    public string GetString(string section, string k, string dfValue) =>
        TryGet(section, k, out var value) ? value : dfValue;

    /// <summary>Replaces the key's value in place, or adds the key at the end of its section.</summary>
    public void SetString(string section, string k, string v) => Section(Map(), section)[k] = v;

    public int GetInt(string section, string k, int dfValue) =>
        TryGet(section, k, out var value) && ParseInt(value, out var number) ? number : dfValue;

    public void SetInt(string section, string k, int v) =>
        SetString(section, k, v.ToString(CultureInfo.CurrentCulture));

    public float GetFloat(string section, string k, float dfValue) =>
        TryGet(section, k, out var value)
        && float.TryParse(value, NumberStyles.Float | NumberStyles.AllowTrailingSign, CultureInfo.CurrentCulture, out var number)
            ? number
            : dfValue;

    /// <summary>Stores the number with exactly three decimals.</summary>
    public void SetFloat(string section, string k, float v) =>
        SetString(section, k, v.ToString("F3", CultureInfo.CurrentCulture));

    /// <summary>Removes the key; an emptied section stays and is still written.</summary>
    public void Delete(string section, string k)
    {
        if (Map().TryGetValue(section, out var keys))
        {
            keys.Remove(k);
        }
    }

    /// <summary>The live key collection of the section, or null when there is no such section.</summary>
    public ICollection<string>? GetAllKeys(string section) =>
        Map().TryGetValue(section, out var keys) ? keys.Keys : null;

    /// <summary>The value split at the separator, with every piece that is not an integer left out.</summary>
    public List<int> GetIntList(string section, string k, char s)
    {
        var list = new List<int>();
        if (TryGet(section, k, out var value))
        {
            foreach (var piece in value.Split(s))
            {
                if (ParseInt(piece, out var number))
                {
                    list.Add(number);
                }
            }
        }

        return list;
    }

    /// <summary>The value split at the separator, with every piece that is not a number left out.</summary>
    public List<float> GetFloatList(string section, string k, char s)
    {
        var list = new List<float>();
        if (TryGet(section, k, out var value))
        {
            foreach (var piece in value.Split(s))
            {
                if (float.TryParse(piece, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var number))
                {
                    list.Add(number);
                }
            }
        }

        return list;
    }

    /// <summary>Appends the "|"-separated integers of the value to the list; a piece that is not one throws, after the earlier pieces were appended.</summary>
    public void ParesSection(ref List<int> listInfo, string szSection, string szKey)
    {
        ArgumentNullException.ThrowIfNull(listInfo);
        var value = GetString(szSection, szKey, "");
        if (value == "")
        {
            return;
        }

        foreach (var piece in value.Split('|'))
        {
            if (piece.Length > 0)
            {
                listInfo.Add(int.Parse(piece, NumberStyles.Integer, CultureInfo.CurrentCulture));
            }
        }
    }

    private static void ParseLine(OrderedDictionary<string, OrderedDictionary<string, string>> map, string line, ref string section)
    {
        // Neither test trims first: a blank line is reported, and "#" only comments at the very start.
        if (line.Length == 0 || line[0] == '#')
        {
            return;
        }

        if (line.Contains("[[", StringComparison.Ordinal))
        {
            // An escaped line holds literal brackets, so it never opens a section, even when nothing was unescaped.
            line = Unescape(line);
        }
        else
        {
            var open = line.IndexOf('[');
            var close = line.IndexOf(']');
            if (open >= 0 && close > open)
            {
                section = line[(open + 1)..close].Trim();
                return;
            }
        }

        var equals = line.IndexOf('=');
        if (equals < 0)
        {
            Log.Info(BadFormat + line);
            return;
        }

        var keys = Section(map, section);
        keys.TryAdd(line[..equals].Trim(), line[(equals + 1)..].Trim());
    }

    private static string Unescape(string line)
    {
        // Built in one pass: rebuilding the line at every pair made a long line of pairs cost time and memory
        // quadratic in its length. Each search resumes after the "]]" just replaced, and what lies there is still
        // the original text, so searching the original gives the same pairs.
        StringBuilder? text = null;
        var position = 0;
        while (true)
        {
            var open = line.IndexOf("[[", position, StringComparison.Ordinal);
            var close = open < 0 ? -1 : line.IndexOf("]]", open, StringComparison.Ordinal);
            if (close <= open)
            {
                return text is null ? line : text.Append(line, position, line.Length - position).ToString();
            }

            text ??= new StringBuilder(line.Length);
            text.Append(line, position, open - position)
                .Append('[')
                .Append(line, open + 2, close - open - 2)
                .Append(']');
            position = close + 2;
        }
    }

    private static bool ParseInt(string text, out int number) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out number);

    private static OrderedDictionary<string, string> Section(OrderedDictionary<string, OrderedDictionary<string, string>> map, string name)
    {
        if (!map.TryGetValue(name, out var keys))
        {
            keys = new OrderedDictionary<string, string>(StringComparer.Ordinal);
            map.Add(name, keys);
        }

        return keys;
    }

    private OrderedDictionary<string, OrderedDictionary<string, string>> Map() =>
        m_mapLines ??= new OrderedDictionary<string, OrderedDictionary<string, string>>(StringComparer.Ordinal);

    private bool TryGet(string section, string k, out string value)
    {
        value = "";
        return m_mapLines is not null
            && m_mapLines.TryGetValue(section, out var keys)
            && keys.TryGetValue(k, out value!);
    }
}
