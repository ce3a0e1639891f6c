using System.Globalization;
using Vorn.Server.Host;

namespace Vorn.Game;

/// <summary>The game's command line: data folder, autoplay and the automation switches.</summary>
public sealed record GameOptions
{
    public string? DataDir { get; init; }
    public bool Autoplay { get; init; }
    public string? ScreenshotFile { get; init; }
    public double ScreenshotAt { get; init; } = 10;
    public double? QuitAfter { get; init; }

    /// <summary>"--screenshot-in-round SECONDS": the picture is taken once the own tank has been in play that long (instead of --screenshot-at).</summary>
    public double? ScreenshotInRound { get; init; }

    /// <summary>"--quit-after-screenshot": the game closes as soon as the --screenshot picture is saved.</summary>
    public bool QuitAfterScreenshot { get; init; }

    /// <summary>Quit once this many rounds have ended (with --autoplay: a round-trip test that ends when its rounds do).</summary>
    public int? QuitAfterRounds { get; init; }
    public bool Windowed { get; init; } = true;

    /// <summary>Straight to the main menu, without the logos (autoplay and --open-dialog skip them too).</summary>
    public bool NoSplash { get; init; }

    /// <summary>A dialog to open over the main menu once the login has finished ("list" prints the names).</summary>
    public string? OpenDialog { get; init; }

    /// <summary>"--click TARGET" (repeatable): controls the mouse clicks in turn once the menu is up; then the game quits.</summary>
    public IReadOnlyList<string> Clicks { get; init; } = [];

    /// <summary>"--dialog-tour": every dialog is opened, driven by keys, pad and mouse and closed, one log line each; then the game quits.</summary>
    public bool DialogTour { get; init; }

    /// <summary>A language code that replaces the player's language for this run ("list" prints the codes).</summary>
    public string? Language { get; init; }

    /// <summary>"--connect HOST:PORT": PLAY joins this game server directly, without discovery.</summary>
    public string? ConnectTo { get; init; }

    /// <summary>"--join CODE": once logged in, the game joins the server a friend's invite code leads to.</summary>
    public string? JoinCode { get; init; }

    /// <summary>"--nickname NAME": the play panel starts with this name instead of the stored one.</summary>
    public string? Nickname { get; init; }
    /// <summary>"--resize-to WIDTHxHEIGHT": the window takes this size once "--resize-at" seconds have passed.</summary>
    public (int Width, int Height)? ResizeTo { get; init; }

    /// <summary>"--map-radius R": the single-player arena's radius instead of the usual 200 (a small arena for quick rounds).</summary>
    public float? MapRadius { get; init; }

    /// <summary>"--quit-on-kill": the game closes as soon as the own tank has destroyed another.</summary>
    public bool QuitOnKill { get; init; }

    public double ResizeAt { get; init; } = 2;

    /// <summary>How long the autopilot plays each round before it drives into the edge zone.</summary>
    public double AutoplayRoundSeconds { get; init; } = Frontend.Automation.AutoplayRounds.DefaultRoundSeconds;

    /// <summary>How well the autopilot plays: "skilled" (the default) or "human" (a person at a 1280x720 window).</summary>
    public Vorn.Client.Autoplay.PilotSkill AutoplaySkill { get; init; } = Vorn.Client.Autoplay.PilotSkill.Skilled;

