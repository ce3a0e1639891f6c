namespace Vorn.Data;

/// <summary>Where the table lookups report what they could not find.</summary>
public interface IDataLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);

    /// <summary>Detail for a developer (a whole user record, say): dropped unless a log keeps it.</summary>
    void Debug(string message)
    {
    }
}
