using System.Text;
using Engine.Services;
using MyGame.Http;

namespace Fuzz;

/// <summary>The HTTP channel's envelope read through the JSON reader: a record or a JsonFormatException, and a record read writes back to itself.</summary>
internal static class JsonEnvelopeHarness
{
    public static void Run(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        HttpMessage? envelope;
        try
        {
            envelope = Json.FromJson<HttpMessage>(text);
        }
        catch (JsonFormatException)
        {
            return;
        }

        if (envelope is null)
        {
            if (!string.IsNullOrWhiteSpace(text) && text.Trim() != "null")
            {
                throw new FuzzFinding("no record and no error for non-blank text");
            }

            return;
        }

        // A lone surrogate from a "\uD800" escape cannot survive the UTF-8 the reader takes its text through.
        if (!IsWellFormed(envelope.data) || !IsWellFormed(envelope.sign))
        {
            return;
        }

        var written = Json.ToJson(envelope);
        var back = Json.FromJson<HttpMessage>(written)
            ?? throw new FuzzFinding("written record reads back as nothing: " + written);
        if (back.msgType != envelope.msgType || back.data != envelope.data || back.sign != envelope.sign || back.ts != envelope.ts)
        {
            throw new FuzzFinding("record does not read back as written: " + written);
        }
    }

    private static bool IsWellFormed(string? text)
    {
        if (text is null)
        {
            return true;
        }

        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }
}
