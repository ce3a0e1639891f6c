namespace Vorn.WebApi.Storage;

/// <summary>
/// The "--db" option: "sqlite:PATH" or "postgres:CONNECTION-STRING". Without one the data lives in
/// "webapi.db" in the data folder.
/// </summary>
public static class DatabaseSpec
{
    public const string SqlitePrefix = "sqlite:";
    public const string PostgresPrefix = "postgres:";
    public const string DefaultFileName = "webapi.db";

    /// <summary>
    /// Opens the store a spec names (without one, the file in the data folder "--data-dir" names);
    /// throws <see cref="ArgumentException"/> with a clear message when the spec is malformed.
    /// </summary>
    public static SqlStore Open(string? spec, string? dataDir)
    {
        if (string.IsNullOrWhiteSpace(spec))
        {
            return new SqliteStore(System.IO.Path.Combine(Vorn.Data.Common.DataFolder.Resolve(dataDir), DefaultFileName));
        }
        if (spec.StartsWith(SqlitePrefix, StringComparison.Ordinal))
        {
            string path = spec[SqlitePrefix.Length..];
            if (path.Length == 0)
            {
                throw new ArgumentException("--db sqlite: needs a file path, as in sqlite:/var/lib/vorn/webapi.db");
            }
            return new SqliteStore(path);
        }
        if (spec.StartsWith(PostgresPrefix, StringComparison.Ordinal))
        {
            string connection = spec[PostgresPrefix.Length..];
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
