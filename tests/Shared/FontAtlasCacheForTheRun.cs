using System.Runtime.CompilerServices;
using Engine.UI;

namespace Engine.Testing;

/// <summary>
/// Every test world starts without fonts, so each would rasterise the same atlases again; the run shares one atlas
/// cache folder instead, which is the path the app takes on every launch after its first.
/// </summary>
internal static class FontAtlasCacheForTheRun
{
    [ModuleInitializer]
    internal static void Install()
    {
        var folder = Path.Combine(Path.GetTempPath(), "clientshell-test-fonts-" + Environment.ProcessId);
        FontAsset.AtlasCacheFolder = folder;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
    }
}
