/*
 * Carries one tracked event to and from JSON; the queue file and the sent batch share the shape
 * ToJson writes, so FromJson must read the same keys.
 */
using System.Text.Json.Nodes;

namespace Engine.Services;

/// <summary>One tracked event as it is queued, persisted and sent.</summary>
public sealed record AnalyticsEvent(string Id, string Name, long Time, JsonObject Properties)
{
    /// <summary>
    /// Properties is cloned because a JsonNode accepts only one parent and an event may be
    /// serialized repeatedly.
    /// </summary>
    internal JsonObject ToJson() => new()
    {
        ["id"] = Id,
        ["name"] = Name,
        ["time"] = Time,
        ["properties"] = Properties.DeepClone(),
    };

    internal static AnalyticsEvent? FromJson(JsonNode? node)
    {
        if (node is not JsonObject o || o["id"]?.GetValue<string>() is not { } id || o["name"]?.GetValue<string>() is not { } name)
        {
            return null;
        }

        var time = o["time"]?.GetValue<long>() ?? 0;
        var props = o["properties"] as JsonObject ?? new JsonObject();
        return new AnalyticsEvent(id, name, time, (JsonObject)props.DeepClone());
    }
}
