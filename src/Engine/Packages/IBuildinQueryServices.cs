namespace Engine.Packages;

/// <summary>Tells whether a package file ships inside the app.</summary>
public interface IBuildinQueryServices
{
    bool QueryStreamingAssets(string packageName, string fileName);
}
