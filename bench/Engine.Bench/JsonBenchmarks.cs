/*
 * Times writing a small request, writing an envelope that carries the request as a string, and
 * reading that envelope back. Setup prepares the envelope and its text once, so the read benchmark
 * includes no writing.
 */
using BenchmarkDotNet.Attributes;
using Engine.Services;

namespace Engine.Bench;

/// <summary>Writing a small server record and its envelope, and reading the envelope back.</summary>
[MemoryDiagnoser]
public class JsonBenchmarks
{
    private readonly VersionRequest request = new()
    {
        iAgentID = 1001,
        iVersionNum = 10203,
        szPkgName = "com.example.game",
        szApkSignMd5 = "3f2a9c1e5b7d4a6f8e0c2b4d6f8a0c1e",
    };

    private Envelope envelope = null!;
    private string envelopeJson = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The request goes in as finished JSON text, not as a nested object, so writing the
        // envelope must escape the quotes inside it.
        envelope = new Envelope { msgType = 4, data = Json.ToJson(request), sign = "0cc175b9c0f1b6a831c399e269772661", ts = 638500000000000000 };
        envelopeJson = Json.ToJson(envelope);
    }

    [Benchmark]
    public string ToJsonSmallRecord() => Json.ToJson(request);

    [Benchmark]
    public string ToJsonEnvelope() => Json.ToJson(envelope);

    [Benchmark]
    public Envelope? FromJsonEnvelope() => Json.FromJson<Envelope>(envelopeJson);

#pragma warning disable CS0649, CS8618
    /// <summary>
    /// The request above leaves szOsName null and iIfWifi zero, so the serialiser meets unset
    /// fields too.
    /// </summary>
    public sealed class VersionRequest
    {
        public string szOsName;
        public int iAgentID;
        public int iVersionNum;
        public int iIfWifi;
        public string szPkgName;
        public string szApkSignMd5;
    }

    public sealed class Envelope
    {
        public int msgType;
        public string data;
        public string sign;
        public long ts;
    }
#pragma warning restore CS0649, CS8618
}
