/*
 * Pairs a login request with its answer as field-only records, which WireJson maps to JSON by
 * exact field name.
 */
namespace Servers.Wire;

/// <summary>Login of a guest account.</summary>
public sealed class AuthProto
{
    public sealed class Request
    {
        public string? mac;
        public string? oaid;
        public string? version;
        public string? osVersion;
        public string? device;
        public int agentId;
        public int platform;
        public string? firstName;
        public string? agentName;
        public string? agentToken;
        public string? phoneName;
        public string? system;
    }

    public sealed class Response
    {
        public int userId;
        /// <summary>
        /// Starts as "", so an answer that leaves it unset carries an empty string, while an unset
        /// pwd is written as null.
        /// </summary>
        public string token = "";
        public string? pwd;
        public bool newplayer;
    }
}
