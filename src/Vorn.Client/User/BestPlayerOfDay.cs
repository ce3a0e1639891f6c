namespace Vorn.Client.User;

/// <summary>The day's best player as the user data stores it: the day is local-calendar ticks of its midnight.</summary>
public readonly record struct BestPlayerOfDay(long updatedate, int score, string nickname);
