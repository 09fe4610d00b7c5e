using System.Text;
using Engine;
using Engine.Web;

namespace Common.Util;

/// <summary>The set of package files that ship inside the app, read from the built-in list.</summary>
public static class BuildinFilesUtils
{
    public const string CBuildinFilesListFileName = "BuildinFilesList.bytes";

    private static readonly Dictionary<string, bool> buildinFiles = new(StringComparer.Ordinal);

    /// <summary>Reads the list at <paramref name="path"/> (a file inside the app package or any address).</summary>
    public static void Init(string path)
    {
        using var request = WebRequest.Get(path).Send();
        request.WaitForCompletion();
        var text = request.Result == WebRequestResult.Success ? Encoding.UTF8.GetString(request.DownloadedBytes) : "";
        InitBuildinFiles(text);
    }

    public static bool FileExists(string fileName) => buildinFiles.ContainsKey(fileName);

    private static void InitBuildinFiles(string buildinFilesListStr)
    {
        buildinFiles.Clear();
        if (string.IsNullOrEmpty(buildinFilesListStr))
        {
            Log.Error("--BuildinFiles清单文件为空");
            return;
        }

        foreach (var name in buildinFilesListStr.Split('\n'))
        {
            buildinFiles[name] = true;
        }

        Log.Info("--BuildinFiles数量：" + buildinFiles.Count);
    }
}
