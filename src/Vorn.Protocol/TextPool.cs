namespace Vorn.Protocol;

/// <summary>
/// Texts read off the wire, kept for reuse: a text that comes again (a player's name at every
/// login after a death) is handed back as the string made the first time instead of a new one.
/// Bounded: once it holds its capacity it starts over, so a stream of new names costs no memory.
/// Not thread-safe; one reader owns it.
/// </summary>
public sealed class TextPool
{
    private readonly int capacity;
    private readonly HashSet<string> texts = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public TextPool(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        this.capacity = capacity;
        lookup = texts.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Texts held now.</summary>
    public int Count => texts.Count;

    /// <summary>The held string equal to text, or a new one, held from now on.</summary>
    public string Get(ReadOnlySpan<char> text)
    {
        if (lookup.TryGetValue(text, out string? known))
        {
            return known;
        }
        if (texts.Count >= capacity)
        {
            texts.Clear();
        }
        string added = new(text);
        texts.Add(added);
        return added;
    }
}
