namespace Vorn.Data;

/// <summary>The named integer settings, in insertion order; keys are unique because <see cref="SetData"/> updates in place.</summary>
public class GameSetting
{
    /// <summary>What <see cref="GetData"/> answers for a key that is not in the list.</summary>
    public const int Missing = int.MinValue;

    public List<GameSettingData> dict = [];

    /// <summary>The value of the first entry with exactly this key, or <see cref="Missing"/>.</summary>
    public int GetData(string key)
    {
        foreach (GameSettingData entry in dict)
        {
            if (string.Equals(entry.key, key, StringComparison.Ordinal))
            {
                return entry.value;
            }
        }
        return Missing;
    }

    /// <summary>Updates the entry with this key where it stands, or appends a new one.</summary>
    public void SetData(string key, int value)
    {
        foreach (GameSettingData entry in dict)
        {
            if (string.Equals(entry.key, key, StringComparison.Ordinal))
            {
                entry.value = value;
                return;
            }
        }
        dict.Add(new GameSettingData { key = key, value = value });
    }

    public List<GameSettingData> GetDictionary() => dict;
}
