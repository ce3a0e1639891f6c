using Vorn.WebApi.Config;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Api.Commands;

/// <summary>What every command handler works with.</summary>
public sealed record ApiContext(IVornStore Store, WebApiSettings Settings, TimeProvider Clock)
{
    public DateTimeOffset Now => Clock.GetUtcNow();
}

/// <summary>Handles one decrypted request and gives the reply record to encrypt.</summary>
public delegate Task<object> ApiHandler(ApiRequest request, CancellationToken ct);
