namespace MergeGame.Sync;

/// <summary>Save of the whole game on the server, built on a revision; a stale one is refused with the server's current save.</summary>
public static class GameSaveProto
{
    public sealed class Request
    {
        public int userId;
        public string token = "";

        /// <summary>The revision this save builds on; 0 for the user's first.</summary>
        public long revision;

        /// <summary>Base64 of the object codec's bytes inside the compression wrapper.</summary>
        public string save = "";
    }

    public sealed class Response
    {
        /// <summary>0 accepted, 1 stale.</summary>
        public int result;
        public long revision;

        /// <summary>The server's current save when stale, "" otherwise.</summary>
        public string save = "";
    }
}
