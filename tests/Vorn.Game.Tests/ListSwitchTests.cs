/*
 * Runs the built game as a child process with command line switches and checks its exit code,
 * standard output and standard error. Every test goes through one helper, which starts the
 * process, collects both streams and hands back trimmed, non-empty lines. Success is exit code 0,
 * and a refused or missing value is exit code 2 with the message on the error stream.
 */
using System.Diagnostics;

namespace Vorn.Game.Tests;

/// <summary>The listing switches, help and version print and leave without opening a window (no display needed).</summary>
public sealed class ListSwitchTests
{
    private static (int Code, string[] Lines, string Errors) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vorn.Game.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // An empty display name leaves the child no X display to open, so a switch that tried to
        // make a window there would not pass unnoticed.
        start.Environment["DISPLAY"] = "";
        using Process process = Process.Start(start)!;
        // Both streams are read while the child runs. Waiting for the exit first could hang,
        // because a child that fills one pipe stops until somebody empties it.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the listing returns at once");
        return (process.ExitCode, output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors.Result);
    }

    [Fact]
    public void Open_dialog_list_prints_every_dialog_name()
    {
        (int code, string[] lines, _) = Run("--open-dialog", "list");
        Assert.Equal(0, code);
        foreach (string name in new[] { "settings", "flag", "tank-info", "help", "quit", "controls" })
        {
            Assert.Contains(name, lines);
        }
        // The full comparison also pins the order and rules out extra lines, while the loop above
        // keeps a few names from vanishing from the registry and the listing together.
        Assert.Equal(Frontend.Popups.DialogRegistry.Names, lines);
    }

    [Fact]
    public void Language_list_prints_the_nine_codes_of_the_table()
    {
        (int code, string[] lines, _) = Run("--language", "list");
        Assert.Equal(0, code);
        // The order counts too, since the two sequences are compared element by element.
        Assert.Equal(["ko", "en", "zh-Hans", "zh-Hant", "nl", "ru", "es", "pt", "fr"], lines);
    }

    [Theory]
    [InlineData("--help", "Usage:")]
    [InlineData("--help", "--connect <HOST:PORT>")]
    [InlineData("--version", "1.0.0")]
    public void Help_and_version_print_on_stdout_and_exit_zero(string option, string expected)
    {
        (int code, string[] lines, string errors) = Run(option);
        // Asked-for help is a result and not an error, so nothing may appear on the error stream.
        Assert.Equal((0, ""), (code, errors));
        Assert.Contains(lines, l => l.Contains(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// A null value means the switch is passed alone, which reaches the parser's missing argument
    /// message instead of the lookup of a name.
    /// </summary>
    [Theory]
    [InlineData("--open-dialog", "no-such-dialog", "There is no dialog named")]
    [InlineData("--language", "xx", "There is no language")]
    [InlineData("--open-dialog", null, "Required argument missing for option: '--open-dialog'.")]
    public void Unknown_names_are_refused_with_the_choices(string option, string? value, string message)
    {
        (int code, _, string errors) = value is null ? Run(option) : Run(option, value);
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
    }
}
