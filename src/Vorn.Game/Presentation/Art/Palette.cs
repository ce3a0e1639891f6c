/*
 * Holds the fixed colours for the interface and world, and the table of tank paints. Plain colours
 * are framework Color values, while skins hold Vector4 values because the painting code in TankArt
 * works with those; ToVector bridges the two. Skin picks a table row for any integer, and TankArt
 * then reads the row's two paints and its pattern number. Everything is read-only after type
 * initialisation, so painting on several threads can read it without locking.
 */
using System.Numerics;
using Color = Microsoft.Xna.Framework.Color;
using static Vorn.Game.Presentation.Atlas.Paints;

namespace Vorn.Game.Presentation.Art;

/// <summary>The game's colours, in one place so the world, the HUD and the menus agree.</summary>
public static class Palette
{
    public static readonly Color Void = new(16, 22, 30);
    public static readonly Color Floor = new(47, 74, 72);
    public static readonly Color FloorAlt = new(52, 81, 78);
    public static readonly Color Grid = new(64, 98, 93);
    public static readonly Color EdgeZone = new(92, 46, 44);
    public static readonly Color EdgeStripe = new(222, 150, 52);
    public static readonly Color EdgeLine = new(255, 86, 64);
    public static readonly Color Panel = new(14, 20, 28);
    public static readonly Color PanelLight = new(30, 42, 56);
    public static readonly Color Accent = new(255, 198, 72);
    public static readonly Color AccentDark = new(196, 132, 28);
    public static readonly Color Text = new(244, 246, 250);
    public static readonly Color TextDim = new(168, 182, 198);
    public static readonly Color Outline = new(8, 12, 18);
    public static readonly Color Hp = new(104, 220, 96);
    public static readonly Color HpLow = new(236, 80, 64);
    public static readonly Color Exp = new(88, 196, 255);
    public static readonly Color Boost = new(255, 170, 56);
    public static readonly Color Own = new(255, 228, 92);
    public static readonly Color Top = new(236, 240, 255);
    public static readonly Color Danger = new(255, 84, 72);
    public static readonly Color Good = new(120, 232, 140);
    public static readonly Color Critical = new(255, 64, 56);
    public static readonly Color Damage = new(255, 226, 84);

    // Menu controls: slate faces for secondary actions, the accent for the one primary action.
    public static readonly Color Slate = new(40, 58, 78);
    public static readonly Color SlateHover = new(60, 84, 108);
    public static readonly Color SlateShadow = new(22, 32, 44);
    public static readonly Color AccentHover = new(255, 214, 102);
    public static readonly Color DangerHover = new(255, 118, 104);
    public static readonly Color DangerDark = new(150, 40, 34);
    public static readonly Color Disabled = new(50, 56, 64);
    public static readonly Color TextDisabled = new(118, 126, 136);
    public static readonly Color TextOnAccent = new(40, 26, 6);
    public static readonly Color Field = new(10, 14, 20);
    public static readonly Color Backdrop = new(6, 9, 14);

    /// <summary>Colours of one tank skin: paint, second paint for the pattern, and the pattern.</summary>
    public readonly record struct SkinColours(Vector4 Primary, Vector4 Secondary, int Pattern);

    /// <summary>
    /// A skin's position here is its index, so inserting or reordering rows repaints existing
    /// skins, and a changed row count moves where larger indexes wrap. The last value selects a
    /// case in TankArt.DrawPattern: 1 is two slanted bands, 2 is round spots, 3 is two lengthwise
    /// stripes, and 0 matches no case and stays plain. The second paint matters even for 0, because
    /// the turret hatch and the side skirts use it.
    /// </summary>
    private static readonly SkinColours[] Skins =
    [
        new(Rgba(0x6E9A44), Rgba(0x4C6E2E), 0),
        new(Rgba(0xD9B46A), Rgba(0x9C7A3C), 1),
        new(Rgba(0x6FA8DC), Rgba(0xE8F1FA), 2),
        new(Rgba(0xD64B3C), Rgba(0x2B2B33), 3),
        new(Rgba(0x8E6AD8), Rgba(0xF2C14E), 1),
        new(Rgba(0xF0C43C), Rgba(0x3A3A44), 2),
        new(Rgba(0x3E4452), Rgba(0xE85D3F), 3),
        new(Rgba(0xF08CB4), Rgba(0xFFFFFF), 0),
        new(Rgba(0x4FC3A1), Rgba(0x1E5E54), 2),
        new(Rgba(0xE0E4EA), Rgba(0x5A86C8), 1),
        new(Rgba(0x5B3FA0), Rgba(0x5FE0F0), 3),
        new(Rgba(0x23262E), Rgba(0x9A5CFF), 2),
    ];

    /// <summary>
    /// The remainder keeps the sign of the index in C#, so the length is added and the remainder
    /// taken again. With 12 rows, 14 gives row 2, and -1 gives -1, then 11, the last row.
    /// </summary>
    public static SkinColours Skin(int index) => Skins[((index % Skins.Length) + Skins.Length) % Skins.Length];

    /// <summary>
    /// Dividing by a float maps bytes 0..255 to 0..1; an integer divisor would drop the fraction.
    /// Alpha is converted like the others and not multiplied into them.
    /// </summary>
    public static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
