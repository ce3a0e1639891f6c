using Microsoft.AspNetCore.Diagnostics;
using Vorn.Services.Coupons;
using Vorn.WebApi.Api;
using Vorn.WebApi.Api.Commands;
using Vorn.WebApi.Config;
using Vorn.WebApi.Coupons;
using Vorn.WebApi.Guard;
using Vorn.WebApi.Operations;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Hosting;

/// <summary>
/// Builds the web application: the request log and series, the rate limit per client address, the
/// cross-site guard, the web API route, the two coupon routes, /healthz, /metrics and the error handling.
/// </summary>
public static class WebApiHost
{
    public static WebApplication Build(WebApplicationBuilder builder, IVornStore store, WebApiSettings settings, TimeProvider? clock = null)
    {
        clock ??= TimeProvider.System;
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = settings.MaxBodyBytes);
        builder.Services.AddSingleton(clock);
        AddressRateLimit.Add(builder.Services, settings.RateLimit);
        TrustedProxies.Add(builder.Services, settings.TrustedProxies);
        WebApplication app = builder.Build();
        TrustedProxies.Use(app, settings.TrustedProxies);
        var context = new ApiContext(store, settings, clock);
        app.Lifetime.ApplicationStopped.Register(context.Writes.Dispose);
        ILoggerFactory logs = app.Services.GetRequiredService<ILoggerFactory>();
        var api = new ApiEndpoint(context, logs.CreateLogger<ApiEndpoint>());
        var coupons = new CouponEndpoints(context, logs.CreateLogger<CouponEndpoints>());
        var metrics = new WebApiMetrics(api.IsCommand);
        OperationsEndpoints.UseRequestLog(app, metrics, clock);

        // Whatever goes wrong inside, the caller gets a bare 500; the exception goes to the server log only.
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = http => PlainText.WriteAsync(http, StatusCodes.Status500InternalServerError, "internal error"),
            SuppressDiagnosticsCallback = _ => false,
        });
        AddressRateLimit.Use(app, settings.RateLimit);
        CrossSiteGuard.Use(app);
        app.MapPost(ApiEndpoint.RoutePattern, api.HandleAsync);
        app.MapPost(CouponService.OpenPath, coupons.IsOpenAsync);
        app.MapPost(CouponService.ExchangePath, coupons.ExchangeAsync);
        OperationsEndpoints.Map(app, metrics, store, logs.CreateLogger("Vorn.WebApi.Health"));
        return app;
    }
}
