using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// The rich-text tag reader over texts of growing length: plain prose with tags, and the worst input for a
/// reader that looks ahead (a run of unclosed "&lt;b"). Linear reading shows as time per character staying flat
/// across the lengths.
/// </summary>
[MemoryDiagnoser]
public class TextMarkupBenchmarks
{
    private readonly StringBuilder visible = new();
    private readonly List<CharStyle> styles = new();
    private string text = "";

    [Params(1_000, 10_000, 100_000)]
    public int Length { get; set; }

    [Params("tagged", "unclosed")]
    public string Kind { get; set; } = "tagged";

    [GlobalSetup]
    public void Setup()
    {
        var unit = Kind == "tagged" ? "Hello <b>brave</b> <color=#FFD24A>new</color> <i>world</i><br>" : "<b";
        var sb = new StringBuilder(Length + unit.Length);
        while (sb.Length < Length)
        {
            sb.Append(unit);
        }

        text = sb.ToString(0, Length);
    }

    [Benchmark]
    public int Parse()
    {
        TextMarkup.Parse(text, new Color32(255, 255, 255, 255), 30f, visible, styles);
        return styles.Count;
    }
}
