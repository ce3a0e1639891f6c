using Vorn.Data;

namespace Vorn.Game;

/// <summary>The tables' and the online services' reports, into the game's log at their levels.</summary>
public sealed class GameDataLog : IDataLog
{
    public static readonly GameDataLog Instance = new();

    public void Info(string message) => GameLog.Info(message);

    public void Warning(string message) => GameLog.Warning(message);

    public void Error(string message) => GameLog.Error(message);
}
