namespace Engine.Packages;

/// <summary>Receives the package manager's messages; the client decides where they go.</summary>
public interface IPackageLogger
{
    void Log(string message);

    void Warning(string message);

    void Error(string message);

    void Exception(Exception exception);
}
