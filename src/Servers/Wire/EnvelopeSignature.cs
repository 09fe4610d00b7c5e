using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Servers.Wire;

/// <summary>The envelope signature: lower-case hex MD5 of <c>data</c> immediately followed by the decimal <c>ts</c>.</summary>
public static class EnvelopeSignature
{
    public static string Md5Hash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
#pragma warning disable CA5351 // The envelope format signs with MD5 and the client checks it so; it is a checksum of the wire, not a secret.
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
#pragma warning restore CA5351
    }

    public static string Compute(string data, long ts) =>
        Md5Hash(data + ts.ToString(CultureInfo.InvariantCulture));

    /// <summary>True when the envelope carries the signature of its own data and time stamp.</summary>
    public static bool IsValid(HttpMessage message)
    {
        if (message.data is null || message.sign is null)
            return false;
        var expected = Encoding.ASCII.GetBytes(Compute(message.data, message.ts));
        // Digits are compared case-blind: an upper-case hex digest names the same bytes.
        var given = Encoding.ASCII.GetBytes(message.sign.ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>Builds a signed envelope around a record's JSON text, stamped with the given local-time ticks.</summary>
    public static HttpMessage Seal(int msgType, string data, long ts) =>
        new() { msgType = msgType, data = data, ts = ts, sign = Compute(data, ts) };
}
