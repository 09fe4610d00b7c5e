using System.Globalization;
using System.Text;

namespace Engine.UI;

/// <summary>
/// Reads the tags of a rich-text label into the visible text and one style per visible character. Tags:
/// &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;s&gt;, &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;size=N&gt; or
/// &lt;size=N%&gt;, &lt;alpha=#AA&gt;, &lt;br&gt; and &lt;noparse&gt;. Every kind keeps its own stack, so tags may be
/// closed in any order (a closing tag ends the latest open tag of its kind). Anything that is not a well-formed
/// known tag (an unknown name, a bad value, a closing tag with nothing open, a "&lt;" without "&gt;") stays in
/// the text as typed.
/// </summary>
/// <remarks>
/// One pass over the source: a tag is looked for only up to <see cref="MaxTagLength"/> characters ahead, so the
/// work grows linearly with the text whatever it holds.
/// </remarks>
public static class TextMarkup
{
    /// <summary>Longest tag read as a tag; a longer "&lt;...&gt;" is text.</summary>
    public const int MaxTagLength = 32;

    private static readonly Dictionary<string, Color32> namedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new Color32(255, 255, 255, 255),
        ["black"] = new Color32(0, 0, 0, 255),
        ["red"] = new Color32(255, 0, 0, 255),
        ["green"] = new Color32(0, 255, 0, 255),
        ["blue"] = new Color32(0, 0, 255, 255),
        ["yellow"] = new Color32(255, 255, 0, 255),
        ["orange"] = new Color32(255, 128, 0, 255),
        ["purple"] = new Color32(160, 32, 240, 255),
        ["cyan"] = new Color32(0, 255, 255, 255),
        ["magenta"] = new Color32(255, 0, 255, 255),
        ["grey"] = new Color32(128, 128, 128, 255),
        ["gray"] = new Color32(128, 128, 128, 255),
    };

    /// <summary>Parses <paramref name="source"/>; styles start from the label's colour and size.</summary>
    public static void Parse(string source, Color32 baseColor, float baseSize, StringBuilder visible, List<CharStyle> styles)
    {
        visible.Clear();
        styles.Clear();
        var state = new State(baseColor, baseSize);
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            if (c == '<' && TryTag(source, i, ref state, out var end, out var lineBreak, out var noparse))
            {
                if (lineBreak)
                {
                    Emit('\n', state, visible, styles);
                }

                i = end;
                if (noparse)
                {
                    i = Literal(source, i, state, visible, styles);
                }

                continue;
            }

            Emit(c, state, visible, styles);
            i++;
        }
    }

    /// <summary>The text without its tags, as shown.</summary>
    public static string VisibleText(string source)
    {
        var visible = new StringBuilder(source.Length);
        Parse(source, new Color32(255, 255, 255, 255), 1f, visible, new List<CharStyle>(source.Length));
        return visible.ToString();
    }

    private static void Emit(char c, in State s, StringBuilder visible, List<CharStyle> styles)
    {
        visible.Append(c);
        styles.Add(s.Style());
    }

    // Up to the closing noparse tag (or the end): everything is text.
    private static int Literal(string source, int from, in State s, StringBuilder visible, List<CharStyle> styles)
    {
        var close = source.IndexOf("</noparse>", from, StringComparison.OrdinalIgnoreCase);
        var end = close < 0 ? source.Length : close;
        for (var k = from; k < end; k++)
        {
            Emit(source[k], s, visible, styles);
        }

        return close < 0 ? source.Length : close + "</noparse>".Length;
    }

    private static bool TryTag(string source, int start, ref State state, out int end, out bool lineBreak, out bool noparse)
    {
        end = start;
        lineBreak = false;
        noparse = false;
        var limit = Math.Min(source.Length, start + MaxTagLength);
        var close = -1;
        for (var k = start + 1; k < limit; k++)
        {
            if (source[k] == '>')
            {
                close = k;
                break;
            }

            if (source[k] == '<')
            {
                return false;
            }
        }

        if (close < 0)
        {
            return false;
        }

        var body = source.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        if (body.Length > 1 && body[0] == '/')
        {
            return state.Close(body[1..]);
        }

        var eq = body.IndexOf('=');
        var name = eq < 0 ? body : body[..eq];
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim('"');
        if (eq < 0)
        {
            if (Is(name, "br") || Is(name, "br/"))
            {
                lineBreak = true;
                return true;
            }

            if (Is(name, "noparse"))
            {
                noparse = true;
                return true;
            }

            return state.Open(name);
        }

        if (Is(name, "color") && TryColor(value, out var color))
        {
            state.Colors.Push(color);
            return true;
        }

        if (Is(name, "alpha") && value.Length == 3 && value[0] == '#' && byte.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var alpha))
        {
            state.Alphas.Push(alpha);
            return true;
        }

        if (Is(name, "size") && TrySize(value, state.Size, out var size))
        {
            state.Sizes.Push(size);
            return true;
        }

        return false;
    }

    private static bool Is(ReadOnlySpan<char> name, string tag) => name.Equals(tag, StringComparison.OrdinalIgnoreCase);

    private static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length is 7 or 9 && value[0] == '#' && uint.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            color = value.Length == 7
                ? new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255)
                : new Color32((byte)(rgb >> 24), (byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
            return true;
        }

        return value.Length > 0 && namedColors.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(value, out color);
    }

    private static bool TrySize(ReadOnlySpan<char> value, float current, out float size)
    {
        size = 0f;
        var percent = value.EndsWith("%");
        var number = percent ? value[..^1] : value.EndsWith("px") ? value[..^2] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n <= 0f)
        {
            return false;
        }

        size = percent ? current * n / 100f : n;
        return size is > 0f and < 10000f;
    }

    /// <summary>The open tags: a counter per switch, a stack per value.</summary>
    private struct State
    {
        private readonly Color32 baseColor;
        private readonly float baseSize;
        private int bold;
        private int italic;
        private int underline;
        private int strike;

        // One set of stacks per thread, emptied for each parse: a label that is recoloured every frame
        // parses every frame, and should not make three stacks each time.
        [ThreadStatic]
        private static Stack<Color32>? sharedColors;

        [ThreadStatic]
        private static Stack<byte>? sharedAlphas;

        [ThreadStatic]
        private static Stack<float>? sharedSizes;

        public State(Color32 baseColor, float baseSize)
        {
            this.baseColor = baseColor;
            this.baseSize = baseSize;
            Colors = sharedColors ??= new Stack<Color32>();
            Alphas = sharedAlphas ??= new Stack<byte>();
            Sizes = sharedSizes ??= new Stack<float>();
            Colors.Clear();
            Alphas.Clear();
            Sizes.Clear();
        }

        public Stack<Color32> Colors { get; }

        public Stack<byte> Alphas { get; }

        public Stack<float> Sizes { get; }

        public readonly float Size => Sizes.Count > 0 ? Sizes.Peek() : baseSize;

        public readonly CharStyle Style()
        {
            var color = Colors.Count > 0 ? Colors.Peek() : baseColor;

            // A tag's alpha is a fraction of the label's own, so fading the label fades tagged text too.
            var alpha = Alphas.Count > 0 ? Alphas.Peek() : Colors.Count > 0 ? color.a : (byte)255;
            color.a = (byte)(alpha * baseColor.a / 255);
            return new CharStyle(color, Size, bold > 0, italic > 0, underline > 0, strike > 0);
        }

        public bool Open(ReadOnlySpan<char> name)
        {
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                bold++;
            }
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
            {
                italic++;
            }
            else if (name.Equals("u", StringComparison.OrdinalIgnoreCase))
            {
                underline++;
            }
            else if (name.Equals("s", StringComparison.OrdinalIgnoreCase))
            {
                strike++;
            }
            else
            {
                return false;
            }

            return true;
        }

        public bool Close(ReadOnlySpan<char> name)
        {
            static bool Pop(ref int count)
            {
                if (count == 0)
                {
                    return false;
                }

                count--;
                return true;
            }

            static bool PopStack<T>(Stack<T> stack) => stack.TryPop(out _);

            return name switch
            {
                _ when Is(name, "b") => Pop(ref bold),
                _ when Is(name, "i") => Pop(ref italic),
                _ when Is(name, "u") => Pop(ref underline),
                _ when Is(name, "s") => Pop(ref strike),
                _ when Is(name, "color") => PopStack(Colors),
                _ when Is(name, "alpha") => PopStack(Alphas),
                _ when Is(name, "size") => PopStack(Sizes),
                _ => false,
            };
        }
    }
}
