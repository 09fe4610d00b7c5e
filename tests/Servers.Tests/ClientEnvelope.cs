/*
 * Gives tests the client's side of the signed envelope protocol. Build wraps a JSON text in an
 * envelope and signs it, Request turns that into an HTTP post, PostAsync chains the two for a
 * record, and ReadAnswerAsync checks and unwraps the reply. Both directions use one signature
 * rule, the MD5 of the data text followed by the timestamp's digits.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Servers.Tests;

/// <summary>Builds and posts envelopes the way the client does, written apart from the server's own code.</summary>
public static class ClientEnvelope
{
    public static string Md5(string text) =>
        string.Concat(MD5.HashData(Encoding.UTF8.GetBytes(text)).Select(b => b.ToString("x2", CultureInfo.InvariantCulture)));

    public static string Sha256Hex(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Data stays a JSON string inside the envelope, not a nested object. With data "{}" and ts 5
    /// the signed text is "{}5". Passing sign replaces the computed value, which lets a test send a
    /// signature that does not match.
    /// </summary>
    public static string Build(int msgType, string data, long ts, string? sign = null)
    {
        sign ??= Md5(data + ts.ToString(CultureInfo.InvariantCulture));
        return new JsonObject { ["msgType"] = msgType, ["data"] = data, ["sign"] = sign, ["ts"] = ts }.ToJsonString();
    }

    public static HttpRequestMessage Request(string url, string body)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body)) };
        // This value has no type/subtype slash, so the typed ContentType property would refuse it;
        // adding it without validation sends it as written.
        request.Content.Headers.TryAddWithoutValidation("Content-Type", "x-www-form-urlencoded");
        return request;
    }

    public static async Task<HttpResponseMessage> PostAsync(HttpClient client, string url, int msgType, object record)
    {
        // System.Text.Json skips public fields by default, so a record made of fields would
        // serialize as "{}" without IncludeFields.
        var data = JsonSerializer.Serialize(record, new JsonSerializerOptions { IncludeFields = true });
        return await client.SendAsync(Request(url, Build(msgType, data, DateTime.Now.Ticks)));
    }

    /// <summary>Reads an answer envelope, checks its signature, and returns its msgType and parsed data.</summary>
    public static async Task<(int MsgType, JsonObject Data)> ReadAnswerAsync(HttpResponseMessage response)
    {
        var envelope = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        var data = (string)envelope["data"]!;
        var ts = (long)envelope["ts"]!;
        // The signature is checked over data exactly as received, before parsing, because
        // serializing it again could change spacing or escapes and so the hash.
        Assert.Equal(Md5(data + ts.ToString(CultureInfo.InvariantCulture)), (string)envelope["sign"]!);
        return ((int)envelope["msgType"]!, JsonNode.Parse(data)!.AsObject());
    }
}
