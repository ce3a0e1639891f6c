using Microsoft.AspNetCore.Diagnostics;
using Vorn.Services.Coupons;
using Vorn.WebApi.Api;
using Vorn.WebApi.Api.Commands;
using Vorn.WebApi.Config;
using Vorn.WebApi.Coupons;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Hosting;

/// <summary>Builds the web application: the web API route, the two coupon routes and the error handling.</summary>
public static class WebApiHost
{
    public static WebApplication Build(WebApplicationBuilder builder, IVornStore store, WebApiSettings settings, TimeProvider? clock = null)
    {
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes);
        WebApplication app = builder.Build();

        // Whatever goes wrong inside, the caller gets a bare 500; the exception goes to the server log only.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = http => PlainText.WriteAsync(http, StatusCodes.Status500InternalServerError, "internal error"),
            SuppressDiagnosticsCallback = _ => false,
        });

        var context = new ApiContext(store, settings, clock ?? TimeProvider.System);
        ILoggerFactory logs = app.Services.GetRequiredService<ILoggerFactory>();
        var api = new ApiEndpoint(context, logs.CreateLogger<ApiEndpoint>());
        var coupons = new CouponEndpoints(context, logs.CreateLogger<CouponEndpoints>());
        app.MapPost(ApiEndpoint.RoutePattern, api.HandleAsync);
        app.MapPost(CouponService.OpenPath, coupons.IsOpenAsync);
        app.MapPost(CouponService.ExchangePath, coupons.ExchangeAsync);
        return app;
    }
}
