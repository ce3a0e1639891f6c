using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Vorn.Game.Frontend.Popups;
using Vorn.Game.Frontend.Screens.Shop;

namespace Vorn.Game.Frontend.Automation;

/// <summary>
/// "--click TARGET" (repeatable): once the menu is up, the mouse clicks each target in turn, the
/// way a player does: it moves there, presses for a frame and lets go, then waits half a second
/// for what the click did. A target names a control of the dialog on top: "offer:ID" a gem offer
/// of the shop, "skin:ID" a skin of the shop, "yes" or "no" a question's answer, "close" a
/// dialog's (x). Where the mouse lands is the control's middle on screen; what the click then
/// hits is the game's own business. One log line per click; when all are done the game quits.
/// </summary>
public sealed class ClickScript(IEnumerable<string> targets)
{
    public const string LinePrefix = "Click: ";

    /// <summary>Frames before each click: the dialog settles and the previous click shows its result.</summary>
    private const int FramesBetween = 30;

    /// <summary>Frames a target may take to be laid out (a question lays out while drawing) before it counts as missing.</summary>
    private const int FramesToFind = 120;

    private enum Stage
    {
        Wait,
        Seek,
        Hover,
        Press,
        Release,
    }

    private readonly Queue<string> queue = new(targets);
    private Stage stage;
    private string current = "";
    private Point at = new(2, 2);
    private int frame;

    public bool Done => stage == Stage.Wait && queue.Count == 0 && frame >= FramesBetween;

    /// <summary>Targets that could not be found on screen.</summary>
    public int Missed { get; private set; }

    /// <summary>One frame of the script: the input to feed this frame in place of the devices.</summary>
    public (MouseState Mouse, KeyboardState Keys, GamePadState Pad) Step(PopupLayer popups, Action<string> report)
    {
        frame++;
        switch (stage)
        {
            case Stage.Wait:
                if (frame >= FramesBetween && queue.Count > 0)
                {
                    (current, stage, frame) = (queue.Dequeue(), Stage.Seek, 0);
                }
                return Pointer(false);
            case Stage.Seek:
                if (Find(popups.Top, current) is { Width: > 0, Height: > 0 } found)
                {
                    at = found.Center;
                    report(LinePrefix + current + " at " + at.X + "," + at.Y);
                    stage = Stage.Hover;
                    return Pointer(false);
                }
                else if (frame >= FramesToFind)
                {
                    Missed++;
                    report(LinePrefix + current + " not on screen (on top: " + (popups.Top?.GetType().Name ?? "the menu") + ")");
                    (stage, frame) = (Stage.Wait, 0);
                }
                return Pointer(false);
            case Stage.Hover:
                stage = Stage.Press;
                return Pointer(false);
            case Stage.Press:
                stage = Stage.Release;
                return Pointer(true);
            default:
                // The frame after the press lets go: the click is complete.
                (stage, frame) = (Stage.Wait, 0);
                return Pointer(false);
        }
    }

    /// <summary>Where a target is on screen now, or null when the dialog on top has no such control.</summary>
    public static Rectangle? Find(UIPopupDlg? top, string target)
    {
        string[] parts = target.Split(':', 2);
        string id = parts.Length > 1 ? parts[1] : "";
        return (parts[0], top) switch
        {
            ("offer", ShopDialog shop) => shop.OfferCells.FirstOrDefault(c => c.Visible && c.Offer.id == id)?.Area,
            ("skin", ShopDialog shop) => shop.SkinCells.FirstOrDefault(c => c.Visible && c.SkinId == id)?.Area,
            ("yes", UICommonPopup question) => question.YesButton.Area,
            ("no", UICommonPopup question) => question.NoButton.Area,
            ("close", DialogWindow window) => window.btnClose.Area,
            _ => null,
        };
    }

    private (MouseState, KeyboardState, GamePadState) Pointer(bool down) =>
        (new MouseState(at.X, at.Y, 0, down ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released,
            ButtonState.Released, ButtonState.Released), default, default);
}
