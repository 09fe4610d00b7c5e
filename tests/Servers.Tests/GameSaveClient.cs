/*
 * Sends login, save and load records to a game server's URL and hands back the message type and
 * data object of each answer. LoginAsync yields the user id and token that SaveAsync and LoadAsync
 * put in their records, so a test calls it first. These three go through PostAsync, which leaves
 * judging the answer's type and result to the caller.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Servers.Tests;

/// <summary>Logs a guest in and saves or loads its game through signed envelopes, as the game's code does.</summary>
public sealed class GameSaveClient(HttpClient client)
{
    public const int Auth = 1;
    public const int CommonError = 2;
    public const int SaveGame = 101;
    public const int LoadGame = 102;

    public static object Guest(string mac) => new
    {
        mac, oaid = "", version = "1.0", osVersion = "14", device = "Pixel", agentId = 7, platform = 11,
        firstName = (string?)null, agentName = "", agentToken = "", phoneName = "", system = "",
    };

    public async Task<(int UserId, string Token)> LoginAsync(string url, string mac)
    {
        var (_, data) = await PostAsync(url, Auth, Guest(mac));
        return ((int)data["userId"]!, (string)data["token"]!);
    }

    public async Task<(int MsgType, JsonObject Data)> SaveAsync(string url, (int UserId, string Token) login, long revision, string save) =>
        await PostAsync(url, SaveGame, new { userId = login.UserId, token = login.Token, revision, save });

    public async Task<(int MsgType, JsonObject Data)> LoadAsync(string url, (int UserId, string Token) login) =>
        await PostAsync(url, LoadGame, new { userId = login.UserId, token = login.Token });

    public async Task<(int MsgType, JsonObject Data)> PostAsync(string url, int msgType, object record)
    {
        using var response = await ClientEnvelope.PostAsync(client, url, msgType, record);
        // Status 400 passes as well as 200, so that a test can read the error answer of a refused
        // request; a 403 fails here.
        Assert.True(response.StatusCode is HttpStatusCode.OK or HttpStatusCode.BadRequest, $"status {response.StatusCode}");
        return await ClientEnvelope.ReadAnswerAsync(response);
    }
}
