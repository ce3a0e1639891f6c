using Vorn.Protocol;
using Vorn.Protocol.Transport;
using Vorn.Server.Room;

namespace Vorn.Server.Sim.Tanks;

/// <summary>
/// The base of every object held in a room slot. The slot number is the identity on the wire; a
/// plain Entity also serves as the room's shared "reserved" marker.
/// </summary>
public class Entity
{
    /// <summary>The slot number, 0 to 511.</summary>
    public uint uid;

    /// <summary>The owning client's connection; none for bots and the boss.</summary>
    public INetConnection? peerConnection;

    public virtual void Update(float gameTime, GameRoom room)
    {
    }

    public virtual void NetWrite(BitBuffer outmsg)
    {
    }
}
