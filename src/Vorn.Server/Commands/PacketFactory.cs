using Vorn.Protocol;

namespace Vorn.Server.Commands;

/// <summary>Maps a client message type to its command; every other type is refused.</summary>
public static class PacketFactory
{
    public static ICommand GetCommand(PacketType packetType) => packetType switch
    {
        PacketType.Login => new LoginCommand(),
        PacketType.Move => new MoveCommand(),
        PacketType.Fire => new FireCommand(),
        PacketType.Dash => new DashCommand(),
        PacketType.TOPRANK => new TopRankCommand(),
        PacketType.PLAYERNAME => new PlayerNameCommand(),
        _ => throw new ArgumentOutOfRangeException("packetType -> " + packetType),
    };
}
