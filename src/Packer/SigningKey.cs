using System.Security.Cryptography;

namespace Packer;

/// <summary>
/// The packer's P-256 signing key. It is made on first use into a folder that is never committed (".keys" at the
/// repository root is ignored) and only ever read from there; the public half is written beside it for clients.
/// </summary>
public static class SigningKey
{
    public const string DefaultFileName = "package-signing.pem";

    /// <summary>Default key path: ".keys" next to the solution when the packer runs inside the repository, else in the current folder.</summary>
    public static string DefaultPath()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ClientShell.slnx")))
            {
                return Path.Combine(dir.FullName, ".keys", DefaultFileName);
            }
        }

        return Path.Combine(Environment.CurrentDirectory, ".keys", DefaultFileName);
    }

    /// <summary>Reads the key, creating it (and its public half, "*.pub") when the file does not exist.</summary>
    public static ECDsa LoadOrCreate(string path, TextWriter? notes = null)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(path))
        {
            try
            {
                key.ImportFromPem(File.ReadAllText(path));
            }
            catch (Exception e) when (e is ArgumentException or CryptographicException)
            {
                throw new PackerException("signing key " + path + " cannot be read: " + e.Message);
            }

            if (key.KeySize != 256)
            {
                throw new PackerException("signing key " + path + " is not a P-256 key");
            }

            return key;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var pem = key.ExportPkcs8PrivateKeyPem();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(path, System.Text.Encoding.ASCII, options))
        {
            writer.Write(pem);
        }

        File.WriteAllText(PublicKeyPath(path), Engine.Packages.PackageSignature.ExportPublicKey(key) + "\n");
        notes?.WriteLine("created a new signing key at " + path + "; clients must trust the public key in " + PublicKeyPath(path));
        return key;
    }

    public static string PublicKeyPath(string keyPath) => Path.ChangeExtension(keyPath, ".pub");
}
