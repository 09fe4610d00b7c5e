using System.Security.Cryptography;
using System.Text;

namespace Engine.Packages;

/// <summary>
/// Signed files: a header line "SIG1 " + Base64 of an ECDSA P-256 / SHA-256 signature in the fixed 64-byte
/// (r || s) form, a line feed, then the signed body. The form is set explicitly so that the packer and every
/// client agree whatever the platform's default is.
/// </summary>
public static class PackageSignature
{
    private const string Magic = "SIG1 ";
    private const int SignatureBytes = 64;
    private const DSASignatureFormat Format = DSASignatureFormat.IeeeP1363FixedFieldConcatenation;

    /// <summary>Length of the header in front of every signed body.</summary>
    public static readonly int HeaderLength = Magic.Length + Base64Length(SignatureBytes) + 1;

    /// <summary>Signs a body with a P-256 private key and returns the whole signed file.</summary>
    public static byte[] Sign(ReadOnlySpan<byte> body, ECDsa privateKey)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        if (privateKey.KeySize != 256)
        {
            throw new ArgumentException("Package signing needs a P-256 key.", nameof(privateKey));
        }

        var signature = privateKey.SignData(body, HashAlgorithmName.SHA256, Format);
        var header = Encoding.ASCII.GetBytes(Magic + Convert.ToBase64String(signature) + "\n");
        var file = new byte[header.Length + body.Length];
        header.CopyTo(file, 0);
        body.CopyTo(file.AsSpan(header.Length));
        return file;
    }

    /// <summary>Checks a signed file against a public key; gives the body, or an error text.</summary>
    public static bool TryVerify(ReadOnlySpan<byte> file, ECDsa publicKey, out byte[] body, out string error)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        body = Array.Empty<byte>();
        if (file.Length < HeaderLength
            || !file[..Magic.Length].SequenceEqual(Encoding.ASCII.GetBytes(Magic))
            || file[HeaderLength - 1] != (byte)'\n')
        {
            error = "not a signed package file";
            return false;
        }

        var signature = new byte[SignatureBytes];
        if (!Convert.TryFromBase64String(Encoding.ASCII.GetString(file[Magic.Length..(HeaderLength - 1)]), signature, out var written)
            || written != SignatureBytes)
        {
            error = "malformed signature";
            return false;
        }

        var signed = file[HeaderLength..];
        if (!publicKey.VerifyData(signed, signature, HashAlgorithmName.SHA256, Format))
        {
            error = "bad signature";
            return false;
        }

        body = signed.ToArray();
        error = "";
        return true;
    }

    /// <summary>Imports a public key written as Base64 of its SubjectPublicKeyInfo; null when it is not a P-256 key.</summary>
    public static ECDsa? ImportPublicKey(string? base64)
    {
        if (string.IsNullOrWhiteSpace(base64))
        {
            return null;
        }

        try
        {
            var key = ECDsa.Create();
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(base64.Trim()), out _);
            if (key.KeySize != 256)
            {
                key.Dispose();
                return null;
            }

            return key;
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    /// <summary>The Base64 SubjectPublicKeyInfo of a key, the form clients hold as a setting.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    private static int Base64Length(int bytes) => (bytes + 2) / 3 * 4;
}
