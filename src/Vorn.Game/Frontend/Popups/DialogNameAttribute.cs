namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// Names a dialog for <see cref="DialogRegistry"/> and the --open-dialog switch. The class needs a
/// public constructor taking <see cref="DialogServices"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DialogNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
