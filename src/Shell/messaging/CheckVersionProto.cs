namespace MyGame.Http;

/// <summary>Version check, message type <see cref="MsgType.checkVersion"/>.</summary>
public class CheckVersionProto
{
    public class Request
    {
        public string? szOsName;
        public int iAgentID;
        public int iVersionNum;
        public int iIfWifi;
        public string? szPkgName;
        public string? szApkSignMd5;
    }

    public class Response
    {
        /// <summary>0 run, 1 optional update, 2 forced update, anything else refused for now.</summary>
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
