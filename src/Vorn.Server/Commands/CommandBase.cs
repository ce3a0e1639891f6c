using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Commands;

/// <summary>Keeps the five references every command is initialised with, and the ownership rule.</summary>
public abstract class CommandBase : ICommand
{
    protected ManagerLogger logger = null!;
    protected IRoomHost server = null!;
    protected BitBuffer inc = null!;
    protected INetConnection? senderConnection;
    protected GameRoom room = null!;

    public void Init(ManagerLogger managerLogger, IRoomHost server, BitBuffer inc, INetConnection? senderConnection,
        GameRoom gameRoom)
    {
        logger = managerLogger ?? throw new ArgumentNullException(nameof(managerLogger));
        this.server = server ?? throw new ArgumentNullException(nameof(server));
        this.inc = inc ?? throw new ArgumentNullException(nameof(inc));
        this.senderConnection = senderConnection;
        room = gameRoom ?? throw new ArgumentNullException(nameof(gameRoom));
    }

    /// <summary>The connection the command came from; none for commands the server makes itself.</summary>
    public INetConnection? Sender => senderConnection;

    public abstract void Run();

    /// <summary>The message type a <see cref="CommandPool"/> made this command for; none for commands made directly.</summary>
    internal PacketType? TakenFor { get; set; }

    /// <summary>The message copy this command read, kept for its next use from the pool.</summary>
    internal BitBuffer? Message => inc;

    /// <summary>Lets go of the sender once the command ran, so a spare command keeps no closed connection.</summary>
    internal void Release() => senderConnection = null;

    /// <summary>
    /// The sender owns a tank when the tank's connection is the sender's connection; a tank
    /// without a connection (a bot, the boss) is owned by nobody.
    /// </summary>
    public static bool IsOwner(Tank tank, INetConnection? sender) =>
        sender != null && tank.peerConnection != null && ReferenceEquals(tank.peerConnection, sender);
}
