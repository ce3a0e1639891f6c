using System.Diagnostics.CodeAnalysis;

// Names the game keeps although they break the naming rules: record fields, wire and settings
// names, and the established names of classes and their members. Everything else follows
// .editorconfig; add a line here only for a name the game's design fixes.

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Game.Presentation.Sound.HoldingAudio.kHoldingPeriod", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Vorn.Game.Frontend.Popups.DialogWindow.btnClose", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Vorn.Game.Frontend.Popups.UIPopupDlg.m_state", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Vorn.Game.Frontend.Screens.Friends.FriendsScreen.curTabType", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Vorn.Game.Frontend.Screens.Friends.FriendsScreen.currentListType", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Vorn.Game.Presentation.Localisation.LocalizeText.lang_Key", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~P:Vorn.Game.Presentation.Sound.SoundManager.isNull", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "type", Target = "~T:Vorn.Game.Frontend.Popups.UIPopupDlg.eSTATE", Justification = "Established game name")]
