/*
 * Holds plain data for one exchange; WireJson writes public fields under their exact names, so
 * renaming a field here changes the JSON key on the wire.
 */
namespace Servers.Wire;

/// <summary>Report that the app has been opened.</summary>
public sealed class AppOpenProto
{
    public sealed class Request
    {
        public string? mac;
        public string? oaid;
        public string? version;
        public string? osVersion;
        public int agentId;
        public int platform;
        public string? androidId;
        public string? idfv;
        public string? idfa;
        public string? bokeId;
    }

    public sealed class Response
    {
        public int rt;
    }
}
