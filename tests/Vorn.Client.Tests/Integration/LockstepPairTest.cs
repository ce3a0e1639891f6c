using Vorn.Client.Connection;
using Vorn.Client.Input;
using Vorn.Client.Tests.Fakes;
using Vorn.Data;
using Vorn.Server.Room;
using Vorn.Testing;
using Vorn.Testing.Lockstep;

namespace Vorn.Client.Tests.Integration;

/// <summary>
/// The real client and the real server on the lockstep pair: the room's tick and the client's frame
/// stepped together on a simulated clock, over an in-memory link.
/// </summary>
public abstract class LockstepPairTest : IDisposable
{
    private protected const float Frame = GameRoom.TickSeconds;

    private readonly TempDir dataDir;

    private protected LockstepPairTest(string folderPrefix, string nickname)
    {
        dataDir = new TempDir(folderPrefix);
        User = new FakeUserData { LastNickName = nickname };
        Client = MakeClient();
    }

    private protected FakeUserData User { get; }

    private protected FakePresenter Presenter { get; } = new();

    private protected List<string> Log { get; } = [];

    private protected LockstepServer Server { get; set; } = new();

    private protected TankClient3 Client { get; set; }

    /// <summary>A client of this pair's server, as the window makes one.</summary>
    private protected TankClient3 MakeClient() => new(new TankClientOptions
    {
        DataDir = dataDir.Path,
        User = User,
        Presenter = Presenter,
        LocalServer = Server,
        PeerFactory = Server,
        Skins = BuiltInData.Load().tankSkinData.dataArray,
        Log = Log.Add,
    });

    /// <summary>Steps the client's frame and the room's tick together until the condition holds.</summary>
    private protected void RunUntil(Func<bool> until, int maxTicks, Func<InputSnapshot>? input = null)
    {
        for (int tick = 0; !until(); tick++)
        {
            Assert.True(tick < maxTicks, "not within " + maxTicks + " ticks; client log: " + string.Join(" | ", Log.TakeLast(8))
                + " server: " + string.Join(" | ", Server.Log.TakeLast(5)));
            Client.Update(Frame, input?.Invoke() ?? InputSnapshot.None);
            Server.Step();
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        Server.Dispose();
        dataDir.Dispose();
        GC.SuppressFinalize(this);
    }
}
