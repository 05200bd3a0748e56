namespace Quenvale.Backend.Api;

/// <summary>
/// Gives the framework's own refusals the API's envelope: an unknown path (404), a path called with
/// the wrong HTTP method (405), a body past the cap (413) and a body of another type than the operation
/// accepts (415) would otherwise answer with an empty body.
/// </summary>
internal sealed class StatusEnvelopeMiddleware(RequestDelegate next)
{
    public async Task InvokeAsync(HttpContext http)
    {
        await next(http);
        if (http.Response.HasStarted || http.Response.ContentLength is > 0 || http.Response.ContentType is not null) return;
        var error = http.Response.StatusCode switch
        {
            StatusCodes.Status404NotFound => ApiError.NotFound(),
            StatusCodes.Status405MethodNotAllowed => ApiError.MethodNotAllowed(),
            StatusCodes.Status413PayloadTooLarge => ApiError.BodyTooLarge(ClientEndpoint.MaxBodyBytes),
            StatusCodes.Status415UnsupportedMediaType => ApiError.InvalidContentType(),
            _ => null,
        };
        if (error is not null) await ApiResults.Error(error).ExecuteAsync(http);
    }
}
