using Vorn.Client.Connection;
using Vorn.Protocol;
using Vorn.Server.Host;
using Vorn.ServerApp.Viewers;

namespace Vorn.ServerApp.Tests;

public class ViewerRoomTests
{
    [Fact]
    public void HeadlessViewersConnectThroughTheServersApprovalAndPlay()
    {
        string dir = ServerProcess.TempDir();
        using (var headless = new ViewerRoom(3, new OfflineRoomOptions { Seed = 5, DataDirectory = dir }))
        {
            for (int i = 0; i < 40; i++)
            {
                headless.Step();
            }

            // The server counts a connection only once its connect request was approved.
            Assert.Equal(3, headless.Server.Connections.Count);
            headless.Room.GetEntityCountAll(out int players, out _, out _);
            Assert.Equal(3, players);
            Assert.All(headless.Viewers, v => Assert.Equal(ClientStat.LOGIN_SUCCESS, v.Client.clientStat));
            Assert.True(headless.MessagesSent > 0);

            // Every byte is counted under its message's type, and the room's view went out.
            Assert.True(headless.BytesSentOfType(PacketType3.AllPlayers) > 0);
            Assert.Equal(headless.BytesSent, Enumerable.Range(0, 256).Sum(t => headless.BytesSentOfType((PacketType3)t)));
        }
        Directory.Delete(dir, recursive: true);
    }
}
