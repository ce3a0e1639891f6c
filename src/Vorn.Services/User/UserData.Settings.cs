using System.Globalization;
using System.Text.Json;
using Vorn.Data;

namespace Vorn.Services.User;

/// <summary>The settings-store properties of the user data.</summary>
public sealed partial class UserData
{
    /// <summary>
    /// Stands between the JSON objects joined in UserDayRankJson, so code that takes the text apart
    /// must split on this same constant.
    /// </summary>
    public const string UserDayRankSeparator = "$#,#$";

    private string selectedTank = "";

    /// <summary>Raised after the interface language changes, so localised components refresh.</summary>
    public event Action<SystemLanguage>? LanguageChanged;

    public string lastPlayedTank
    {
        // Only a missing or null setting falls back to the default tank; a stored empty text is
        // returned as it is.
        get => store.GetString("LASTPLAYEDTANK") ?? DefaultTankId();
        set => store.SetString("LASTPLAYEDTANK", value);
    }

    /// <summary>The tank chosen in the menu and shop; the last played tank until one is chosen.</summary>
    public string selectedTankID
    {
        get => string.IsNullOrEmpty(selectedTank) ? lastPlayedTank : selectedTank;
        set => selectedTank = value ?? "";
    }

    public string LastEnemy { get => store.GetString("LASTENEMY", ""); set => store.SetString("LASTENEMY", value); }

    public string UserDayRankJson { get => store.GetString("USERDAYRANKJSON", ""); set => store.SetString("USERDAYRANKJSON", value); }

    public bool IsLevelUP { get => store.GetInt("LEVELUP", 0) == 1; set => store.SetInt("LEVELUP", value ? 1 : 0); }

    public bool IsLastPlayerNicknameSave
    {
        get => store.GetInt("ISLASTPLAYERNAMESAVE", 0) == 1;
        set => store.SetInt("ISLASTPLAYERNAMESAVE", value ? 1 : 0);
    }

    /// <summary>
    /// CheckAdViewPlayTime compares this counter with AD_TIME and sets it back to 0 when an
    /// advertisement is due.
    /// </summary>
    public int PlayTimeForAD { get => store.GetInt("PLAYTIMEFORAD", 0); set => store.SetInt("PLAYTIMEFORAD", value); }

    /// <summary>
    /// On until the player turns it off, because a missing setting reads as 1.
    /// </summary>
    public bool LastSoundSetting { get => store.GetInt("LASTSOUNDSETTING", 1) == 1; set => store.SetInt("LASTSOUNDSETTING", value ? 1 : 0); }

    public bool LastMusicSetting { get => store.GetInt("LASTMUSICSETTING", 1) == 1; set => store.SetInt("LASTMUSICSETTING", value ? 1 : 0); }

    public bool LastControllerSetting
    {
        get => store.GetInt("LASTCONTROLLERSETTING", 1) == 1;
        set => store.SetInt("LASTCONTROLLERSETTING", value ? 1 : 0);
    }

    /// <summary>Friends see where the player plays (the privacy setting); off, the game reports nothing and its place is forgotten.</summary>
    public bool ShowPresence { get => store.GetInt("SHOWPRESENCE", 1) == 1; set => store.SetInt("SHOWPRESENCE", value ? 1 : 0); }

    /// <summary>True at most once per calendar day: the first read of a day records the day.</summary>
    public bool IsShowHallOfFamePopup
    {
        // Reading this uses up the day's showing, so read it once and keep the result rather than
        // testing it repeatedly.
        get
        {
            string? text = store.GetString("LASTTICK_SHOWHALLOFFAMEPOPUP");
            // A missing or unparsable mark counts as yesterday, which lets the popup show. A mark
            // made today is later than yesterday's and blocks it; a day later the same mark equals
            // YesterdayTick and no longer does.
            long shown = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long parsed) ? parsed : YesterdayTick;
            if (shown > YesterdayTick)
            {
                return false;
            }
            store.SetString("LASTTICK_SHOWHALLOFFAMEPOPUP", TodayTick.ToString(CultureInfo.InvariantCulture));
            return true;
        }
    }

    /// <summary>The day's best player; a made-up one is stored on the first read.</summary>
    public BestScore BESTSCORE
    {
        get
        {
            // The made-up player is stored only while the key is missing. An entry from an earlier
            // day is returned unchanged, so a caller that needs today's must check updatedate.
            if (!store.HasKey("BESTSCORE"))
            {
                List<string> names = asset.dummyName;
                // Goes through the setter, so the read below finds the stored text and later reads
                // give the same player instead of a new random one.
                BESTSCORE = new BestScore
                {
                    nickname = names.Count > 0 ? names[random.GetRandomInt(names.Count)] : "",
                    score = random.GetRandomInt(40, 80),
                    updatedate = TodayTick,
                };
            }
            try
            {
                return JsonSerializer.Deserialize<BestScore>(store.GetString("BESTSCORE", "")) ?? new BestScore();
            }
            catch (JsonException)
            {
                // The damaged text is left in the store, so this is logged on each read until a
                // new best score is set.
                log.Error("BESTSCORE setting is damaged; reading it as empty");
                return new BestScore();
            }
        }
        set => store.SetString("BESTSCORE", JsonSerializer.Serialize(value));
    }

    public SystemLanguage LastLanguage
    {
        get
        {
            if (!store.HasKey("LASTLANGUAGE"))
            {
                // Without a stored language, the international channel takes the system's and
                // other channels start in Simplified Chinese. Assigning the property stores the
                // choice and also raises LanguageChanged, so a first read can run the handlers.
                SystemLanguage first = settings.IsInternationalChannel ? SystemLanguages.Current() : SystemLanguage.ChineseSimplified;
                LastLanguage = first;
            }
            // English applies only when the stored value is not usable as an integer, since the
            // key exists by this point.
            return (SystemLanguage)store.GetInt("LASTLANGUAGE", (int)SystemLanguage.English);
        }
        set
        {
            // Must be worked out before SetInt, as afterwards the stored value would always match.
            // A missing key counts as a change whatever the value.
            bool changed = !store.HasKey("LASTLANGUAGE") || store.GetInt("LASTLANGUAGE", -1) != (int)value;
            store.SetInt("LASTLANGUAGE", (int)value);
            if (changed)
            {
                // Raised after storing, so a handler that reads LastLanguage already gets the new
                // language.
                LanguageChanged?.Invoke(value);
            }
        }
    }

    /// <summary>
    /// Leaves the stored last played tank alone, so selectedTankID falls back to it.
    /// </summary>
    public void ClearTankSelection() => selectedTank = "";

    /// <summary>Stores the day ranks of a "UserRank" reply for the hall of fame.</summary>
    public void SetUserDayRanks(IEnumerable<Api.Records.RANKLISTDATA.DAYRANK> ranks) =>
        UserDayRankJson = string.Join(UserDayRankSeparator, ranks.Select(r => JsonSerializer.Serialize(r, Api.ApiJson.ReplyOptions)));

    /// <summary>
    /// Takes the first tank in the data whose order is 0, or "" when there is none, so callers must
    /// cope with an empty id.
    /// </summary>
    private string DefaultTankId() =>
        asset.data.tankData.FirstOrDefault(t => t.order == 0)?.id ?? "";
}
