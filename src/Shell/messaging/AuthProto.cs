/*
 * Holds the two records of a login exchange, the request's client details and the reply's user id
 * and token, as plain fields without any checks.
 */
namespace MyGame.Http;

/// <summary>Login records, message type <see cref="MsgType.auth"/>.</summary>
public class AuthProto
{
    public class Request
    {
        public string mac;
        public string oaid;
        public string version;
        public string osVersion;
        public string device;
        public int agentId;
        public int platform;
        public string? firstName;
        public string agentName;
        public string agentToken;
        public string phoneName;
        public string system;

        /// <summary>
        /// Starts the non-nullable texts at "", so a partly filled request holds no null in them;
        /// firstName is left out and stays null until set.
        /// </summary>
        public Request()
        {
            mac = "";
            oaid = "";
            version = "";
            osVersion = "";
            device = "";
            agentName = "";
            agentToken = "";
            phoneName = "";
            system = "";
        }
    }

    public class Response
    {
        public int userId;
        public string token = "";
        public string? pwd;
        public bool newplayer;
    }
}
