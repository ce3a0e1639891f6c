namespace Vorn.Services.User;

/// <summary>The day's best player as stored under "BESTSCORE"; the day is local-calendar ticks of its midnight.</summary>
public sealed class BestScore
{
    public long updatedate { get; set; }
    public int score { get; set; }
    public string nickname { get; set; } = "";
}
