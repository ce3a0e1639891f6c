namespace Vorn.Client.Discovery;

/// <summary>
/// Finds a remote game server for an online game. The game has no master server to ask: the
/// entry point answers at once that the master server was not reached and there is no server, so
/// every online start becomes a single-player game.
/// </summary>
public sealed class MasterServerManager
{
    /// <summary>Calls <paramref name="onCallBack"/> at once with (master reached = false, no server).</summary>
    public void UpdateFromMasterServer(Action<bool, GameServerInfo?> onCallBack, bool isForce)
    {
        ArgumentNullException.ThrowIfNull(onCallBack);
        onCallBack(false, null);
    }
}
