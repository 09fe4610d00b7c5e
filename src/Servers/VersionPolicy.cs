namespace Servers;

/// <summary>How the game server answers version checks; replaced whole at run time through <see cref="GameServer.SetPolicy"/>.</summary>
public sealed record VersionPolicy
{
    /// <summary>0 run, 1 optional update, 2 forced update, anything else refused for now.</summary>
    public int Result { get; init; }

    /// <summary>Builds below this version number are told to update (result 2) when <see cref="Result"/> is 0.</summary>
    public int? ForceUpdateBelow { get; init; }

    /// <summary>Builds below this version number are offered an update (result 1) when <see cref="Result"/> is 0.</summary>
    public int? OfferUpdateBelow { get; init; }

    /// <summary>Resource version the client loads, the N of qv_N.</summary>
    public int ServerVersionNum { get; init; } = 1;

    /// <summary>Content server base address; filled with the local content server's when empty and it runs alongside.</summary>
    public string CdnUrl { get; init; } = "";

    public string DownloadUrl { get; init; } = "";

    public string GameUrl { get; init; } = "";

    /// <summary>Dialog text by language code.</summary>
    public Dictionary<string, string> MessageTexts { get; init; } = new() { ["en"] = "" };

    /// <summary>Language of the text sent to agents not listed in <see cref="AgentLanguages"/>.</summary>
    public string Language { get; init; } = "en";

    /// <summary>Language by agent id: the request carries no language, only the agent.</summary>
    public Dictionary<int, string> AgentLanguages { get; init; } = [];

    /// <summary>Server time sent, in Unix seconds; the server's clock when null.</summary>
    public long? ServerTime { get; init; }

    /// <summary>Zone sent, as hours east of UTC; the server's own offset when null.</summary>
    public int? Zone { get; init; }

    /// <summary>The result for a build of the given version number.</summary>
    public int ResultFor(int versionNum)
    {
        if (Result != 0)
            return Result;
        if (ForceUpdateBelow is { } force && versionNum < force)
            return 2;
        if (OfferUpdateBelow is { } offer && versionNum < offer)
            return 1;
        return 0;
    }

    /// <summary>The dialog text for an agent: its language, else the default language, else English, else any.</summary>
    public string MessageFor(int agentId)
    {
        var language = AgentLanguages.GetValueOrDefault(agentId, Language);
        if (MessageTexts.TryGetValue(language, out var text) || MessageTexts.TryGetValue(Language, out text)
            || MessageTexts.TryGetValue("en", out text))
            return text;
        return MessageTexts.Values.FirstOrDefault() ?? "";
    }
}
