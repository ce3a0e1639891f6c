using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Commands;

/// <summary>
/// One client request, made on the pump thread from a private copy of the message (read position
/// just after the type byte) and run once on the room thread.
/// </summary>
public interface ICommand
{
    void Init(ManagerLogger managerLogger, IRoomHost server, BitBuffer inc, INetConnection? senderConnection,
        GameRoom gameRoom);

    void Run();
}
