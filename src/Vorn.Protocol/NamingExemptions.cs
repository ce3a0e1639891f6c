using System.Diagnostics.CodeAnalysis;

// Names the game keeps although they break the naming rules: record fields, wire and settings
// names, and the established names of classes and their members. Everything else follows
// .editorconfig; add a line here only for a name the game's design fixes.

[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Protocol.Records.TankResurrectionData.curEXP", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Protocol.Records.TankResurrectionData.curLEVEL", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Protocol.Records.TankResurrectionData.curUpgradLevel_DMG", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Protocol.Records.TankResurrectionData.curUpgradLevel_HP", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Protocol.Records.TankResurrectionData.curUpgradLevel_RELOAD", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Protocol.Records.TankResurrectionData.skinIdx", Justification = "Established game name")]
[assembly: SuppressMessage("Style", "IDE1006", Scope = "member", Target = "~F:Vorn.Protocol.Records.TankResurrectionData.tankDataIdx", Justification = "Established game name")]
