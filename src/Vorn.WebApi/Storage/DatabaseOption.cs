namespace Vorn.WebApi.Storage;

/// <summary>
/// The "--db" option: "sqlite:PATH" or "postgres:CONNECTION-STRING". Without one the data lives in
/// "webapi.db" in the data folder.
/// </summary>
public static class DatabaseOption
{
    public const string SqlitePrefix = "sqlite:";
    public const string PostgresPrefix = "postgres:";
    public const string DefaultFileName = "webapi.db";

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
