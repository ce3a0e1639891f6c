using Microsoft.Net.Http.Headers;
using Vorn.Services.Api;
using Vorn.WebApi.Api;

namespace Vorn.WebApi.Guard;

/// <summary>
/// Keeps web pages from writing through a browser: a request carrying an Origin other than this
/// service's own is refused (403), and a web API request must carry the game's Content-Type (415),
/// which a cross-site form or text/plain POST cannot send without a preflight this service never answers.
/// The game itself sends no Origin.
/// </summary>
public static class CrossSiteGuard
{
    public const string ForeignOrigin = "cross-site requests are refused";
    public const string WrongContentType = "Content-Type must be " + APIManager.ContentType;

    public static void Use(WebApplication app) => app.Use(async (http, next) =>
    {
        if (Refusal(http.Request) is { } refusal)
        {
            await PlainText.WriteAsync(http, refusal.Status, refusal.Reason);
            return;
        }
        await next(http);
    });

    public static (int Status, string Reason)? Refusal(HttpRequest request)
    {
        string? origin = request.Headers.Origin;
        if (origin is not null && !string.Equals(origin, request.Scheme + "://" + request.Host, StringComparison.OrdinalIgnoreCase))
        {
            return (StatusCodes.Status403Forbidden, ForeignOrigin);
        }
        if (request.Path.StartsWithSegments(APIManager.APIROOT.TrimEnd('/'), StringComparison.Ordinal)
            && !(MediaTypeHeaderValue.TryParse(request.ContentType, out MediaTypeHeaderValue? type)
                && type.MediaType.Equals(APIManager.ContentType, StringComparison.OrdinalIgnoreCase)))
        {
            return (StatusCodes.Status415UnsupportedMediaType, WrongContentType);
        }
        return null;
    }
}
