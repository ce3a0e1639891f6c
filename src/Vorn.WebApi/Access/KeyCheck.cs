using System.Net;
using System.Security.Cryptography;
using System.Text;
using Vorn.Services.Account;
using Vorn.WebApi.Api;
using Vorn.WebApi.Guard;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Access;

/// <summary>
/// Who may act for a user id. The first write for an id binds it to the writer's key hash; from then
/// on writes, friend actions, coupon redemptions and reads of the private record and gifts need that
/// key: 401 without a key, 403 with another.
/// </summary>
public sealed class KeyCheck
{
    public const string MissingKey = "missing " + InstallationKey.HeaderName + " header";
    public const string MalformedKey = InstallationKey.HeaderName + " is not the Base64 of a 32-byte key";
    public const string OtherKey = InstallationKey.OtherInstallationReason;
    public const string MovedAway = "this player moved to another installation";

    private readonly IVornStore store;
    private readonly TimeProvider clock;
    private readonly NewIdLimiter newIds;

    public KeyCheck(IVornStore store, TimeProvider clock, NewIdLimiter? newIds = null)
    {
        this.store = store;
        this.clock = clock;
        this.newIds = newIds ?? new NewIdLimiter(0);
    }

    /// <summary>
    /// A write for <paramref name="muid"/>: binds an unbound id to the caller's key, else requires it.
    /// Binding a new id counts against the new ids of <paramref name="caller"/>'s address (429 beyond).
    /// </summary>
    public async Task RequireWriterAsync(string muid, string? keyHash, IPAddress? caller, CancellationToken ct)
    {
        if (keyHash is null)
        {
            throw new ApiRejection(StatusCodes.Status401Unauthorized, MissingKey);
        }
        DateTimeOffset now = clock.GetUtcNow();
        if (await store.GetKeyHashAsync(muid, ct) is null)
        {
            newIds.Require(caller, now);
        }
        string bound = await store.BindKeyAsync(muid, keyHash, now, ct);
        if (!Same(bound, keyHash))
        {
            throw await OtherKeyAsync(muid, keyHash, ct);
        }
    }

    /// <summary>As <see cref="MayReadPrivate"/>; an installation the account moved away from is told so (410).</summary>
    public async Task<bool> MayReadPrivateAsync(string muid, string? bound, string? keyHash, CancellationToken ct)
    {
        if (bound is not null && keyHash is not null && !Same(bound, keyHash))
        {
            throw await OtherKeyAsync(muid, keyHash, ct);
        }
        return MayReadPrivate(bound, keyHash);
    }

    /// <summary>403 for a stranger's key, 410 for the key of an installation the account moved away from.</summary>
    private async Task<ApiRejection> OtherKeyAsync(string muid, string keyHash, CancellationToken ct) =>
        await store.HasMovedAwayAsync(muid, keyHash, ct)
            ? new ApiRejection(StatusCodes.Status410Gone, MovedAway)
            : new ApiRejection(StatusCodes.Status403Forbidden, OtherKey);

    /// <summary>
    /// A read of <paramref name="muid"/>'s private data: true when the id is bound to the caller's key,
    /// false when it is bound to none yet (it has no private data the caller may see); refused otherwise.
    /// </summary>
    public async Task<bool> MayReadPrivateAsync(string muid, string? keyHash, CancellationToken ct) =>
        MayReadPrivate(await store.GetKeyHashAsync(muid, ct), keyHash);

    /// <summary>As <see cref="MayReadPrivateAsync"/>, with the bound hash already read.</summary>
    public static bool MayReadPrivate(string? bound, string? keyHash)
    {
        if (bound is null)
        {
            return false;
        }
        if (keyHash is null)
        {
            throw new ApiRejection(StatusCodes.Status401Unauthorized, MissingKey);
        }
        if (!Same(bound, keyHash))
        {
            throw new ApiRejection(StatusCodes.Status403Forbidden, OtherKey);
        }
        return true;
    }

    private static bool Same(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));
}
