/*
 * Checks the CTools cipher from both sides: against fixed cipher texts, and by round trips of text
 * and bytes. The string methods carry cipher text as Base64, while the byte methods work on raw
 * arrays in 16-byte blocks. The remaining tests pin the edges: null and empty input, text that is
 * not Base64, partial blocks and bad padding. The tests share no state and can run in any order.
 */
using System.Security.Cryptography;
using System.Text;
using MyGame;

namespace Shell.Tests.Messaging;

public class CToolsCipherTests
{
    // Enciphered outside this code base with the shipped key and IV: values stored by earlier installs and files
    // packed by the build step must keep deciphering.
    [Theory]
    [InlineData("abc", "WVKDFBSdAuaSIb31l5U1Jg==")]
    [InlineData("en", "MBsyfBZ8RYBPv+wfFB+U1A==")]
    [InlineData("0123456789abcdef", "4yDIGRzae8dHxepfutOWOmPa+nTM7hxNdPvm8JYMdt6=")]
    [InlineData("héllo 中文", "As2rBKtVHuG8/NXZ58J9Gw==")]
    public void ShippedKeyMaterialGivesTheKnownCipherTexts(string plain, string cipher)
    {
        // Both directions are compared with literals, because a changed key or IV would still pass
        // a plain round trip.
        Assert.Equal(cipher, CTools.EncryString(plain));
        Assert.Equal(plain, CTools.DecryptString(cipher));
    }

    /// <summary>
    /// Padding is added even when the data already fills its blocks: 15 bytes grow to 16, but 16
    /// bytes grow to 32.
    /// </summary>
    [Theory]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(32, 48)]
    public void CipherTextIsPaddedToTheNextWholeBlock(int plainLength, int cipherLength)
    {
        var plain = Enumerable.Range(0, plainLength).Select(i => (byte)(i * 7)).ToArray();

        var cipher = CTools.EncryptBytes(plain);

        Assert.Equal(cipherLength, cipher.Length);
        Assert.Equal(plain, CTools.DecryptBytes(cipher));
    }

    [Fact]
    public void NullAndEmptyPassThroughUnchanged()
    {
        var empty = Array.Empty<byte>();

        Assert.Null(CTools.EncryptBytes(null));
        Assert.Null(CTools.DecryptBytes(null));
        // Same compares references, so the very array passed in has to come back, not merely
        // another empty one.
        Assert.Same(empty, CTools.EncryptBytes(empty));
        Assert.Same(empty, CTools.DecryptBytes(empty));
        Assert.Equal("", CTools.EncryString(""));
        Assert.Equal("", CTools.DecryptString(""));
    }

    [Theory]
    [InlineData("a")]
    [InlineData("Grüße, señor")]
    [InlineData("语言设置")]
    [InlineData("emoji 🎮 and a\0nul")]
    [InlineData("{\"user_id\":\"1001\",\"power\":100}")]
    public void TextRoundTripsThroughTheCipher(string text)
    {
        var cipher = CTools.EncryString(text);

        Assert.NotEqual(text, cipher);
        // Equal text must give equal cipher text on repeated calls, so nothing random may enter
        // the encryption.
        Assert.Equal(cipher, CTools.EncryString(text));
        Assert.Equal(text, CTools.DecryptString(cipher));
    }

    [Fact]
    public void LargeFileRoundTripsInOnePass()
    {
        var file = new byte[1 << 20];
        new Random(7).NextBytes(file);

        var cipher = CTools.EncryptBytes(file);

        // 1 << 20 is a multiple of 16, so the padding takes one whole extra block.
        Assert.Equal(file.Length + 16, cipher.Length);
        Assert.Equal(file, CTools.DecryptBytes(cipher));
    }

    [Fact]
    public void TextThatIsNotBase64Fails()
    {
        Assert.Throws<FormatException>(() => CTools.DecryptString("not base64!"));
    }

    /// <summary>
    /// Length 0 is absent here because an empty array is returned as it is.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(17)]
    public void DataThatIsNotWholeBlocksFails(int length)
    {
        Assert.ThrowsAny<CryptographicException>(() => CTools.DecryptBytes(new byte[length]));
    }

    [Theory]
    [InlineData(0x00)]
    [InlineData(0x11)]
    public void WrongPaddingFails(byte lastPlainByte)
    {
        // The first block of a two-block cipher text deciphers to the first 16 plain bytes, so its "padding" is
        // whatever the plain text's 16th byte was: 0 and 17 are never valid.
        var plain = new byte[16];
        plain[15] = lastPlainByte;
        // The 16 plain bytes encipher to 32, and the cut drops the padding block. What remains is
        // a whole block, so only its padding can be at fault.
        var firstBlock = CTools.EncryptBytes(plain)[..16];

        Assert.ThrowsAny<CryptographicException>(() => CTools.DecryptBytes(firstBlock));
    }
}
