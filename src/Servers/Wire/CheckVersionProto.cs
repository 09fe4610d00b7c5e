/*
 * Carries a build's details one way and the verdict, addresses and clock the other.
 */
namespace Servers.Wire;

/// <summary>Whether this build may run, and where its resources are.</summary>
public sealed class CheckVersionProto
{
    public sealed class Request
    {
        public string? szOsName;
        public int iAgentID;
        public int iVersionNum;
        public int iIfWifi;
        public string? szPkgName;
        public string? szApkSignMd5;
    }

    public sealed class Response
    {
        /// <summary>
        /// Uses VersionPolicy's codes: with Result 0 and ForceUpdateBelow 5, build 4 gets 2, while
        /// build 5 goes on to the offer check.
        /// </summary>
        public int iResult;
        public int iServerVersionNum;
        public string? szMsgText;
        public string? cdnUrl;
        public string? downloadUrl;
        public string? gameUrl;
        public long ts;
        public int zone;
    }
}
