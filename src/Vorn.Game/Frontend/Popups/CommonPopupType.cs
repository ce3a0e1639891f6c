/*
 * Lists the common popup kinds; an unset value reads as NONE.
 */
namespace Vorn.Game.Frontend.Popups;

public enum CommonPopupType
{
    NONE = 0,
    SIMPLE = 1,
    YESNO = 2,
    YESNO_TIMER = 3,
    WAITING = 4,
}
