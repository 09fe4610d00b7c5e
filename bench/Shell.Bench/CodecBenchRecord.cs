/*
 * Provides the record that the serializer benchmarks encode and decode, with fixed values so that
 * each run handles the same data.
 */
namespace Shell.Bench;

/// <summary>Ten mixed fields, two of them lists: a typical game message.</summary>
public class CodecBenchRecord
{
    public int id;
    public long stamp;
    public string? name;
    public string? title;
    public short level;
    public byte kind;
    public bool active;
    public byte[]? payload;
    public List<int>? scores;
    public List<string>? tags;

    /// <summary>
    /// The scores run from -250,000 to 533,981 (99 * 7919 - 250,000), so they mix negative and
    /// positive numbers of different sizes.
    /// </summary>
    public static CodecBenchRecord Create() => new()
    {
        id = 123456,
        stamp = 638_000_000_000_000_000,
        name = "player-one",
        title = "Knight of the round table",
        level = 42,
        kind = 3,
        active = true,
        payload = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray(),
        scores = Enumerable.Range(0, 100).Select(i => i * 7919 - 250_000).ToList(),
        tags = Enumerable.Range(0, 20).Select(i => "tag-" + i).ToList(),
    };
}
