using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Vorn.Client.Presentation;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Frontend.Popups;

/// <summary>
/// The base of every dialog: reports its opening and closing to whoever listens, and may refuse to
/// close. Drawn and fed input by the <see cref="PopupLayer"/>, which also plays the opening zoom and
/// fade and the short fade-out after it closed.
/// </summary>
public abstract class UIPopupDlg : IClientDialog
{
    public const float OpenSeconds = 0.16f;
    public const float CloseSeconds = 0.12f;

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

    /// <summary>How far in (1) or out (0) the dialog is, eased, for its zoom and fade.</summary>
    public float Presence { get; internal set; } = 1f;

    /// <summary>The window size the layer last laid this dialog out for.</summary>
    public Point Viewport { get; internal set; } = new(UiScale.DesignWidth, UiScale.DesignHeight);

    /// <summary>Opened and not yet closed.</summary>
    public bool IsOpen { get; private set; }

    public virtual void Open()
    {
        IsOpen = true;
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
        IsOpen = false;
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

    public abstract void Draw(SpriteBatch batch, Presentation.Hud.UiKit ui, UiInput input, Point viewport);

    /// <summary>The opening's progress, eased out (1 once open).</summary>
    public float OpenProgress => Ease(Math.Clamp(OpenAge / OpenSeconds, 0f, 1f));

    public static float Ease(float t) => 1f - (1f - t) * (1f - t) * (1f - t);

    /// <summary>The zoom for a presence: 0.94 when just appearing, 1 when open.</summary>
    public static float ZoomFor(float presence) => 0.94f + 0.06f * presence;
}
