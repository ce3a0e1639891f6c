using Vorn.Protocol;
using Vorn.Protocol.Messages;
using Vorn.Protocol.Transport;
using Vorn.Server.Host;
using Vorn.Server.Room;

namespace Vorn.Server.Commands;

/// <summary>
/// Client commands and their message copies, reused: the pump thread takes one for each message
/// that arrives, the room thread gives it back once it ran. A busy room would otherwise make a
/// command, a buffer and a byte array for every Move, Fire and Dash of every player.
/// </summary>
public sealed class CommandPool
{
    private readonly object gate = new();
    private readonly Stack<CommandBase>?[] spare = new Stack<CommandBase>?[256];

    /// <summary>Commands made because none was spare (the rest were reused); counted on the pump thread.</summary>
    public long Made { get; private set; }

    /// <summary>
    /// A command for the message's type (its first byte), holding a private copy of the message read
    /// to just after the type byte. Types without a command fail as <see cref="PacketFactory.GetCommand"/> does.
    /// </summary>
    public ICommand Take(PacketType type, BitBuffer message, ManagerLogger logger, IRoomHost host, INetConnection? sender, GameRoom room)
    {
        ArgumentNullException.ThrowIfNull(message);
        CommandBase? command = null;
        lock (gate)
        {
            if (spare[(byte)type] is { Count: > 0 } stack)
            {
                command = stack.Pop();
            }
        }
        if (command is null)
        {
            ICommand made = PacketFactory.GetCommand(type);
            Made++;
            if (made is not CommandBase pooled)
            {
                made.Init(logger, host, Copy(message, null), sender, room);
                return made;
            }
            command = pooled;
            command.TakenFor = type;
        }
        command.Init(logger, host, Copy(message, command.Message), sender, room);
        return command;
    }

    /// <summary>Takes back a command that ran; commands that did not come from a pool are left alone.</summary>
    public void Give(ICommand command)
    {
        if (command is not CommandBase { TakenFor: PacketType type } pooled)
        {
            return;
        }
        pooled.Release();
        lock (gate)
        {
            (spare[(byte)type] ??= new Stack<CommandBase>()).Push(pooled);
        }
    }

    private static BitBuffer Copy(BitBuffer message, BitBuffer? reuse)
    {
        BitBuffer copy = reuse ?? new BitBuffer(message.LengthBytes);
        copy.SetContents(message.AsSpan());
        copy.Position = MessageHeader.TypeBits;
        return copy;
    }
}
