namespace Vorn.Data;

/// <summary>Words a nickname may not contain.</summary>
public class BlockWordObject
{
    public string[] dataArray = [];

    /// <summary>True when any blocked word occurs in the text (case-sensitive); the first match is logged.</summary>
    public bool Find(string pattern, IDataLog? log = null)
    {
        foreach (string word in dataArray)
        {
            if (!string.IsNullOrEmpty(word) && pattern.Contains(word, StringComparison.Ordinal))
            {
                (log ?? ConsoleDataLog.Instance).Info("Matched : " + word);
                return true;
            }
        }
        return false;
    }
}
