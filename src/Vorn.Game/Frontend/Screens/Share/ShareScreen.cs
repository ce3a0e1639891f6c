using System.Globalization;
using Vorn.Services;

namespace Vorn.Game.Frontend.Screens.Share;

/// <summary>
/// Both share screens without drawing: the main one with the best kill count as five digits, the
/// result one with the last round's kills and room rank, each with the invite code. Sharing on the
/// desktop writes the picture to the data folder's share/ folder; on a regional channel the first
/// picture a screen writes counts as shared, and the international channel pays no share reward.
/// </summary>
public sealed class ShareScreen
{
    public const string FolderName = "share";
    public const string FileName = "PemmickPhotoShare.png";
    public const int PictureWidth = 822;
    public const int PictureHeight = 646;

    private readonly OnlineServices services;

    private ShareScreen(OnlineServices services, bool forResult, int killCount, int? roomRank, string dataDir)
    {
        this.services = services;
        ForResult = forResult;
        KillCount = killCount;
        RoomRank = roomRank;
        PicturePath = Path.Combine(dataDir, FolderName, FileName);
    }

    /// <summary>The main share screen, opened from the menu with the best kill count.</summary>
    public static ShareScreen ForMenu(OnlineServices services, string dataDir) =>
        new(services, false, services.UserData.Current.BestKill, null, dataDir);

    /// <summary>The result share screen: the last kill count and, when known, the room rank (0-based).</summary>
    public static ShareScreen ForRoundResult(OnlineServices services, string dataDir, int lastKillCount, int? lastRoomRank) =>
        new(services, true, lastKillCount, lastRoomRank is >= 0 ? lastRoomRank + 1 : null, dataDir);

    public bool ForResult { get; }

    public int KillCount { get; }

    /// <summary>The room rank counted from 1, or null when unknown.</summary>
    public int? RoomRank { get; }

    public string PicturePath { get; }

    public string InviteCode => services.UserData.Current.userid;

    /// <summary>The kill count as the picture shows it: five digits on the main screen.</summary>
    public string KillText => ForResult
        ? KillCount.ToString(CultureInfo.InvariantCulture)
        : Math.Clamp(KillCount, 0, 99999).ToString("00000", CultureInfo.InvariantCulture);

    /// <summary>This screen's share has been handed to the share reward (its caps decide whether it paid).</summary>
    public bool Rewarded { get; private set; }

    /// <summary>Where the picture went, or null when it could not be written.</summary>
    public string? WrittenTo { get; private set; }

    /// <summary>
    /// Writes the picture (bytes of a PNG) atomically; the first picture written from this screen on
    /// a regional channel is a share and goes to the share reward. A failed write tells the player
    /// sharing failed. True when written.
    /// </summary>
    public bool Share(Func<byte[]> renderPng, Action<string> reportError)
    {
        try
        {
            byte[] png = renderPng();
            string folder = Path.GetDirectoryName(PicturePath)!;
            Directory.CreateDirectory(folder);
            string temporary = PicturePath + ".tmp";
            File.WriteAllBytes(temporary, png);
            File.Move(temporary, PicturePath, overwrite: true);
            WrittenTo = PicturePath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            reportError("Share picture not written: " + ex.Message);
            WrittenTo = null;
            services.Share.onShareFailed();
            return false;
        }
        // The international channel's share popup pays nothing; elsewhere one screen is one share:
        // saving the same picture again is not shared again.
        if (!services.Settings.IsInternationalChannel && !Rewarded)
        {
            Rewarded = true;
            services.Share.onShareSuccess();
        }
        return true;
    }
}
