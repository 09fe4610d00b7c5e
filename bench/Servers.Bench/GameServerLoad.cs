/*
 * Starts one or more game servers on one database and drives them with a fixed set of simulated
 * clients. RunAsync parses the options, starts the servers, runs a warm-up round and the counted
 * rounds, and prints medians. In a round the clients draw request numbers from a shared counter,
 * and that number picks the server, the kind of request and the latency slot. Player objects
 * outlive the rounds, so tokens and save revisions carry on from one round to the next.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Servers.Wire;

namespace Servers.Bench;

/// <summary>
/// Many clients at once against real game-server instances on loopback: signed envelopes, a mix of guest logins and
/// revisioned saves, spread round-robin over the instances, which share one database. Reports requests per second,
/// latency percentiles and errors per round, and the median over the rounds.
/// </summary>
public static class GameServerLoad
{
    const string Usage = """
        dotnet run -c Release --project bench/Servers.Bench -- load [--backend sqlite|postgres] [--instances N]
            [--clients 100] [--requests 10000] [--rounds 5] [--logins-per-4 1]
        postgres needs CLIENTSHELL_TEST_PG (source scripts/pg-cluster.sh && pg_cluster_start).
        """;

    public static async Task<int> RunAsync(string[] args)
    {
        // Returns the word after the flag; a flag that is absent or stands last yields the
        // fallback.
        string Arg(string name, string fallback)
        {
            var i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }

        if (args.Contains("--help"))
        {
            Console.WriteLine(Usage);
            return 0;
        }

        var backend = Arg("--backend", "sqlite");
        var instances = int.Parse(Arg("--instances", backend == "sqlite" ? "1" : "2"), CultureInfo.InvariantCulture);
        var clients = int.Parse(Arg("--clients", "100"), CultureInfo.InvariantCulture);
        var requests = int.Parse(Arg("--requests", "10000"), CultureInfo.InvariantCulture);
        var rounds = int.Parse(Arg("--rounds", "5"), CultureInfo.InvariantCulture);
        var loginsPer4 = int.Parse(Arg("--logins-per-4", "1"), CultureInfo.InvariantCulture);

        await using var database = await BenchDatabase.CreateAsync(backend);
        var servers = new List<GameServer>();
        // The finally block stops the servers before the database, declared outside the try, is
        // disposed on leaving the method.
        try
        {
            for (var i = 0; i < instances; i++)
            {
                servers.Add(new GameServer(new GameServerOptions { DataFolder = database.Folder, Database = database.Setting, Log = _ => { } }));
            }

            var urls = await Task.WhenAll(servers.Select(s => s.StartAsync()));
            // A client has one request in flight at a time, so this limit keeps clients from
            // queueing for a connection and adding that wait to the latencies.
            using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
            using var http = new HttpClient(handler);
            var players = Enumerable.Range(0, clients).Select(i => new Player("bench-" + i)).ToArray();

            Console.WriteLine($"backend={backend} instances={instances} clients={clients} requests/round={requests} logins:saves={loginsPer4}:{4 - loginsPer4}");
            // The first round warms the JIT, the pools and the database's caches; it is reported, not counted.
            var results = new List<Round>();
            for (var round = 0; round <= rounds; round++)
            {
                var result = await RunRoundAsync(http, urls, players, requests, loginsPer4);
                Console.WriteLine((round == 0 ? "warm-up " : $"round {round} ") + result);
                if (round > 0)
                {
                    results.Add(result);
                }
            }

            var rps = Median(results.Select(r => r.RequestsPerSecond));
            var p50 = Median(results.Select(r => r.P50));
            var p99 = Median(results.Select(r => r.P99));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median of {rounds} rounds: {rps:0} requests/s, p50 {p50:0.00} ms, p99 {p99:0.00} ms, errors {results.Sum(r => r.Errors)} of {results.Sum(r => r.Requests)}"));
            // Any error in a counted round makes the exit code 1; warm-up errors are only printed.
            return results.Sum(r => r.Errors) == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var server in servers)
            {
                await server.StopAsync();
            }
        }
    }

    static async Task<Round> RunRoundAsync(HttpClient http, string[] urls, Player[] players, int requests, int loginsPer4)
    {
        // Increment returns the new value, so starting at -1 makes the first request number 0.
        var next = -1;
        var latencies = new double[requests];
        var errors = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(player => Task.Run(async () =>
        {
            int n;
            // Each number goes to exactly one client, so the writes to latencies never collide. A
            // client stops on drawing a number at or past the limit, so faster clients do more of
            // the work.
            while ((n = Interlocked.Increment(ref next)) < requests)
            {
                var url = urls[n % urls.Length] + "/";
                // With loginsPer4 at 1, requests 0, 4, 8 and so on are logins and the rest saves.
                // A player without a token logs in whatever its number, since a save needs one, so
                // the warm-up round has more logins than the ratio says.
                var login = player.Token is null || n % 4 < loginsPer4;
                var started = Stopwatch.GetTimestamp();
                var ok = login ? await player.LoginAsync(http, url) : await player.SaveAsync(http, url);
                latencies[n] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                if (!ok)
                {
                    Interlocked.Increment(ref errors);
                }
            }
        })));
        // Read before the sort, so that sorting does not lower the throughput figure.
        var seconds = clock.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        return new Round(requests, requests / seconds, Percentile(latencies, 0.50), Percentile(latencies, 0.99), errors);
    }

    /// <summary>
    /// Nearest-rank percentile of an ascending, non-empty array: for 10,000 values and q 0.50 the
    /// rank is 5,000, hence index 4,999.
    /// </summary>
    static double Percentile(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Five values give the one at index 2, four the mean of those at 1 and 2. The sequence must
    /// not be empty.
    /// </summary>
    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    sealed record Round(int Requests, double RequestsPerSecond, double P50, double P99, int Errors)
    {
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{RequestsPerSecond,8:0} requests/s  p50 {P50,6:0.00} ms  p99 {P99,6:0.00} ms  errors {Errors}");
    }

    /// <summary>One client: its guest login, its token and the revision of its save.</summary>
    sealed class Player(string mac)
    {
        /// <summary>
        /// System.Text.Json skips public fields unless told to include them.
        /// </summary>
        static readonly JsonSerializerOptions json = new() { IncludeFields = true };
        readonly byte[] board = Encoding.UTF8.GetBytes(new string('b', 600));

        public int UserId { get; private set; }

        public string? Token { get; private set; }

        /// <summary>
        /// The revision last reported by a server, sent with the next save. It is kept across
        /// logins and needs no lock, because a player's requests run one after another.
        /// </summary>
        long revision;

        public async Task<bool> LoginAsync(HttpClient http, string url)
        {
            var answer = await PostAsync(http, url, MsgType.auth, new AuthProto.Request { mac = mac, oaid = "", device = "bench", agentId = 7, platform = 11 });
            if (answer is null || (int)answer["msgType"]! != (int)MsgType.auth)
            {
                return false;
            }

            // The data member is a string that itself holds JSON, so it takes a second parse.
            var data = JsonNode.Parse((string)answer["data"]!)!;
            UserId = (int)data["userId"]!;
            Token = (string)data["token"]!;
            return true;
        }

        public async Task<bool> SaveAsync(HttpClient http, string url)
        {
            // Flips the lowest bit of one byte, moving along the 600 bytes as the revision grows,
            // so that a save differs from the one before: at revision 0 the first byte goes from
            // 'b' to 'c'.
            board[revision % board.Length] ^= 1;
            var answer = await PostAsync(http, url, MsgType.saveGame,
                new GameSaveProto.Request { userId = UserId, token = Token, revision = revision, save = Convert.ToBase64String(board) });
            if (answer is null || (int)answer["msgType"]! != (int)MsgType.saveGame)
            {
                return false;
            }

            var data = JsonNode.Parse((string)answer["data"]!)!;
            // Taken over before the result is checked, so after a refused save the next one starts
            // from the revision the server reported.
            revision = (long)data["revision"]!;
            // A stale answer would mean a lost update between instances: each player saves one at a time.
            return (int)data["result"]! == (int)GameSaveResult.Ok;
        }

        /// <summary>
        /// Serializes the record, seals that text in an envelope and posts the envelope as JSON. A
        /// status other than 200 or a failed connection gives null, which callers count as an
        /// error.
        /// </summary>
        static async Task<JsonNode?> PostAsync<T>(HttpClient http, string url, MsgType type, T record)
        {
            var envelope = EnvelopeSignature.Seal((int)type, JsonSerializer.Serialize(record, json), DateTime.Now.Ticks);
            using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(envelope, json)));
            // This value has no slash, so the typed content-type property would reject it; adding
            // it without validation sends it as it stands.
            content.Headers.TryAddWithoutValidation("Content-Type", "x-www-form-urlencoded");
            try
            {
                using var response = await http.PostAsync(url, content);
                return response.StatusCode == HttpStatusCode.OK ? JsonNode.Parse(await response.Content.ReadAsStringAsync()) : null;
            }
            catch (HttpRequestException)
            {
                return null;
            }
        }
    }
}