    /// <summary>Reads the arguments; returns null with a message for the user when they make no sense.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var options = new GameOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count)
                {
                    return null;
                }
                i++;
                return args[i];
            }
            switch (arg)
            {
                case "--data-dir":
                    options = options with { DataDir = Next() ?? "" };
                    if (options.DataDir.Length == 0)
                    {
                        error = "--data-dir needs a folder.";
                        return null;
                    }
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--quit-on-kill":
                    options = options with { QuitOnKill = true };
                    break;
                case "--screenshot":
                    options = options with { ScreenshotFile = Next() ?? "" };
                    if (options.ScreenshotFile.Length == 0)
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }
                    break;
                case "--screenshot-at":
                    if (!TrySeconds(Next(), out double at))
                    {
                        error = "--screenshot-at needs a number of seconds.";
                        return null;
                    }
                    options = options with { ScreenshotAt = at };
                    break;
                case "--screenshot-in-round":
                    if (!TrySeconds(Next(), out double inRound))
                    {
                        error = "--screenshot-in-round needs a number of seconds.";
                        return null;
                    }
                    options = options with { ScreenshotInRound = inRound };
                    break;
                case "--quit-after-screenshot":
                    options = options with { QuitAfterScreenshot = true };
                    break;
                case "--quit-after-rounds":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int rounds) || rounds <= 0)
                    {
                        error = "--quit-after-rounds needs a whole number of rounds above 0.";
                        return null;
                    }
                    options = options with { QuitAfterRounds = rounds };
                    break;
                case "--quit-after":
                    if (!TrySeconds(Next(), out double quit))
                    {
                        error = "--quit-after needs a number of seconds.";
                        return null;
                    }
                    options = options with { QuitAfter = quit };
                    break;
                case "--autoplay-round":
                    if (!TrySeconds(Next(), out double round) || round <= 0)
                    {
                        error = "--autoplay-round needs a number of seconds above 0.";
                        return null;
                    }
                    options = options with { AutoplayRoundSeconds = round };
                    break;
                case "--autoplay-skill":
                    if (Vorn.Client.Autoplay.PilotSkill.Parse(Next() ?? "") is not { } skill)
                    {
                        error = "--autoplay-skill needs skilled or human.";
                        return null;
                    }
                    options = options with { AutoplaySkill = skill };
                    break;
                case "--map-radius":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float radius)
                        || radius is < GameServerOptions.MinMapRadius or > GameServerOptions.MaxMapRadius or float.NaN)
                    {
                        error = FormattableString.Invariant($"--map-radius needs an arena radius from {GameServerOptions.MinMapRadius} to {GameServerOptions.MaxMapRadius}.");
                        return null;
                    }
                    options = options with { MapRadius = radius };
                    break;
                case "--no-splash":
                    options = options with { NoSplash = true };
                    break;
                case "--click":
                    string? clickTarget = Next();
                    if (string.IsNullOrWhiteSpace(clickTarget))
                    {
                        error = "--click needs a target: offer:ID, skin:ID, yes, no or close.";
                        return null;
                    }
                    options = options with { Clicks = [.. options.Clicks, clickTarget] };
                    break;
                case "--dialog-tour":
                    options = options with { DialogTour = true };
                    break;
                case "--open-dialog":
                    options = options with { OpenDialog = Next() ?? "" };
                    if (options.OpenDialog.Length == 0)
                    {
                        error = "--open-dialog needs a dialog name (--open-dialog list shows them).";
                        return null;
                    }
                    break;
                case "--language":
                    options = options with { Language = Next() ?? "" };
                    if (options.Language.Length == 0)
                    {
                        error = "--language needs a language code (--language list shows them).";
                        return null;
                    }
                    break;
                case "--connect":
                    options = options with { ConnectTo = Next() ?? "" };
                    if (!Vorn.Protocol.Transport.HostAndPort.TryParse(options.ConnectTo, 0, out var target) || target.Port == 0)
                    {
                        error = "--connect needs a game server as HOST:PORT.";
                        return null;
                    }
                    break;
                case "--join":
                    options = options with { JoinCode = Next() ?? "" };
                    if (Vorn.Services.Friends.InviteCode.Normalize(options.JoinCode) is null)
                    {
                        error = "--join needs a friend's invite code such as ABCD-EFGH.";
                        return null;
                    }
                    break;
                case "--nickname":
                    options = options with { Nickname = Next() ?? "" };
                    if (options.Nickname.Trim().Length == 0)
                    {
                        error = "--nickname needs a name.";
                        return null;
                    }
                    break;
                case "--resize-to":
                    {
                        string[] size = (Next() ?? "").Split('x');
                        if (size.Length != 2 || !int.TryParse(size[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            || !int.TryParse(size[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 320 || h < 240 || w > 8192 || h > 8192)
                        {
                            error = "--resize-to needs a size such as 960x600 (320x240 to 8192x8192).";
                            return null;
                        }
                        options = options with { ResizeTo = (w, h) };
                    }
                    break;
                case "--resize-at":
                    if (!TrySeconds(Next(), out double resizeAt))
                    {
                        error = "--resize-at needs a number of seconds.";
                        return null;
                    }
                    options = options with { ResizeAt = resizeAt };
                    break;
                case "--fullscreen":
                    options = options with { Windowed = false };
                    break;
                default:
                    error = "Unknown option " + arg + ". Options: --data-dir DIR, --autoplay, --screenshot FILE, --screenshot-at SECONDS, --screenshot-in-round SECONDS, --quit-after SECONDS, --quit-after-screenshot, --quit-after-rounds N, --autoplay-round SECONDS, --autoplay-skill skilled|human, --map-radius R, --quit-on-kill, --fullscreen, --resize-to WxH, --resize-at SECONDS, --no-splash, --open-dialog NAME|list, --language CODE|list, --connect HOST:PORT, --join CODE, --nickname NAME.";
                    return null;
            }
        }
        return options;
    }

    private static bool TrySeconds(string? text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds);
}
