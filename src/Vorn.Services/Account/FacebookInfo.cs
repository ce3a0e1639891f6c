/*
 * Holds the login profile in nested types that follow the nesting of its JSON, and flattens it
 * through lookups that tolerate a missing level.
 */
namespace Vorn.Services.Account;

/// <summary>The social profile and friend list the login layer delivers as JSON.</summary>
public sealed class FacebookInfo
{
    public string id = "";
    public string name = "";
    public PictureHolder? picture;
    public FriendsHolder? friends;

    public sealed class PictureHolder
    {
        public PictureData? data;
    }

    public sealed class PictureData
    {
        public bool is_silhouette;
        public string url = "";
    }

    public sealed class FriendsHolder
    {
        public List<Player>? data;
    }

    public sealed class Player
    {
        public string id = "";
        public string name = "";
        public PictureHolder? picture;
    }

    public string? PictureUrl => picture?.data?.url;

    /// <summary>
    /// A missing friends object and a missing list inside it both read as empty, so callers can
    /// enumerate without a null check.
    /// </summary>
    public IReadOnlyList<Player> Friends => friends?.data ?? [];

    /// <summary>
    /// Null means either no player with this id or one without picture data.
    /// </summary>
    public static string? FindPicture(string id, IEnumerable<Player> players) =>
        players.FirstOrDefault(p => p.id == id)?.picture?.data?.url;

    public static string? FindName(string id, IEnumerable<Player> players) =>
        players.FirstOrDefault(p => p.id == id)?.name;
}
