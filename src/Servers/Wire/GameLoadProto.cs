namespace Servers.Wire;

/// <summary>Fetches a user's stored game save.</summary>
public sealed class GameLoadProto
{
    public sealed class Request
    {
        public int userId;
        public string? token;
    }

    public sealed class Response
    {
        /// <summary>Always <see cref="GameSaveResult.Ok"/>; a refused request gets a commonError instead.</summary>
        public int result;

        /// <summary>0 when the user has no save yet.</summary>
        public long revision;

        /// <summary>Base64 of the stored save; "" when there is none.</summary>
        public string save = "";
    }
}
