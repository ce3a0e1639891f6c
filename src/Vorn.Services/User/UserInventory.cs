/*
 * Keeps nothing of its own: each call goes straight to the settings store passed in, and writes
 * are logged first.
 */
using Vorn.Data;

namespace Vorn.Services.User;

/// <summary>A thin key-value front on the settings store (achievement marks and the like).</summary>
public sealed class UserInventory
{
    private readonly SettingsStore store;
    private readonly IDataLog log;

    public UserInventory(SettingsStore store, IDataLog log)
    {
        this.store = store;
        this.log = log;
    }

    public void SetItem(string key, string value)
    {
        log.Info("set user data key : " + key + " data : " + value);
        store.SetString(key, value);
    }

    public string? GetItem(string key) => store.GetString(key);

    /// <summary>
    /// A null or empty key counts as absent without the store being asked; other keys are looked up
    /// as given.
    /// </summary>
    public bool HasItem(string key) => !string.IsNullOrEmpty(key) && store.HasKey(key);

    public void RemoveItem(string key)
    {
        if (store.HasKey(key))
        {
            store.DeleteKey(key);
        }
    }
}
