/*
 * Turns an argument list into an exit code in a fixed order: parse, check settings, open the
 * store, migrate it, then serve or administer. Whether the command line holds any words picks the
 * branch. With none, the builder and settings are made before storage is touched, so a bad setting
 * ends the run without opening a database; otherwise both stay null, which later sends control to
 * AdminCommands. Failures caught here become text on the error writer and a code, while other
 * exceptions reach the caller.
 */
using System.CommandLine;
using System.Data.Common;
using Vorn.Data.Common;
using Vorn.WebApi.Admin;
using Vorn.WebApi.Config;
using Vorn.WebApi.Storage;

namespace Vorn.WebApi.Hosting;

/// <summary>
/// The program: opens and migrates the storage, then either serves or runs one administration
/// command. Exit codes: 0 done, 1 the storage failed, 2 a usage or settings error.
/// </summary>
public static class WebApiProgram
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors, TimeProvider? clock = null)
    {
        CommandLine line;
        try
        {
            ParseResult parsed = ProgramCommandLine.Parse(CommandLine.Command, args);
            // A null from HelpOrVersion means the run goes on. A line with parse errors skips it
            // and goes to CommandLine.From, still inside this try.
            if (parsed.Errors.Count == 0 && ProgramCommandLine.HelpOrVersion(parsed, output, errors) is { } exit)
            {
                return exit;
            }
            line = CommandLine.From(parsed);
        }
        catch (UsageException ex)
        {
            await WriteUsageErrorAsync(errors, ex.Message);
            return ExitUsage;
        }

        WebApplicationBuilder? builder = null;
        WebApiSettings? settings = null;
        if (line.Words.Count == 0)
        {
            // The content root is the program's own folder, so appsettings.json is looked for
            // there, not in the directory the command was started from.
            builder = WebApplication.CreateBuilder(new WebApplicationOptions
            {
                Args = [.. line.HostArgs],
                ContentRootPath = AppContext.BaseDirectory,
            });
            // One line per entry with its UTC time, as the servers write them (VORN_LOG_FORMAT=json for JSON).
            builder.Logging.ClearProviders();
            ConsoleLogging.Add(builder.Logging, ConsoleLogging.FormatFromEnvironment());
            settings = WebApiSettings.Load(builder.Configuration);
            if ((settings.Problem() ?? TlsCheck.Problem(builder.Configuration)) is { } problem)
            {
                await errors.WriteLineAsync("Vorn.WebApi: " + problem);
                return ExitUsage;
            }
        }

        SqlStore store;
        try
        {
            // A malformed option such as "mysql:x", or an unreadable connection string file,
            // arrives as ArgumentException and gives 2; a storage failure while opening gives 1.
            store = DatabaseOption.Open(DatabaseOption.FromEnvironment(line.Db, Environment.GetEnvironmentVariable), line.DataDir);
        }
        catch (ArgumentException ex)
        {
            await WriteUsageErrorAsync(errors, ex.Message);
            return ExitUsage;
        }
        catch (Exception ex) when (IsStorageFailure(ex))
        {
            await errors.WriteLineAsync("Vorn.WebApi: cannot prepare the database folder: " + ex.Message);
            return ExitFailed;
        }
        try
        {
            try
            {
                // Runs before the branch, so administration commands also work on a migrated
                // schema.
                await store.MigrateAsync();
            }
            catch (Exception ex) when (IsStorageFailure(ex))
            {
                await errors.WriteLineAsync("Vorn.WebApi: cannot open the database " + store.Description + ": " + ex.Message);
                return ExitFailed;
            }

            if (builder is null || settings is null)
            {
                return await AdminCommands.RunAsync(store, line.Words, output, errors, clock ?? TimeProvider.System);
            }
            WebApplication app = WebApiHost.Build(builder, store, settings, clock);
            app.Logger.LogInformation("Vorn web API storing in {Storage}, schema version {Version}", store.Description, Schema.CurrentVersion);
            try
            {
                // Starting separately from waiting lets a failure to bind, such as a port in use,
                // be told apart from later errors.
                await app.StartAsync();
            }
            catch (IOException ex)
            {
                await errors.WriteLineAsync("Vorn.WebApi: cannot listen: " + ex.Message);
                return ExitFailed;
            }
            await app.WaitForShutdownAsync();
            return ExitOk;
        }
        finally
        {
            // Reached on each path once the store is open, a failed migration included; when
            // serving, only after shutdown has completed.
            if (store is IAsyncDisposable disposable)
            {
                await disposable.DisposeAsync();
            }
        }
    }

    /// <summary>The reason, then where to read the options.</summary>
    public static async Task WriteUsageErrorAsync(TextWriter errors, string message)
    {
        await errors.WriteLineAsync(CommandLine.ProgramName + ": " + message);
        await errors.WriteLineAsync($"Run {CommandLine.ProgramName} --help for the options.");
    }

    /// <summary>
    /// The health check uses this list too, so a type added here also turns into a 503 there.
    /// </summary>
    public static bool IsStorageFailure(Exception ex) =>
        ex is DbException or IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException;
}
