using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Widgets;

namespace Vorn.Game.Frontend.Automation;

/// <summary>
/// "--dialog-tour": opens every named dialog over the menu three times and drives it with made-up
/// input as a player would: Tab and the pad's d-pad move the focus, then it is closed once by
/// Escape, once by the pad's B and once by the mouse (its close button; a message popup's "no"). One line per visit tells what had the focus and whether the
/// dialog closed.
/// </summary>
public sealed class DialogTour
{
    public const string LinePrefix = "Dialog tour: ";

    /// <summary>Back presses a dialog may take before it closes (the shop takes one per open page).</summary>
    private const int MaxCloseTries = 4;

    /// <summary>Frames a close may take to show, with its animation, before the next try.</summary>
    private const int FramesPerTry = 12;

    public enum Way
    {
        Escape,
        PadB,
        CloseButton,
    }

    private enum Stage
    {
        Open,
        Tab,
        Pad,
        Close,
    }

    private readonly Queue<(string Name, Way Way)> visits = new();
    private readonly List<string> focus = [];
    private (string Name, Way Way)? visit;
    private UIPopupDlg? dialog;
    private Stage stage;
    private int frame;
    private int tries;

    public DialogTour(IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            foreach (Way way in Enum.GetValues<Way>())
            {
                visits.Enqueue((name, way));
            }
        }
        Visits = visits.Count;
    }

    public int Visits { get; }

    public int Failures { get; private set; }

    public bool Done => visit is null && visits.Count == 0;

    /// <summary>
    /// One frame of the tour: opens the next dialog when its turn comes, and gives the input to feed
    /// this frame in place of the devices.
    /// </summary>
    public (MouseState Mouse, KeyboardState Keys, GamePadState Pad) Step(Func<string, UIPopupDlg?> open, Action<string> report, Point viewport)
    {
        if (visit is null)
        {
            if (visits.Count == 0)
            {
                return Idle();
            }
            visit = visits.Dequeue();
            dialog = open(visit.Value.Name);
            focus.Clear();
            (stage, frame, tries) = (Stage.Open, 0, 0);
            if (dialog is null)
            {
                Finish(report, "did not open");
                return Idle();
            }
        }
        frame++;
        // Each press is a frame down and a frame up: the kit acts on the edge.
        bool down = frame % 2 == 1;
        switch (stage)
        {
            case Stage.Open:
                if (frame >= 2)
                {
                    (stage, frame) = (Stage.Tab, 0);
                }
                return Idle();
            case Stage.Tab:
                if (!down)
                {
                    NoteFocus();
                    (stage, frame) = (Stage.Pad, 0);
                    return Idle();
                }
                return (Pointer(), new KeyboardState(Keys.Tab), default);
            case Stage.Pad:
                if (!down)
                {
                    NoteFocus();
                    (stage, frame) = (Stage.Close, 0);
                    return Idle();
                }
                return (Pointer(), default, Pad(Buttons.DPadDown));
            default:
                return Close(report, down, viewport);
        }
    }

    private (MouseState, KeyboardState, GamePadState) Close(Action<string> report, bool down, Point viewport)
    {
        UIPopupDlg shown = dialog!;
        if (shown.IsDestroyed)
        {
            Finish(report, "closed after " + tries + (tries == 1 ? " press" : " presses"));
            return Idle();
        }
        if (frame <= 2)
        {
            Point? target = visit!.Value.Way == Way.CloseButton ? MouseTarget(shown, viewport) : null;
            if (visit.Value.Way == Way.CloseButton && target is null)
            {
                // Popups that lay out while drawing have no buttons to click before their first frame on screen.
                frame = 0;
                return Idle();
            }
            if (frame == 1)
            {
                tries++;
            }
            return visit.Value.Way switch
            {
                Way.Escape => (Pointer(), down ? new KeyboardState(Keys.Escape) : default, default),
                Way.PadB => (Pointer(), default, down ? Pad(Buttons.B) : default),
                _ => (Pointer(target, down), default, default),
            };
        }
        if (frame >= FramesPerTry)
        {
            if (tries >= MaxCloseTries)
            {
                Failures++;
                Finish(report, "NOT closed after " + tries + " presses");
                return Idle();
            }
            frame = 0;
        }
        return Idle();
    }

    /// <summary>Where the mouse closes a dialog: its close button, a message popup's "no", anywhere on other popups; null before it is laid out.</summary>
    private static Point? MouseTarget(UIPopupDlg shown, Point viewport)
    {
        Rectangle area = shown switch
        {
            DialogWindow window => window.btnClose.Area,
            Dialogs.HelpDialog help => help.CloseButton.Area,
            UICommonPopup message => message.NoButton.Area,
            _ => new Rectangle(0, 0, viewport.X, viewport.Y),
        };
        return area.Width > 0 && area.Height > 0 ? area.Center : null;
    }

    private void NoteFocus()
    {
        Widget? focused = (dialog as DialogWindow)?.Focused;
        focus.Add(focused is null ? "none" : focused.GetType().Name + (focused is Button b ? " \"" + b.Label() + "\"" : ""));
    }

    private void Finish(Action<string> report, string outcome)
    {
        (string name, Way way) = visit!.Value;
        string trail = focus.Count > 0 ? ", focus " + string.Join(" -> ", focus) : "";
        report(LinePrefix + name + " by " + way + trail + ": " + outcome);
        visit = null;
        dialog = null;
    }

    private static (MouseState, KeyboardState, GamePadState) Idle() => (Pointer(), default, default);

    // The pointer rests off the dialogs so it hovers nothing, except when it clicks.
    private static MouseState Pointer(Point? at = null, bool down = false)
    {
        Point p = at ?? new Point(2, 2);
        return new MouseState(p.X, p.Y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released);
    }

    private static GamePadState Pad(Buttons button) => new(Vector2.Zero, Vector2.Zero, 0f, 0f, button);
}
