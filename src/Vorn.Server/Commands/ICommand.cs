using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;

namespace Vorn.Server.Commands;

/// <summary>
/// One client request, made on the pump thread from a private copy of the message (read position
/// just after the type byte) and run once on the room thread.
/// </summary>
public interface ICommand
{
    void Init(ManagerLogger managerLogger, GameServer server, BitBuffer inc, INetConnection? senderConnection,
        Room.GameRoom gameRoom);

    void Run();
}
