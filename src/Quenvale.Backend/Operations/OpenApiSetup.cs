namespace Quenvale.Backend.Operations;

/// <summary>The OpenAPI document of the client API (the <c>/Client/…</c> operations only), served in Development at <c>/openapi/v1.json</c>.</summary>
internal static class OpenApiSetup
{
    public static IServiceCollection AddClientApiDocument(this IServiceCollection services) =>
        services.AddOpenApi(document => document.ShouldInclude = description =>
            description.RelativePath?.StartsWith("Client/", StringComparison.Ordinal) == true);
}
