namespace MergeGame.Sync;

/// <summary>The user's save on the server and its revision (0 and "" when there is none).</summary>
public static class GameLoadProto
{
    public sealed class Request
    {
        public int userId;
        public string token = "";
    }

    public sealed class Response
    {
        public int result;
        public long revision;
        public string save = "";
    }
}
