/*
 * Finds this assembly's named dialog classes by reflection and creates them by name. The first
 * lookup runs the scan, and later ones read the same dictionary. DialogHost asks for the type
 * first, to reuse a dialog already open, and creates one only when there is none.
 */
using System.Reflection;

namespace Vorn.Game.Frontend.Popups;

/// <summary>Every dialog that carries a <see cref="DialogNameAttribute"/>, by name.</summary>
public static class DialogRegistry
{
    /// <summary>
    /// A failed scan is cached too, so later lookups throw the same exception again.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, Type>> Types = new(Scan);

    /// <summary>The names in alphabetical order.</summary>
    public static IReadOnlyList<string> Names => [.. Types.Value.Keys.Order(StringComparer.Ordinal)];

    public static bool Contains(string name) => Types.Value.ContainsKey(name);

    public static Type? TypeOf(string name) => Types.Value.TryGetValue(name, out Type? type) ? type : null;

    /// <summary>A new, unopened dialog of that name; null for a name nobody registered.</summary>
    public static UIPopupDlg? Create(string name, DialogServices services) =>
        TypeOf(name) is { } type ? (UIPopupDlg)Activator.CreateInstance(type, services)! : null;

    private static IReadOnlyDictionary<string, Type> Scan()
    {
        // Ordinal comparison makes names case-sensitive.
        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (Type type in typeof(DialogRegistry).Assembly.GetTypes())
        {
            if (type.GetCustomAttribute<DialogNameAttribute>() is not { } attribute)
            {
                continue;
            }
            // Create casts the instance and passes only DialogServices, so an unfit class fails
            // here at the scan rather than when opened.
            if (!typeof(UIPopupDlg).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor([typeof(DialogServices)]) is null)
            {
                throw new InvalidOperationException(type.Name + " is named a dialog but is not a UIPopupDlg with a DialogServices constructor");
            }
            if (!found.TryAdd(attribute.Name, type))
            {
                throw new InvalidOperationException("Two dialogs are named \"" + attribute.Name + "\": " + found[attribute.Name].Name + " and " + type.Name);
            }
        }
        return found;
    }
}
