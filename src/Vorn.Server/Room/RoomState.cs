/*
 * Numbers a room's three phases; a default-initialised value is WaitForPlayer.
 */
namespace Vorn.Server.Room;

public enum RoomState
{
    WaitForPlayer = 0,
    Run = 1,
    Pause = 2,
}
