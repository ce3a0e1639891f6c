using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Presentation;
using Vorn.Game.Frontend.Widgets;
using Vorn.Game.Presentation.Hud;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// The base of every dialog: opens with a short scale-in, reports its opening and closing to
/// whoever listens, and may refuse to close. Drawn and fed input by the <see cref="PopupLayer"/>.
/// </summary>
public abstract class UIPopupDlg : IClientDialog
{
    public const float OpenSeconds = 0.16f;

    public enum eSTATE
    {
        none = 0,
        open = 1,
        close = 2,
    }

    public static event Action<UIPopupDlg>? OnPopupOpened;
    public static event Action<UIPopupDlg>? OnPopupClosed;

    public eSTATE m_state { get; private set; }

    /// <summary>Gone from the screen (closed).</summary>
    public bool IsDestroyed { get; private set; }

    protected float OpenAge { get; private set; }

    public virtual void Open()
    {
        IsDestroyed = false;
        m_state = eSTATE.open;
        OpenAge = 0f;
        OnPopupOpened?.Invoke(this);
    }

    /// <summary>Runs when the opening animation has finished.</summary>
    protected virtual void Open_End()
    {
    }

    /// <summary>Closes the dialog at once; false when the dialog refuses.</summary>
    public virtual bool Close()
    {
        if (IsDestroyed)
        {
            return true;
        }
        m_state = eSTATE.close;
        IsDestroyed = true;
        OnPopupClosed?.Invoke(this);
        return true;
    }

    public void Update(UiInput input, float dt, bool isTop)
    {
        OpenAge += dt;
        if (m_state == eSTATE.open && OpenAge >= OpenSeconds)
        {
            m_state = eSTATE.none;
            Open_End();
        }
        UpdateLogic(input, dt, isTop);
    }

    protected abstract void UpdateLogic(UiInput input, float dt, bool isTop);

    public abstract void Draw(SpriteBatch batch, UiKit ui, UiInput input, Point viewport);

    /// <summary>The opening scale: a quick ease-out overshoot.</summary>
    protected float OpenScale()
    {
        float t = Math.Clamp(OpenAge / OpenSeconds, 0f, 1f);
        return 0.85f + 0.15f * (1f - (1f - t) * (1f - t));
    }
}
