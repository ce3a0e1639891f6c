using Microsoft.Xna.Framework.Input;

namespace Vorn.Game.Frontend.Widgets;

/// <summary>Where the window's typed characters go: the one text field that has the keyboard.</summary>
public sealed class TextInputRoute
{
    public TextField? Target { get; private set; }

    public void Focus(TextField field) => Target = field;

    public void Release(TextField field)
    {
        if (Target == field)
        {
            Target = null;
        }
    }

    public void Type(char character, Keys key) => Target?.OnTextInput(character, key);
}
