using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Atlas;
using Vorn.Game.Presentation.Hud;
using Vorn.Game.Presentation.Localisation;
using Vorn.Game.Presentation.Text;
using Vorn.Game.Presentation.World;
using Vorn.Services;

namespace Vorn.Game.Frontend.Popups;

/// <summary>What a dialog may use: the look and the frame, texts, the other dialogs, the account services and the art.</summary>
public sealed class DialogServices
{
    public required UiKit Ui { get; init; }

    /// <summary>The window's shared frame (input, scale, fade); a dialog sets its own scale and fade before use.</summary>
    public required UiFrame Frame { get; init; }

    public required Localizer Text { get; init; }
    public required PopupLayer Popups { get; init; }
    public required DialogHost Dialogs { get; init; }
    public required OnlineServices Services { get; init; }
    public required SpriteAtlas Atlas { get; init; }
    public required TankSprites Tanks { get; init; }
    public required GameFonts Fonts { get; init; }

    /// <summary>The data folder, where the share picture is written.</summary>
    public required string DataDir { get; init; }

    /// <summary>The desktop settings (window, sound levels, bindings), applied as they change.</summary>
    public required Settings.DesktopSettings Desktop { get; init; }

    /// <summary>The player's keys and pad buttons.</summary>
    public required Settings.KeyBindings Bindings { get; init; }

    /// <summary>The game client (discovery, joining a server); null before the window has made it.</summary>
    public Func<Vorn.Client.Connection.TankClient3?> Client { get; init; } = () => null;

    /// <summary>
    /// Stores the play panel's nickname as the player's before a game starts from a dialog, as PLAY
    /// does; false when the name was refused (the player has been told why).
    /// </summary>
    public Func<bool> TakeNickname { get; init; } = () => true;

    /// <summary>Profile pictures by URL; none where the window has no picture cache (the placeholder shows).</summary>
    public Screens.ProfilePictures? Pictures { get; init; }

    /// <summary>
    /// Whether the pending overlay is up: a dialog whose request it waits for refuses to close until
    /// the reply or the time-out ends it, so the answer never lands behind a closed dialog.
    /// </summary>
    public Func<bool> PendingShown { get; init; } = () => false;

    /// <summary>Closes the game window.</summary>
    public required Action Quit { get; init; }
}
