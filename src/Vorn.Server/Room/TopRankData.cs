using nkast.Aether.Physics2D.Common;
using Vorn.Server.Sim.Tanks;

namespace Vorn.Server.Room;

/// <summary>One entry of the room's kill ranking.</summary>
public sealed class TopRankData
{
    public Tank? owner;
    public uint uid;
    public string muid = "";
    public string nickname = "";
    public uint killCount;
    public int flagidx;
    public Vector2 position;
}
