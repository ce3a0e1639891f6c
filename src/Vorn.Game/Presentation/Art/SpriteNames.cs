namespace Vorn.Game.Presentation.Art;

/// <summary>The names of the atlas sprites, built in one place so the art and the drawing agree.</summary>
public static class SpriteNames
{
    public const string Glow = "fx/glow";
    public const string Disc = "fx/disc";
    public const string Ring = "fx/ring";
    public const string Smoke = "fx/smoke";
    public const string Flash = "fx/flash";
    public const string Streak = "fx/streak";
    public const string Spark = "fx/spark";
    public const string Debris = "fx/debris";
    public const string Scorch = "fx/scorch";
    public const string Shield = "fx/shield";
    public const string AimMarker = "fx/aim";
    public const string Chevron = "fx/chevron";
    public const string ItemExp = "item/exp";
    public const string ItemExpTank = "item/exptank";
    public const string ItemRepair = "item/repair";
    public const string ItemChange = "item/change";
    public const string Crown = "icon/crown";
    public const string Skull = "icon/skull";
    public const string Trophy = "icon/trophy";
    public const string Bolt = "icon/bolt";
    public const string Shell = "icon/shell";
    public const string Pin = "icon/pin";
    public const string Coin = "icon/coin";
    public const string Gem = "icon/gem";
    public const string Check = "icon/check";
    public const string Lock = "icon/lock";
    public const string Avatar = "icon/avatar";
    public const string UiPanel = "ui/panel";
    public const string UiPanelBorder = "ui/panelborder";
    public const string UiBar = "ui/bar";
    public const string UiDisc = "ui/disc";
    public const string UiRing = "ui/ring";
    public const string UiShadow = "ui/shadow";
    public const string UiVignette = "ui/vignette";
    public const string BossBody = "boss/body";
    public const string BossTurret = "boss/turret";
    public const string BossShadow = "boss/shadow";

    /// <summary>
    /// Body(2, 5, 3) gives "tank/2/5/3/body". The three arguments are all integers, so swapped ones
    /// compile and name another sprite. The skin is not wrapped as in Palette.Skin: 12 and 0 share
    /// colours but give different names.
    /// </summary>
    public static string Body(int type, int skin, int stage) => "tank/" + type + "/" + skin + "/" + stage + "/body";

    public static string Turret(int type, int skin, int stage) => "tank/" + type + "/" + skin + "/" + stage + "/turret";

    /// <summary>
    /// Has no skin or stage, since TankArt.DrawShadow depends on the style alone. The word "shadow"
    /// stands where the other tank names have a number, so they cannot collide.
    /// </summary>
    public static string Shadow(int style) => "tank/shadow/" + style;

    public static string Flag(int index) => "flag/" + index;

    /// <summary>
    /// The picture of a flag index, the same on every screen (name plates and top list in the round,
    /// the menu, the flag dialog, the hall of fame): index i is flag picture i; 0, or an index
    /// beyond the pictures, shows no flag.
    /// </summary>
    public static string? FlagOf(int flagIndex) => flagIndex is >= 1 and <= ArtInputs.FlagCount ? Flag(flagIndex) : null;

    public static string Medal(int rank) => "medal/" + rank;

    public static string Rank(int tier) => "rank/" + tier;
}
