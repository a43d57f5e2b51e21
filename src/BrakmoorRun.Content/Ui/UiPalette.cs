using BrakmoorRun.Platform;

namespace BrakmoorRun.Content.Ui;

/// <summary>
/// The interface's colours and type sizes. Sizes are canvas units on the 1080×1920 reference; at
/// 1280×800 one unit is 0.42 px, so nothing smaller than <see cref="SmallText"/> (15 px there) is used.
/// </summary>
public static class UiPalette
{
    public static readonly Color Backdrop = Color.FromHex(0x18213A);
    public static readonly Color Panel = Color.FromHex(0x25325A);
    public static readonly Color PanelRaised = Color.FromHex(0x32427A);
    public static readonly Color Field = Color.FromHex(0xF5F1E8);
    public static readonly Color Primary = Color.FromHex(0xF2A541);
    public static readonly Color Secondary = Color.FromHex(0x4F74C8);
    public static readonly Color Accent = Color.FromHex(0x3CC3A4);
    public static readonly Color Danger = Color.FromHex(0xE2585E);
    public static readonly Color TextLight = Color.FromHex(0xF7F4EE);
    public static readonly Color TextDark = Color.FromHex(0x22263A);
    public static readonly Color TextMuted = Color.FromHex(0x9AA3C2);
    public static readonly Color Shade = new(0.05f, 0.07f, 0.12f, 0.72f);

    public const float TitleText = 84f;
    public const float HeadingText = 60f;
    public const float BodyText = 46f;
    public const float SmallText = 36f;

    public const float ButtonHeight = 140f;
    public const float CornerRadius = 28f;
}
