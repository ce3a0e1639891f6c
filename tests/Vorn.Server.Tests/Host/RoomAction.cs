/*
 * Lets a test run a delegate where the room runs its commands: Queue hands the command its room
 * through Init and adds it with AddDeadCommand, and Run later calls the delegate.
 */
using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Commands;
using Vorn.Server.Host;

namespace Vorn.Server.Tests.Host;

/// <summary>Runs a test's action on the room thread, queued like any command.</summary>
public sealed class RoomAction(Action<Room.GameRoom> action) : ICommand
{
    private Room.GameRoom? room;

    public bool Done { get; private set; }

    public void Init(ManagerLogger managerLogger, Room.IRoomHost server, BitBuffer inc, INetConnection? senderConnection, Room.GameRoom gameRoom) =>
        room = gameRoom;

    public void Run()
    {
        // Done is set after the action, so it stays false if the action throws.
        action(room!);
        Done = true;
    }

    public static RoomAction Queue(GameServer server, Action<Room.GameRoom> action)
    {
        var command = new RoomAction(action);
        command.Init(server._managerLogger, server, new BitBuffer(), null, server.currentGameRoom!);
        server.currentGameRoom!.AddDeadCommand(command);
        return command;
    }
}
