namespace Engine.Packages;

/// <summary>Addresses of a package's files on the content server.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}
