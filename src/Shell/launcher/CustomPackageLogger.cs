using Engine;
using Engine.Packages;

namespace MyGame;

/// <summary>Passes the package manager's messages to the engine log.</summary>
public class CustomPackageLogger : IPackageLogger
{
    /// <summary>When set, the package manager's errors are dropped; the hot-update code may set it.</summary>
    public static bool g_bNoErrorFlag;

    public void Log(string message) => Engine.Log.Info(message);

    public void Warning(string message) => Engine.Log.Warning(message);

    public void Error(string message)
    {
        if (!g_bNoErrorFlag)
        {
            Engine.Log.Error(message);
        }
    }

    public void Exception(Exception exception) => Engine.Log.Exception(exception);
}
