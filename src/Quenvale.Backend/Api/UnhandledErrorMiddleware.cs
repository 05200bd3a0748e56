namespace Quenvale.Backend.Api;

/// <summary>
/// Answers an unexpected failure with the API's error envelope (500 InternalServerError). The
/// log names the path only: query strings and bodies may carry secrets.
/// </summary>
internal sealed class UnhandledErrorMiddleware(RequestDelegate next, ILogger<UnhandledErrorMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext http)
    {
        try
        {
            await next(http);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; there is nobody to answer.
        }
        catch (BadHttpRequestException refused) when (!http.Response.HasStarted)
        {
            // Kestrel's own refusals (a body past the cap, a malformed request) are the caller's fault, not ours.
            await ApiResults.Error(refused.StatusCode == StatusCodes.Status413PayloadTooLarge
                ? ApiError.BodyTooLarge(ClientEndpoint.MaxBodyBytes)
                : ApiError.InvalidParams("The request could not be read.")).ExecuteAsync(http);
        }
        catch (Exception error) when (!http.Response.HasStarted)
        {
            logger.LogError("Request to {Path} failed: {ErrorType}: {Message}", http.Request.Path.Value, error.GetType().Name, error.Message);
            await ApiResults.Error(ApiError.Internal()).ExecuteAsync(http);
        }
    }
}
