using System.Text;

namespace Engine.Packages;

/// <summary>The result of loading one asset: its bytes, or why there are none.</summary>
public sealed class AssetHandle
{
    private byte[]? bytes;

    internal AssetHandle(string assetPath, byte[]? bytes, string error)
    {
        AssetPath = assetPath;
        this.bytes = bytes;
        Error = error;
        Status = bytes is null ? OperationStatus.Failed : OperationStatus.Succeed;
    }

    public string AssetPath { get; }

    public OperationStatus Status { get; private set; }

    public string Error { get; }

    /// <summary>True while the handle holds the asset.</summary>
    public bool IsValid => bytes is not null;

    /// <summary>The asset's bytes; null when loading failed or after <see cref="Release"/>.</summary>
    public byte[]? GetBytes() => bytes;

    /// <summary>The asset as UTF-8 text; null without bytes.</summary>
    public string? GetText() => bytes is null ? null : Encoding.UTF8.GetString(bytes);

    /// <summary>Lets go of the asset's memory.</summary>
    public void Release()
    {
        bytes = null;
        Status = OperationStatus.None;
    }
}
