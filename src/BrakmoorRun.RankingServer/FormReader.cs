/*
 * Parses a request's form under fixed limits and hands back either the form or a short reason for
 * refusing it. ReadAsync checks the headers first, then caps and reads the body; Single picks one
 * field out of the result.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Primitives;

namespace BrakmoorRun.RankingServer;

/// <summary>Reads a small url-encoded form, refusing anything larger than the service accepts.</summary>
public static class FormReader
{
    private static readonly FormOptions s_Limits = new()
    {
        BufferBody = false,
        ValueCountLimit = 16,
        KeyLengthLimit = 64,
        ValueLengthLimit = InputRules.MaxFormBytes,
        MultipartBodyLengthLimit = InputRules.MaxFormBytes,
    };

    /// <summary>The form, or null with the reason in <paramref name="error"/>.</summary>
    public static async Task<(IFormCollection? Form, string? Error)> ReadAsync(HttpContext context)
    {
        HttpRequest request = context.Request;
        // A body sent without a length gives null here, which compares false, so the cap set below
        // has to catch it while reading.
        if (request.ContentLength > InputRules.MaxFormBytes)
        {
            return (null, "Request body too large");
        }
        if (!request.HasFormContentType || !request.ContentType!.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return (null, "Expected a form body");
        }
        IHttpMaxRequestBodySizeFeature? limit = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        // The server makes this limit read-only once reading has begun, and setting it then would
        // throw.
        if (limit is { IsReadOnly: false })
        {
            limit.MaxRequestBodySize = InputRules.MaxFormBytes;
        }
        try
        {
            // Built by hand so that s_Limits apply; 17 fields, for example, end as
            // InvalidDataException and the malformed-form reply.
            var reader = new FormFeature(request, s_Limits);
            IFormCollection form = await reader.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            return (form, null);
        }
        catch (BadHttpRequestException)
        {
            return (null, "Request body too large");
        }
        catch (InvalidDataException)
        {
            return (null, "Malformed form body");
        }
    }

    /// <summary>A field's one value; a repeated or absent field reads as null.</summary>
    public static string? Single(IFormCollection form, string key)
    {
        StringValues values = form[key];
        return values.Count == 1 ? values[0] : null;
    }
}
