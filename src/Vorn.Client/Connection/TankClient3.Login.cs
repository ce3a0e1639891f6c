using Vorn.Data;
using Vorn.Protocol;
using Vorn.Protocol.Messages;

namespace Vorn.Client.Connection;

/// <summary>The login: the request sent once the transport connects, and the reply that starts the game.</summary>
public sealed partial class TankClient3
{
    /// <summary>The selected tank type index sent at login.</summary>
    public int TankDataID { get; private set; }

    /// <summary>Right-handed joystick layout (the stored controller setting, read at connect).</summary>
    public bool curControllerSetting { get; private set; } = true;

    /// <summary>Horizontal scale of the on-screen joystick: -1 when mirrored (left-handed), else 1.</summary>
    public float JoystickScaleX => curControllerSetting ? 1f : -1f;

    /// <summary>Frame clock when the login reply was handled.</summary>
    public double gameStartTime { get; private set; }

    /// <summary>The transport connected: send the login.</summary>
    private void PacketConnected()
    {
        clientStat = ClientStat.CONNECTED;
        bool revive = isResurrectionConnect && lastResurrectionData is not null;
        var login = new LoginRequest(
            user.LastNickName,
            (byte)Math.Clamp(TankDataID, 0, 255),
            user.IsLevelUP,
            (byte)Math.Clamp(user.LastFlag, 0, 255),
            (byte)Math.Clamp(user.SelectedSkin, 0, 255),
            revive ? lastResurrectionData : null,
            ProtocolVersion.Current,
            WantsSeatKey: true,
            ReturnKey: IsReturning ? seatKey : null);
        outgoing.Reset();
        login.Write(outgoing);
        Client?.Send(outgoing, LoginRequest.Delivery, LoginRequest.Channel);
        log("UserData.IsLevelUP : " + user.IsLevelUP);
        log("selectedSkinID" + user.SelectedSkin);
    }

    /// <summary>The login reply: own id, tables, and the game runs.</summary>
    private void PacketLogin(BitBuffer reply)
    {
        log("Login!!");
        World.ReturnAllViews();
        LoginReply login = LoginReply.Read(reply);
        seatKey = login.Key;
        World.readyMyUID = login.Slot;
        World.MyNickName = user.LastNickName;
        World.PlayerNickName[login.Slot] = user.LastNickName;
        log("readyMyUID " + login.Slot);
        if (login.Tables is not null)
        {
            VornDatacontainer tables = login.Tables;
            GameDataContainer = tables;
            if (!isSingleGame)
            {
                string dataDir = options.DataDir;
                RunOnWorker(() => TableSnapshotFile.Save(dataDir, tables));
            }
        }
        bool returned = IsReturning;
        dispatcher.Post(() =>
        {
            if (!returned)
            {
                gameStartTime = Time;
            }
            user.IsLevelUP = false;
            World.HideRanking();
        });
        clientStat = ClientStat.LOGIN_SUCCESS;
    }
}
