using System.Reflection;
using System.Text;

namespace MyGame;

/// <summary>Where the storage cipher's key and IV texts come from: the build, or an override in the environment.</summary>
internal static class CipherSettings
{
    internal const string KeyName = "CipherKey";
    internal const string IVName = "CipherIV";
    internal const string KeyVariable = "SHELL_CIPHER_KEY";
    internal const string IVVariable = "SHELL_CIPHER_IV";

    /// <summary>The text of a setting: a non-empty environment variable wins over the value baked in by the build.</summary>
    internal static string Read(string name, string variable) =>
        Choose(name, Environment.GetEnvironmentVariable(variable), BuildValue(name));

    internal static string Choose(string name, string? overrideValue, string? buildValue)
    {
        if (!string.IsNullOrEmpty(overrideValue))
        {
            return overrideValue;
        }

        // The build always writes both settings; their absence means a broken build, and guessing a key would
        // silently encipher with material nothing else can read.
        return string.IsNullOrEmpty(buildValue)
            ? throw new InvalidOperationException($"The cipher setting {name} is missing from the build.")
            : buildValue;
    }

    /// <summary>The text padded on the right with blanks to a fixed length, as UTF-8 bytes of exactly that length.</summary>
    internal static byte[] Pad(string name, string text, int length)
    {
        var bytes = Encoding.UTF8.GetBytes(text.PadRight(length, ' '));

        // Never put the value in the message: it is key material.
        return bytes.Length == length
            ? bytes
            : throw new InvalidOperationException($"The cipher setting {name} must be at most {length} ASCII characters.");
    }

    private static string? BuildValue(string name) =>
        typeof(CipherSettings).Assembly
            .GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value;
}
