/*
 * Holds the colours that the template builders paint parts with, parsed from hex strings when the
 * class is initialised, so changing one entry recolours each part that reads it.
 */
namespace Fennel.Game.Run.Builders;

/// <summary>
/// The run's colours. The player's side is blue and danger is red with black or metal grey, so the
/// two never rely on a red–green difference.
/// </summary>
public static class RunPalette
{
    public static readonly Color PlayerBlue = Color.FromHex("#2D7FF9");
    public static readonly Color PlayerDark = Color.FromHex("#1B4FA8");
    public static readonly Color Skin = Color.FromHex("#F2C9A0");
    /// <summary>
    /// BuildBody gives runners this shirt and figure colour first; BuildLead then paints over it
    /// with PlayerBlue, while BuildAlly leaves it.
    /// </summary>
    public static readonly Color AllyIdle = Color.FromHex("#E4E6EB");
    public static readonly Color AllyIdleDark = Color.FromHex("#9AA0AA");
    public static readonly Color EnemyOrange = Color.FromHex("#FF8A1F");

    /// <summary>
    /// DangerBar paints even bands with this and odd ones with DangerBlack: a bar 2.4 long gets
    /// three bands, red, black, red.
    /// </summary>
    public static readonly Color Danger = Color.FromHex("#E0262B");
    public static readonly Color DangerBlack = Color.FromHex("#1C1C1F");
    public static readonly Color Metal = Color.FromHex("#8E949C");
    public static readonly Color MetalDark = Color.FromHex("#4D535B");
    public static readonly Color Steel = Color.FromHex("#C9CED6");

    public static readonly Color Track = Color.FromHex("#F4EFE6");
    public static readonly Color TrackStripe = Color.FromHex("#E6DED0");
    public static readonly Color Kerb = Color.FromHex("#5A6675");
    public static readonly Color Grass = Color.FromHex("#7FC8A9");

    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#D99A00");
    public static readonly Color PadYellow = Color.FromHex("#FFD23F");
    public static readonly Color ButtonCyan = Color.FromHex("#22C7E8");
    /// <summary>
    /// BuildWall swaps this with CrateDark from crate to crate, and gives the slat the other shade
    /// so that it shows on both.
    /// </summary>
    public static readonly Color Crate = Color.FromHex("#C98A45");
    public static readonly Color CrateDark = Color.FromHex("#8E5B28");
    public static readonly Color White = Color.White;
    public static readonly Color Black = Color.FromHex("#141414");
    /// <summary>
    /// DisarmEffect ends on this same colour at zero alpha, so the puff fades out without changing
    /// hue.
    /// </summary>
    public static readonly Color Smoke = Color.FromHex("#B8BCC4");
    public static readonly Color Blood = Color.FromHex("#C0141C");
    public static readonly Color CarBody = Color.FromHex("#8C6FE0");
    public static readonly Color Donut = Color.FromHex("#E7B774");
    public static readonly Color Icing = Color.FromHex("#F27BB6");
    public static readonly Color Fire = Color.FromHex("#FF7A1A");
}
