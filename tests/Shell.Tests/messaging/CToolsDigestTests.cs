/*
 * Compares CTools.Md5Hash with known digests, including one for non-ASCII text, which depends on
 * the UTF-8 encoding.
 */
using MyGame;

namespace Shell.Tests.Messaging;

public class CToolsDigestTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("é中", "f06fd4f6fa9601b2b8d793ff0f2e65f1")]
    public void Md5HashIsLowerCaseHexOfTheUtf8Bytes(string text, string digest)
    {
        Assert.Equal(digest, CTools.Md5Hash(text));
    }

    [Fact]
    public void NullTextIsAnArgumentError()
    {
        // Null text throws in both string methods, unlike CTools.EncryptBytes, which returns null
        // for null.
        Assert.Throws<ArgumentNullException>(() => CTools.Md5Hash(null!));
        Assert.Throws<ArgumentNullException>(() => CTools.EncryString(null!));
    }
}
