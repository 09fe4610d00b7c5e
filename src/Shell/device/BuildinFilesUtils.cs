using Engine;

namespace Common.Util;

/// <summary>The set of resource files shipped inside the app, read from the built-in list file.</summary>
public static class BuildinFilesUtils
{
    public const string CBuildinFilesListFileName = "BuildinFilesList.bytes";

    private static readonly Dictionary<string, bool> buildinFiles = new(StringComparer.Ordinal);

    /// <summary>Reads the list at <paramref name="path"/> and replaces the set with its names.</summary>
    public static void Init(string path) => InitBuildinFiles(IOHelper.ReadTxtInStream(path));

    /// <summary>Whether the name is one of the built-in files (exact comparison).</summary>
    public static bool FileExists(string fileName) => buildinFiles.ContainsKey(fileName);

    private static void InitBuildinFiles(string buildinFilesListStr)
    {
        buildinFiles.Clear();
        if (string.IsNullOrEmpty(buildinFilesListStr))
        {
            Log.Error("--BuildinFiles清单文件为空");
            return;
        }

        // Split at line feeds only: a carriage return stays part of its name, and a final line feed adds "".
        foreach (var name in buildinFilesListStr.Split('\n'))
        {
            // A repeated name is a fault of the list; keeping the first copy loses nothing.
            if (!buildinFiles.TryAdd(name, true))
            {
                Log.Warning("--BuildinFiles duplicate name skipped: " + name);
            }
        }

        Log.Info("--BuildinFiles数量：" + buildinFiles.Count);
    }
}
