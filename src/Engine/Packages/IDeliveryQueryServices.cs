namespace Engine.Packages;

/// <summary>Files placed on the device by other means than the downloader.</summary>
public interface IDeliveryQueryServices
{
    bool QueryDeliveryFiles(string packageName, string fileName);

    /// <summary>The delivered file's path; only asked for files that <see cref="QueryDeliveryFiles"/> reported.</summary>
    DeliveryFileInfo GetDeliveryFileInfo(string packageName, string fileName);
}
