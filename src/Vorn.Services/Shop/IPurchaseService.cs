namespace Vorn.Services.Shop;

/// <summary>
/// Where money purchases are paid: the shop hands it a store product id and an order id, and the
/// service answers once, on the main loop, with the order confirmed or failed.
/// </summary>
public interface IPurchaseService
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    void Purchase(string productId, string orderId, Action<PurchaseAnswer> onAnswer);
}

/// <summary>How a purchase ended: confirmed, or failed with a code the log keeps.</summary>
public sealed record PurchaseAnswer(string OrderId, bool Confirmed, string FailureCode = "");
