using System.Net;
using Vorn.WebApi.Access;
using Vorn.WebApi.Config;
using Vorn.WebApi.Guard;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api.Commands;

/// <summary>What every command handler works with.</summary>
public sealed record ApiContext(IVornStore Store, WebApiSettings Settings, TimeProvider Clock, KeyCheck Keys, WriteLimiter Writes)
{
    public ApiContext(IVornStore store, WebApiSettings settings, TimeProvider clock)
        : this(store, settings, clock, new KeyCheck(store, clock, new NewIdLimiter(settings.NewIdsPerHour)), new WriteLimiter(settings.WriteRateLimit))
    {
    }

    public DateTimeOffset Now => Clock.GetUtcNow();

    /// <summary>
    /// A write for <paramref name="muid"/>: within its rate, by the installation it is bound to; a new
    /// id counts against the new ids of <paramref name="caller"/>'s address.
    /// </summary>
    public Task RequireWriterAsync(string muid, string? keyHash, IPAddress? caller, CancellationToken ct)
    {
        Writes.Require(muid);
        return Keys.RequireWriterAsync(muid, keyHash, caller, ct);
    }
}

/// <summary>Handles one decrypted request and gives the reply record to encrypt.</summary>
public delegate Task<object> ApiHandler(ApiRequest request, CancellationToken ct);
