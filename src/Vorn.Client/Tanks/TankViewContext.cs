using Vorn.Client.Aim;
using Vorn.Client.Events;
using Vorn.Client.User;
using Vorn.Data;

namespace Vorn.Client.Tanks;

/// <summary>What every tank view shares: the tables in play, skins, model stages, the event queue, the
/// user record and the frame clock. Owned and kept current by <see cref="Connection.TankClient3"/>.</summary>
public sealed class TankViewContext
{
    public TankViewContext(ClientEventQueue events, IClientUserData user, IReadOnlyList<TankSkinData> skins,
        ITankModelCatalog models, Action<string> logError)
    {
        Events = events;
        User = user;
        Skins = skins;
        Models = models;
        LogError = logError;
    }

    public VornDatacontainer Tables { get; set; } = new();

    public IReadOnlyList<TankSkinData> Skins { get; }

    public ITankModelCatalog Models { get; }

    public ClientEventQueue Events { get; }

    public IClientUserData User { get; }

    public Action<string> LogError { get; }

    /// <summary>Plain lines, for what is worth noting but is no fault.</summary>
    public Action<string> Log { get; init; } = _ => { };

    /// <summary>Frame clock, seconds.</summary>
    public double Now { get; set; }

    /// <summary>Frame delta, seconds.</summary>
    public float DeltaTime { get; set; }

    /// <summary>Whether the in-game interface is shown (stage animations run only then).</summary>
    public bool InterfaceActive { get; set; } = true;
}
