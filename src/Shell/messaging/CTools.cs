using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;

namespace MyGame;

/// <summary>The MD5 signature digest and the fixed storage cipher (AES-256, CBC, PKCS#7).</summary>
public static class CTools
{
    // Read once: every install and the packer share this pair, so it must not change while the process runs.
    private static readonly string Key = CipherSettings.Read(CipherSettings.KeyName, CipherSettings.KeyVariable);
    private static readonly string IV = CipherSettings.Read(CipherSettings.IVName, CipherSettings.IVVariable);

    private static readonly byte[] keyBytes = CipherSettings.Pad(CipherSettings.KeyName, Key, 32);
    private static readonly byte[] ivBytes = CipherSettings.Pad(CipherSettings.IVName, IV, 16);

    /// <summary>MD5 of the UTF-8 bytes of the text, as 32 lower-case hexadecimal digits.</summary>
    public static string Md5Hash(string strInput)
    {
        ArgumentNullException.ThrowIfNull(strInput);
#pragma warning disable CA5351 // The game server's envelope format signs with MD5; the shell must speak it.
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strInput)));
#pragma warning restore CA5351
    }

    /// <summary>Enciphers the bytes; null or empty input comes back as the same array.</summary>
    [return: NotNullIfNotNull(nameof(srcData))]
    public static byte[]? EncryptBytes(byte[]? srcData)
    {
        if (srcData is null || srcData.Length == 0)
        {
            return srcData;
        }

        using var aes = CreateCipher();
        return aes.EncryptCbc(srcData, ivBytes, PaddingMode.PKCS7);
    }

    /// <summary>
    /// A stream that enciphers what is written to it exactly as <see cref="EncryptBytes"/> would the whole (when it is
    /// not empty), and
    /// writes it on to <paramref name="target"/>, which it leaves open; disposing it writes the padded last block.
    /// </summary>
    public static Stream EncryptingStream(Stream target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The transform keeps its own key schedule; the stream disposes it.
        using var aes = CreateCipher();
        return new CryptoStream(target, aes.CreateEncryptor(keyBytes, ivBytes), CryptoStreamMode.Write, leaveOpen: true);
    }

    /// <summary>Deciphers the bytes; null or empty input comes back as the same array. Bad length or padding throws.</summary>
    [return: NotNullIfNotNull(nameof(srcData))]
    public static byte[]? DecryptBytes(byte[]? srcData)
    {
        if (srcData is null || srcData.Length == 0)
        {
            return srcData;
        }

        // Deciphered straight into an array of the input's size: the array overload would take its working buffer
        // from the shared pool, which keeps it (a whole bundle, rounded up to a power of two) for the rest of the process.
        using var aes = CreateCipher();
        var plain = new byte[srcData.Length];
        var written = aes.DecryptCbc(srcData, ivBytes, plain, PaddingMode.PKCS7);
        return plain.AsSpan(0, written).ToArray();
    }

    /// <summary>Enciphers the UTF-8 bytes of the text and writes them as Base64; "" stays "".</summary>
    public static string EncryString(string srcData)
    {
        ArgumentNullException.ThrowIfNull(srcData);
        return srcData.Length == 0 ? "" : Convert.ToBase64String(EncryptBytes(Encoding.UTF8.GetBytes(srcData)));
    }

    /// <summary>Reads Base64, deciphers and decodes UTF-8; "" stays "". Text that is not a cipher text throws.</summary>
    public static string DecryptString(string srcData)
    {
        ArgumentNullException.ThrowIfNull(srcData);
        return srcData.Length == 0 ? "" : Encoding.UTF8.GetString(DecryptBytes(Convert.FromBase64String(srcData)));
    }

    private static Aes CreateCipher()
    {
        // A fresh cipher per call: nothing of one message's state can leak into the next.
        var aes = Aes.Create();
        aes.Key = keyBytes;
        return aes;
    }
}
