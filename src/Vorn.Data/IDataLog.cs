namespace Vorn.Data;

/// <summary>Where the table lookups report what they could not find.</summary>
public interface IDataLog
{
    void Info(string message);
    void Warning(string message);
    void Error(string message);
}
