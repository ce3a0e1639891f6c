namespace Vorn.Client.Connection;

/// <summary>The game's analytics hook for the end of a round ("GameEnd").</summary>
public interface IClientAnalytics
{
    void LogEventGameResult(int skinID, uint killcount, int level, double gameTime);
}

/// <summary>Analytics without an SDK: the "GameEnd" event and its parameters go to the client log.</summary>
public sealed class LogAnalytics : IClientAnalytics
{
    private readonly Action<string> log;

    public LogAnalytics(Action<string> log)
    {
        this.log = log;
    }

    public void LogEventGameResult(int skinID, uint killcount, int level, double gameTime) =>
        log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"GameEnd KillCount={killcount} TankLevel={level} SkinID={skinID} PlayTime={gameTime:0.##}"));
}
