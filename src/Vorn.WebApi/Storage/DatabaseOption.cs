namespace Vorn.WebApi.Storage;

/// <summary>
/// The "--db" option: "sqlite:PATH" or "postgres:CONNECTION-STRING". Without one, a PostgreSQL
/// connection string from <see cref="PostgresVariable"/> or the file <see cref="PostgresFileVariable"/>
/// names (so a password need not stand on a command line), else "webapi.db" in the data folder.
/// </summary>
public static class DatabaseOption
{
    public const string SqlitePrefix = "sqlite:";
    public const string PostgresPrefix = "postgres:";
    public const string DefaultFileName = "webapi.db";
    public const string PostgresVariable = "VORN_WEBAPI_POSTGRES";
    public const string PostgresFileVariable = "VORN_WEBAPI_POSTGRES_FILE";

    /// <summary>
    /// The option to open: the one given, else one made from the environment; throws
    /// <see cref="ArgumentException"/> when the named file cannot be read.
    /// </summary>
    public static string? FromEnvironment(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(option))
        {
            return option;
        }
        if (environment(PostgresVariable) is { Length: > 0 } connection)
        {
            return PostgresPrefix + connection;
        }
        if (environment(PostgresFileVariable) is not { Length: > 0 } file)
        {
            return null;
        }
        try
        {
            return PostgresPrefix + File.ReadAllText(file).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException(PostgresFileVariable + ": cannot read " + file + " (" + ex.Message + ")");
        }
    }

    /// <summary>
    /// Opens the store the option names (without one, the file in the data folder "--data-dir" names);
    /// throws <see cref="ArgumentException"/> with a clear message when the option is malformed.
    /// </summary>
    public static SqlStore Open(string? option, string? dataDir)
    {
        if (string.IsNullOrWhiteSpace(option))
        {
            return new SqliteStore(System.IO.Path.Combine(Vorn.Data.Common.DataFolder.Resolve(dataDir), DefaultFileName));
        }
        if (option.StartsWith(SqlitePrefix, StringComparison.Ordinal))
        {
            string path = option[SqlitePrefix.Length..];
            if (path.Length == 0)
            {
                throw new ArgumentException("--db sqlite: needs a file path, as in sqlite:/var/lib/vorn/webapi.db");
            }
            return new SqliteStore(path);
        }
        if (option.StartsWith(PostgresPrefix, StringComparison.Ordinal))
        {
            string connection = option[PostgresPrefix.Length..];
            try
            {
                return new PostgresStore(connection);
            }
            catch (ArgumentException ex)
            {
                throw new ArgumentException("--db postgres: the connection string is not valid (" + ex.Message + ")");
            }
        }
        throw new ArgumentException("--db must be sqlite:PATH or postgres:CONNECTION-STRING");
    }
}
