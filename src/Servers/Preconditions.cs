/*
 * Turns a request's conditional headers into a status code for the caller; an entity-tag header,
 * when present, makes the date header paired with it ignored.
 */
using Microsoft.AspNetCore.Http.Headers;
using Microsoft.Net.Http.Headers;

namespace Servers;

/// <summary>Conditional request headers, evaluated in the standard order: If-Match, If-Unmodified-Since, If-None-Match, If-Modified-Since.</summary>
internal static class Preconditions
{
    /// <summary>200 to go on, 304 not modified, or 412 precondition failed.</summary>
    public static int Evaluate(RequestHeaders request, EntityTagHeaderValue etag, DateTimeOffset lastModified)
    {
        var ifMatch = request.IfMatch;
        if (ifMatch.Count > 0)
        {
            // Strong comparison fails when either tag is weak, so W/"a" against W/"a" still gives
            // 412; only "a" against "a", or *, passes.
            if (!ifMatch.Any(tag => tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(etag, useStrongComparison: true)))
                return 412;
        }
        else if (request.IfUnmodifiedSince is { } unmodifiedSince && lastModified > unmodifiedSince)
        {
            return 412;
        }

        var ifNoneMatch = request.IfNoneMatch;
        if (ifNoneMatch.Count > 0)
        {
            // Weak comparison ignores the W/ mark, so W/"a" matches "a" and gives 304.
            if (ifNoneMatch.Any(tag => tag.Equals(EntityTagHeaderValue.Any) || tag.Compare(etag, useStrongComparison: false)))
                return 304;
        }
        else if (request.IfModifiedSince is { } modifiedSince && lastModified <= modifiedSince)
        {
            return 304;
        }
        return 200;
    }
}
