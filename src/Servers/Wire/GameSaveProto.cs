namespace Servers.Wire;

/// <summary>
/// Stores a user's game save on top of the revision the client last had. <c>save</c> is Base64 of the game's own
/// bytes, which the server keeps as they are.
/// </summary>
public sealed class GameSaveProto
{
    public sealed class Request
    {
        public int userId;
        public string? token;
        public long revision;
        public string? save;
    }

    public sealed class Response
    {
        /// <summary><see cref="GameSaveResult"/>.</summary>
        public int result;

        /// <summary>Accepted: the new revision. Stale: the stored one (0 when there is none).</summary>
        public long revision;

        /// <summary>Stale: the stored save, which the client should take; "" otherwise.</summary>
        public string save = "";
    }
}
