using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Servers;

/// <summary>What part of a file a GET answers with, from its Range and If-Range headers.</summary>
internal readonly record struct RangePlan(long Start, long Length, bool Partial, bool Unsatisfiable)
{
    public static RangePlan For(HttpRequest request, EntityTagHeaderValue etag, DateTimeOffset lastModified, long fileLength)
    {
        var whole = new RangePlan(0, fileLength, false, false);
        if (!HttpMethods.IsGet(request.Method) || request.Headers.Range.Count == 0)
            return whole;
        var headers = request.GetTypedHeaders();
        var range = headers.Range;
        // A header that does not parse, or a unit other than bytes, is ignored: the whole file is the answer.
        if (range is null || !string.Equals(range.Unit.Value, "bytes", StringComparison.OrdinalIgnoreCase) || range.Ranges.Count == 0)
            return whole;
        if (request.Headers.IfRange.Count > 0 && !IfRangeHolds(headers.IfRange, etag, lastModified))
            return whole;

        var satisfiable = new List<(long Start, long End)>();
        foreach (var item in range.Ranges)
        {
            if (item.From is { } from)
            {
                if (item.To is { } to && to < from)
                    return whole;
                if (from < fileLength)
                    satisfiable.Add((from, Math.Min(item.To ?? fileLength - 1, fileLength - 1)));
            }
            else if (item.To is { } suffix && suffix > 0 && fileLength > 0)
            {
                satisfiable.Add((Math.Max(0, fileLength - suffix), fileLength - 1));
            }
        }
        if (satisfiable.Count == 0)
            return new RangePlan(0, 0, false, true);
        // Several ranges would need a multipart answer; the whole file is an allowed answer instead.
        if (satisfiable.Count > 1)
            return whole;
        var (start, end) = satisfiable[0];
        return new RangePlan(start, end - start + 1, true, false);
    }

    static bool IfRangeHolds(RangeConditionHeaderValue? condition, EntityTagHeaderValue etag, DateTimeOffset lastModified)
    {
        if (condition is null)
            return false;
        if (condition.EntityTag is { } tag)
            return tag.Compare(etag, useStrongComparison: true);
        return condition.LastModified is { } date && date == lastModified;
    }
}
