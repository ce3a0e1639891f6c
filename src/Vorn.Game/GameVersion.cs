using System.Reflection;

namespace Vorn.Game;

/// <summary>The game's version as the settings popup and the log show it.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        (typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0").Split('+')[0];
}
