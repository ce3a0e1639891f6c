using System.CommandLine;
using System.Globalization;
using Vorn.Data.Common;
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

    private static readonly Option<string?> DataDirOption = ProgramCommandLine.Text("--data-dir", "DIR",
        "The data folder (settings, saves, screenshots, logs; default VORN_DATA_DIR, else ~/.local/share/vorn).");
    private static readonly Option<bool> AutoplayOption = ProgramCommandLine.Flag("--autoplay", "An autopilot plays round after round.");
    private static readonly Option<double?> AutoplayRoundOption = ProgramCommandLine.Number("--autoplay-round", "SECONDS",
        "With --autoplay: each round ends after this long (default 120).", double.Epsilon, double.MaxValue);
    private static readonly Option<Vorn.Client.Autoplay.PilotSkill?> AutoplaySkillOption = ProgramCommandLine.Value<Vorn.Client.Autoplay.PilotSkill?>(
        "--autoplay-skill", "skilled|human", "How well the autopilot plays: skilled (the default) or human (a person at a 1280x720 window).",
        (string text, out Vorn.Client.Autoplay.PilotSkill? value) =>
        {
            value = Vorn.Client.Autoplay.PilotSkill.Parse(text);
            return value is not null;
        });
    private static readonly Option<double?> MapRadiusOption = ProgramCommandLine.Number("--map-radius", "R",
        "The single-player arena's radius (default 200; a small one makes quick rounds).", GameServerOptions.MinMapRadius, GameServerOptions.MaxMapRadius);
    private static readonly Option<string?> ScreenshotOption = ProgramCommandLine.Text("--screenshot", "FILE", "Save a picture of the window to FILE.");
    private static readonly Option<double?> ScreenshotAtOption = Seconds("--screenshot-at", "Take the --screenshot picture at this game time (default 10).");
    private static readonly Option<double?> ScreenshotInRoundOption = Seconds("--screenshot-in-round",
        "Take the --screenshot picture once the own tank has been in play this long.");
    private static readonly Option<double?> QuitAfterOption = Seconds("--quit-after", "Quit after this long.");
    private static readonly Option<bool> QuitAfterScreenshotOption = ProgramCommandLine.Flag("--quit-after-screenshot", "Quit as soon as the screenshot is saved.");
    private static readonly Option<int?> QuitAfterRoundsOption = ProgramCommandLine.Int("--quit-after-rounds", "N",
        "Quit as soon as N rounds have ended, their results shown.", 1, int.MaxValue);
    private static readonly Option<bool> QuitOnKillOption = ProgramCommandLine.Flag("--quit-on-kill", "Quit as soon as the own tank has destroyed another.");
    private static readonly Option<bool> FullscreenOption = ProgramCommandLine.Flag("--fullscreen", "Start in full screen.");
    private static readonly Option<(int Width, int Height)?> ResizeToOption = ProgramCommandLine.Value<(int Width, int Height)?>("--resize-to", "WIDTHxHEIGHT",
        "Resize the window to this size (320x240 to 8192x8192) at --resize-at.", TryWindowSize);
    private static readonly Option<double?> ResizeAtOption = Seconds("--resize-at", "When --resize-to resizes the window (default 2 s).");
    private static readonly Option<bool> NoSplashOption = ProgramCommandLine.Flag("--no-splash", "Straight to the menu, without the logos.");
    private static readonly Option<string?> OpenDialogOption = ProgramCommandLine.Text("--open-dialog", "NAME",
        "Open this dialog over the menu once the login has finished (list: print the names).");
    private static readonly Option<List<string>> ClickOption = ClickOf();
    private static readonly Option<bool> DialogTourOption = ProgramCommandLine.Flag("--dialog-tour",
        "Open every dialog in turn, drive it by keys, pad and mouse, print a line for each and quit.");
    private static readonly Option<string?> LanguageOption = ProgramCommandLine.Text("--language", "CODE", "This run's language (list: print the codes).");
    private static readonly Option<string?> ConnectOption = ProgramCommandLine.Value<string?>("--connect", "HOST:PORT", "PLAY joins this game server directly.",
        (string text, out string? value) =>
        {
            value = text;
            return Vorn.Protocol.Transport.HostAndPort.TryParse(text, 0, out var target) && target.Port != 0;
        });
    private static readonly Option<string?> JoinOption = ProgramCommandLine.Value<string?>("--join", "CODE",
        "Once logged in, join the server a friend's invite code (such as ABCD-EFGH) leads to.",
        (string text, out string? value) =>
        {
            value = text;
            return Vorn.Services.Friends.InviteCode.Normalize(text) is not null;
        });
    private static readonly Option<string?> NicknameOption = ProgramCommandLine.Text("--nickname", "NAME", "The play panel starts with this name.");

    /// <summary>The game's whole command line, for parsing and for --help.</summary>
    public static RootCommand Command { get; } = Build();

    /// <summary>How well the autopilot plays: "skilled" (the default) or "human" (a person at a 1280x720 window).</summary>
    public Vorn.Client.Autoplay.PilotSkill AutoplaySkill { get; init; } = Vorn.Client.Autoplay.PilotSkill.Skilled;

    /// <summary>Reads the arguments; returns null with a message for the user (one line per problem) when they make no sense.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error) =>
        ProgramCommandLine.Read(Command, args, From, out error);

    /// <summary>The options of a command line that parsed without errors.</summary>
    public static GameOptions From(ParseResult result)
    {
        var defaults = new GameOptions();
        return new GameOptions
        {
            DataDir = result.GetValue(DataDirOption),
            Autoplay = result.GetValue(AutoplayOption),
            AutoplayRoundSeconds = result.GetValue(AutoplayRoundOption) ?? defaults.AutoplayRoundSeconds,
            AutoplaySkill = result.GetValue(AutoplaySkillOption) ?? defaults.AutoplaySkill,
            MapRadius = (float?)result.GetValue(MapRadiusOption),
            ScreenshotFile = result.GetValue(ScreenshotOption),
            ScreenshotAt = result.GetValue(ScreenshotAtOption) ?? defaults.ScreenshotAt,
            ScreenshotInRound = result.GetValue(ScreenshotInRoundOption),
            QuitAfter = result.GetValue(QuitAfterOption),
            QuitAfterScreenshot = result.GetValue(QuitAfterScreenshotOption),
            QuitAfterRounds = result.GetValue(QuitAfterRoundsOption),
            QuitOnKill = result.GetValue(QuitOnKillOption),
            Windowed = !result.GetValue(FullscreenOption),
            ResizeTo = result.GetValue(ResizeToOption),
            ResizeAt = result.GetValue(ResizeAtOption) ?? defaults.ResizeAt,
            NoSplash = result.GetValue(NoSplashOption),
            OpenDialog = result.GetValue(OpenDialogOption),
            Clicks = result.GetValue(ClickOption) ?? [],
            DialogTour = result.GetValue(DialogTourOption),
            Language = result.GetValue(LanguageOption),
            ConnectTo = result.GetValue(ConnectOption),
            JoinCode = result.GetValue(JoinOption),
            Nickname = result.GetValue(NicknameOption),
        };
    }

    private static RootCommand Build()
    {
        var root = new RootCommand("Vorn, a real-time tank arena. F11 or Alt+Enter toggles full screen; F12 saves a screenshot.")
        {
            DataDirOption, AutoplayOption, AutoplayRoundOption, AutoplaySkillOption, MapRadiusOption, ScreenshotOption, ScreenshotAtOption, ScreenshotInRoundOption,
            QuitAfterOption, QuitAfterScreenshotOption, QuitAfterRoundsOption, QuitOnKillOption, FullscreenOption, ResizeToOption, ResizeAtOption,
            NoSplashOption, OpenDialogOption, ClickOption, DialogTourOption, LanguageOption, ConnectOption, JoinOption, NicknameOption,
        };
        ProgramCommandLine.Runnable(root);
        return root;
    }

    private static Option<List<string>> ClickOf()
    {
        var option = new Option<List<string>>("--click")
        {
            Description = "Click these controls in turn once the menu is up (offer:ID, skin:ID, yes, no or close; may be given again), then quit.",
            HelpName = "TARGET",
            AllowMultipleArgumentsPerToken = false,
        };
        option.CustomParser = argument =>
        {
            if (argument.Tokens.Any(t => string.IsNullOrWhiteSpace(t.Value)))
            {
                argument.AddError("--click needs a target: offer:ID, skin:ID, yes, no or close.");
            }
            return argument.Tokens.Select(t => t.Value).ToList();
        };
        return option;
    }

    private static Option<double?> Seconds(string name, string description) =>
        ProgramCommandLine.Number(name, "SECONDS", description, 0, double.MaxValue);

    private static bool TryWindowSize(string text, out (int Width, int Height)? size)
    {
        string[] parts = text.Split('x');
        size = null;
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 320 || h < 240 || w > 8192 || h > 8192)
        {
            return false;
        }
        size = (w, h);
        return true;
    }
}
