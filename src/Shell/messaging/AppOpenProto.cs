/*
 * Carries the app-open report as two plain field records: a request whose texts stay null until
 * they are set, and a reply of one integer.
 */
namespace MyGame.Http;

/// <summary>App-open report, message type <see cref="MsgType.appOpenLog"/>.</summary>
public class AppOpenProto
{
    public class Request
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

    public class Response
    {
        public int rt;
    }
}
