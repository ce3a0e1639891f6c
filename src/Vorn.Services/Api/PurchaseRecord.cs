namespace Vorn.Services.Api;

/// <summary>
/// One purchase or currency change as "CashProductBuy/payment2" records it: the product, how it was
/// paid ("GOLD", "GEM", or "CURRENCY" for real money through the store) and the price. A store order
/// adds its number, the currency code and the gems it gave.
/// </summary>
public sealed record PurchaseRecord(string ItemId, string BuyType, string Price)
{
    /// <summary>The 10-gem revive in a round.</summary>
    public static readonly PurchaseRecord Revive = new("Resurrection_GEM", "GEM", "10");

    /// <summary>The store's order number; empty for gold and gems.</summary>
    public string OrderId { get; init; } = "";

    /// <summary>Currency of the price: the buy type itself for gold and gems, the store's code for real money.</summary>
    public string Currency { get; init; } = BuyType;

    /// <summary>Gems a store order gave; empty otherwise.</summary>
    public string Gem { get; init; } = "";

    public string? Payload { get; init; }
}
