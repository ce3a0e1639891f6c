namespace Vorn.Services.Account;

/// <summary>The gold and gems a coupon or a gift paid, as the reward popup shows them.</summary>
public readonly record struct Reward(long Gold, long Gems);
