using System.Globalization;
using Microsoft.Xna.Framework.Input;

namespace Vorn.Game.Frontend.Settings;

/// <summary>
/// Fills the control hints with the player's own keys: {0} the four steering keys ("WASD"), {1}
/// fire, {2} dash, {3} the three upgrade keys ("1 2 3"). A hint is built again only when its text
/// or a binding changed, so drawing it each frame allocates nothing.
/// </summary>
public sealed class ControlHints(KeyBindings bindings)
{
    private readonly Dictionary<string, (int Version, string Text)> filled = new(StringComparer.Ordinal);
    private readonly Keys[] seen = new Keys[KeyBindings.Actions.Count];
    private int version;

    public string Fill(string template)
    {
        NoteBindings();
        if (filled.TryGetValue(template, out var known) && known.Version == version)
        {
            return known.Text;
        }
        string text = string.Format(CultureInfo.InvariantCulture, template, Steering(),
            KeyBindings.KeyName(bindings.KeyOf(InputAction.Fire)), KeyBindings.KeyName(bindings.KeyOf(InputAction.Dash)),
            string.Join(' ', new[] { InputAction.UpgradeDamage, InputAction.UpgradeReload, InputAction.UpgradeHp }.Select(a => KeyBindings.KeyName(bindings.KeyOf(a)))));
        filled[template] = (version, text);
        return text;
    }

    /// <summary>Up, left, down, right: "WASD" when each is one letter, else the names with slashes.</summary>
    private string Steering()
    {
        string[] names = [.. new[] { InputAction.SteerUp, InputAction.SteerLeft, InputAction.SteerDown, InputAction.SteerRight }
            .Select(a => KeyBindings.KeyName(bindings.KeyOf(a)))];
        return names.All(n => n.Length == 1) ? string.Concat(names) : string.Join('/', names);
    }

    /// <summary>A binding that changed since the last hint makes every hint be filled again.</summary>
    private void NoteBindings()
    {
        for (int i = 0; i < seen.Length; i++)
        {
            Keys key = bindings.KeyOf(KeyBindings.Actions[i]);
            if (seen[i] != key)
            {
                seen[i] = key;
                version++;
            }
        }
    }
}
