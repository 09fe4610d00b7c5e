using System.Text;
using Engine;
using Engine.Web;

namespace Common.Util;

/// <summary>Reads files shipped inside the app through a web request, and plain file and folder operations.</summary>
public static class IOHelper
{
    private const string CopyError = "CopyDirectory Error: ";

    private static readonly byte[] utf8Bom = { 0xEF, 0xBB, 0xBF };
    private static readonly UTF8Encoding utf8WithoutBom = new(false);

    /// <summary>
    /// The bytes at <paramref name="path"/> (a file path, a file URL or an http(s) address), read synchronously;
    /// null when the request fails. Only for small files shipped with the app: it blocks the calling thread.
    /// </summary>
    public static byte[]? ReadBytesInStream(string path)
    {
        using var request = WebRequest.Get(path);
        request.Send();

        // The request's own time-out bounds the wait, so a stalled server cannot hang the launch for ever.
        request.WaitForCompletion();
        if (request.Result != WebRequestResult.Success)
        {
            Log.Warning("ReadBytesInStream failed: " + path + " " + request.Error);
            return null;
        }

        return request.DownloadedBytes;
    }

    /// <summary>The text at <paramref name="path"/> as UTF-8 (a leading byte-order mark dropped); "" when it cannot be read.</summary>
    public static string ReadTxtInStream(string path)
    {
        var bytes = ReadBytesInStream(path);
        if (bytes is null)
        {
            return "";
        }

        var skip = bytes.AsSpan().StartsWith(utf8Bom) ? utf8Bom.Length : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>The whole file as UTF-8 text, a byte-order mark skipped; null when it does not exist.</summary>
    public static string? ReadFile(string Path) => File.Exists(Path) ? File.ReadAllText(Path, Encoding.UTF8) : null;

    /// <summary>The file's bytes; null when it does not exist.</summary>
    public static byte[]? ReadAllBytes(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>Writes the text and a line feed in UTF-8; a file empty when writing begins gets a byte-order mark first.</summary>
    public static void WriteFile(string Path, string Strings, bool bAppend)
    {
        using var stream = new FileStream(Path, bAppend ? FileMode.Append : FileMode.Create, FileAccess.Write);
        if (stream.Length == 0)
        {
            stream.Write(utf8Bom);
        }

        stream.Write(utf8WithoutBom.GetBytes(Strings + "\n"));
    }

    public static void WriteFileReset(string Path, string Strings) => WriteFile(Path, Strings, false);

    public static void WriteFileDefault(string Path, string Strings) => WriteFile(Path, Strings, true);

    /// <summary>Appends the text in UTF-8, with no line break and no byte-order mark.</summary>
    public static void FileAdd(string Path, string strings)
    {
        using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write);
        stream.Write(utf8WithoutBom.GetBytes(strings));
    }

    public static void WriteAllBytes(string path, byte[] bytes) => File.WriteAllBytes(path, bytes);

    /// <summary>Creates or truncates the file.</summary>
    public static void CreateFile(string Path) => File.Create(Path).Dispose();

    public static bool Exists(string Path) => File.Exists(Path);

    /// <summary>Copies, replacing an existing target.</summary>
    public static void FileCopy(string OrignFile, string NewFile) => File.Copy(OrignFile, NewFile, true);

    public static void FileDel(string Path)
    {
        if (File.Exists(Path))
        {
            File.Delete(Path);
        }
    }

    /// <summary>Moves the file, replacing an existing target; a missing source is a warning.</summary>
    public static void FileMove(string OrignFile, string NewFile)
    {
        if (!File.Exists(OrignFile))
        {
            Log.Warning("OrignFile No Exist :" + OrignFile);
            return;
        }

        File.Move(OrignFile, NewFile, true);
    }

    /// <summary>The last extension with its dot (".png" for "a.b.png"); "" for a name without a dot.</summary>
    public static string GetPostfixStr(string filename)
    {
        var dot = filename.LastIndexOf('.');
        return dot < 0 ? "" : filename[dot..];
    }

    /// <summary>Creates the folder and every missing folder above it, walking the path at "/".</summary>
    public static void CreateDirectory(string fullPath)
    {
        try
        {
            if (Directory.Exists(fullPath))
            {
                return;
            }

            var pieces = fullPath.Split('/');
            if (pieces.Length < 2)
            {
                return;
            }

            var built = pieces[0];
            CreateIfMissing(built);
            for (var i = 1; i < pieces.Length; i++)
            {
                built += "/" + pieces[i];
                CreateIfMissing(built);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(CopyError + e.Message);
        }
    }

    /// <summary>Copies the folder's files and subfolders into the target, replacing files; the first error stops it.</summary>
    public static void CopyDirectory(string sourPath, string destPath)
    {
        try
        {
            CopyInto(sourPath, destPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(CopyError + e.Message);
        }
    }

    /// <summary>Empties the folder (read-only files included); the folder itself stays.</summary>
    public static void DeleteDirectory(string path)
    {
        if (!Directory.Exists(path))
        {
            Log.Warning("DeleteDirectory: path not existed: " + path);
            return;
        }

        Empty(new DirectoryInfo(path));
    }

    private static void CreateIfMissing(string path)
    {
        // The first piece of an absolute path is empty: there is nothing to create for it.
        if (path.Length > 0 && !Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    private static void CopyInto(string sourPath, string destPath)
    {
        CreateDirectory(destPath);
        var source = new DirectoryInfo(sourPath);
        foreach (var entry in source.EnumerateFileSystemInfos())
        {
            var target = System.IO.Path.Combine(destPath, entry.Name);
            if (entry is DirectoryInfo folder)
            {
                CopyInto(folder.FullName, target);
            }
            else
            {
                File.Copy(entry.FullName, target, true);
            }
        }
    }

    private static void Empty(DirectoryInfo folder)
    {
        foreach (var entry in folder.EnumerateFileSystemInfos().ToList())
        {
            if (entry is DirectoryInfo child)
            {
                Empty(child);
                child.Delete();
            }
            else
            {
                if ((entry.Attributes & FileAttributes.ReadOnly) != 0)
                {
                    entry.Attributes = FileAttributes.Normal;
                }

                entry.Delete();
            }
        }
    }
}
