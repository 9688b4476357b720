/*
 * Turns an ASP.NET Core request into a ContentRequest, awaits the responder's answer and copies
 * that onto the HTTP response. The responder chooses the status, headers and body; this code only
 * transfers those that are set. The request's abort token covers both producing the answer and
 * sending its body.
 */
using Glimtide.Content;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Glimtide.ContentServer;

/// <summary>Hands each request to the shared <see cref="ContentResponder"/> and writes its answer.</summary>
internal sealed class ContentHandler(ContentResponder responder, ILogger logger)
{
    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        // The target as sent: the decoded path has had dot segments removed and escapes decoded.
        var rawTarget = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? "";
        var headers = request.Headers;
        // An absent conditional header is passed as null, not as an empty string. The answer is
        // disposed only after its body has been copied.
        await using (var answer = await responder.AnswerAsync(new ContentRequest(request.Method, rawTarget,
            headers.IfNoneMatch.Count > 0 ? headers.IfNoneMatch.ToString() : null,
            headers.IfModifiedSince.Count > 0 ? headers.IfModifiedSince.ToString() : null), context.RequestAborted))
        {
            // Status and headers must be set before the body copy, since the first bytes sent fix
            // them.
            response.StatusCode = answer.Status;
            if (answer.Allow != null) response.Headers.Allow = answer.Allow;
            if (answer.ETag != null) response.Headers.ETag = answer.ETag;
            if (answer.LastModified is { } modified) response.Headers.LastModified = HeaderUtilities.FormatDate(modified);
            if (answer.CacheControl != null) response.Headers.CacheControl = answer.CacheControl;
            if (answer.NoSniff) response.Headers.XContentTypeOptions = "nosniff";
            if (answer.ContentType != null) response.ContentType = answer.ContentType;
            if (answer.ContentLength is { } length) response.ContentLength = length;
            if (answer.Body != null) await answer.Body.CopyToAsync(response.Body, context.RequestAborted);
        }
        // Reached only when answering and copying did not throw, so an aborted transfer leaves no
        // line here.
        if (logger.IsEnabled(LogLevel.Debug))
            logger.LogDebug("{Method} {Path} {Status}", request.Method, ContentResponder.PathOf(rawTarget), response.StatusCode);
    }
}
