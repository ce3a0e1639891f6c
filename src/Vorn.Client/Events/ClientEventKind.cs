namespace Vorn.Client.Events;

/// <summary>The one-shot things the window plays; see <see cref="ClientEvent"/> for which fields each kind fills.</summary>
public enum ClientEventKind
{
    /// <summary>A tank fired: <see cref="ClientEvent.Uid"/>, <see cref="ClientEvent.Position"/> (tank),
    /// <see cref="ClientEvent.Angle"/> (turret degrees), <see cref="ClientEvent.Delay"/> (seconds to impact),
    /// <see cref="ClientEvent.Targets"/> (impact points), <see cref="ClientEvent.Scale"/> (blast radius, world units),
    /// <see cref="ClientEvent.Flag"/> (the own tank's shot). Muzzle flash, shot tails, impacts after the delay; the
    /// own tank's landing points count down to the impact.</summary>
    TankFired,

    /// <summary>A damage number at <see cref="ClientEvent.Position"/>; <see cref="ClientEvent.Value"/> is the damage,
    /// <see cref="ClientEvent.Flag"/> marks a critical hit (red, scale 1.5; else yellow, scale 1).</summary>
    DamageText,

    /// <summary>An item picked up by tank <see cref="ClientEvent.Uid"/>; <see cref="ClientEvent.Item"/> is the kind
    /// (EXP, REPAIR, TANK_CHANGE or LEVELUP for the level-up effect).</summary>
    Pickup,

    /// <summary>Tank <see cref="ClientEvent.Uid"/> hit a mine: impact at <see cref="ClientEvent.Position"/>,
    /// rotated by <see cref="ClientEvent.Angle"/>.</summary>
    MineHit,

    /// <summary>Tank <see cref="ClientEvent.Uid"/> was destroyed at <see cref="ClientEvent.Position"/>,
    /// body angle <see cref="ClientEvent.Angle"/>; <see cref="ClientEvent.Flag"/> = boss (the "dboss" effect, else "dtank").</summary>
    TankDestroyed,

    /// <summary>Tank <see cref="ClientEvent.Uid"/> rose to level <see cref="ClientEvent.Value"/> (level-up effect).</summary>
    LevelUp,

    /// <summary>An on-screen notice: <see cref="ClientEvent.Text"/> is the localisation key, <see cref="ClientEvent.Color"/>
    /// its colour, <see cref="ClientEvent.Delay"/> the seconds it shows, <see cref="ClientEvent.Scale"/> and
    /// <see cref="ClientEvent.Value"/> (raise in pixels). When the notice pool is full the oldest closes first.</summary>
    Notice,

    /// <summary>Close every on-screen notice.</summary>
    ClearNotices,

    /// <summary>The multi-kill banner ("action" trigger).</summary>
    MultiKill,

    /// <summary>The boss announcement ("action" trigger of the notice animation).</summary>
    BossAnnounce,

    /// <summary>The boss is gone for good (no one took its role): a banner and an explosion's roar.</summary>
    BossDefeated,

    /// <summary>The own tank destroyed the boss and took its role: a banner and a fanfare.</summary>
    BecameBoss,

    /// <summary>A sound effect: <see cref="ClientEvent.Value"/> is its index (1 repair, 2 reload ready, 3 tank change,
    /// 4 experience, 5 level-up, 10 shot); <see cref="ClientEvent.Flag"/> set means it is placed at
    /// <see cref="ClientEvent.Position"/>. The window's sound switch decides whether it is heard.</summary>
    Sound,

    /// <summary>Tank <see cref="ClientEvent.Uid"/> started (<see cref="ClientEvent.Flag"/> true) or stopped dashing
    /// at <see cref="ClientEvent.Position"/>; <see cref="ClientEvent.Value"/> is 1 when the dash sound should start
    /// (sent only on a change, so the particles were not playing yet).</summary>
    Dash,

    /// <summary>Music: <see cref="ClientEvent.Value"/> is the track to start, or -1 to stop the music.</summary>
    Music,
}
