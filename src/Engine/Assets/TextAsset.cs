using System.Text;

namespace Engine;

/// <summary>A file loaded as text or bytes (any resource that is not an image, a sprite, a font or a template).</summary>
public sealed class TextAsset : AssetObject
{
    private readonly byte[] bytes;
    private string? text;

    /// <summary>A text asset holding the given text (stored as UTF-8).</summary>
    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        this.text = text;
        bytes = Encoding.UTF8.GetBytes(text);
    }

    /// <summary>A text asset holding the given bytes.</summary>
    public TextAsset(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        this.bytes = bytes;
    }

    /// <summary>The bytes decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => text ??= new UTF8Encoding(false).GetString(StripBom(bytes));

    /// <summary>The file's bytes as they are.</summary>
    public byte[] Bytes => bytes;

    /// <inheritdoc/>
    public override string ToString() => Text;

    /// <inheritdoc/>
    protected override AssetObject CloneForInstantiate() => new TextAsset((byte[])bytes.Clone()) { Name = Name };

    private static ReadOnlySpan<byte> StripBom(byte[] data) =>
        data.Length >= 3 && data[0] == 0xEF && data[1] == 0xBB && data[2] == 0xBF ? data.AsSpan(3) : data;
}
