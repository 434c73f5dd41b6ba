using Velmora.Engine.Rendering;

namespace Velmora.Common.ScreenKit;

/// <summary>
/// The app's look in one record: colour roles, the type scale on the six faces, spacing, radii, control
/// sizes and motion. Sizes are canvas units of the 1080 x 1920 reference screen. Screens and the kit read
/// it; they never carry colours or sizes of their own.
/// </summary>
public sealed record Theme
{
    /// <summary>The look already on screen: the splash's pink-to-lilac page, plum ink and the rose accent.</summary>
    public static Theme Default { get; } = new();

    public ThemeColors Colors { get; init; } = new();

    public ThemeType Type { get; init; } = new();

    public ThemeSpacing Spacing { get; init; } = new();

    public ThemeRadii Radii { get; init; } = new();

    public ThemeSizes Sizes { get; init; } = new();

    public ThemeMotion Motion { get; init; } = new();

    /// <summary>Where the six faces are read from (loaded once, on first use).</summary>
    public ThemeFonts Fonts { get; init; } = ThemeFonts.Shipped;

    /// <summary>The face of a type step.</summary>
    public FontAsset Face(TypeStep step) => Fonts.Library.Get(step.Face);
}

/// <summary>Colour roles: what a colour is for, not what it looks like.</summary>
public sealed record ThemeColors
{
    /// <summary>The page at its top and at its bottom (a soft vertical gradient).</summary>
    public Color PageTop { get; init; } = Hex(0xFF, 0xF3, 0xF7);

    public Color PageBottom { get; init; } = Hex(0xEE, 0xE5, 0xFF);

    /// <summary>Cards, sheets, bars.</summary>
    public Color Surface { get; init; } = Color.White;

    /// <summary>Controls resting on a surface: options, tiles, list rows.</summary>
    public Color SurfaceVariant { get; init; } = Hex(0xF8, 0xEE, 0xF6);

    /// <summary>Text fields and wells.</summary>
    public Color Field { get; init; } = Color.White;

    /// <summary>Behind pictures and placeholders.</summary>
    public Color Picture { get; init; } = Hex(0xF3, 0xEA, 0xFB);

    /// <summary>Quiet dividers and tracks: decoration only, never the one mark that shows a control.</summary>
    public Color Outline { get; init; } = Hex(0xEC, 0xD9, 0xEE);

    /// <summary>The edge of a control that must be seen on what it stands on: fields, a switch that is off.</summary>
    public Color ControlBorder { get; init; } = Hex(0x95, 0x78, 0x9E);

    /// <summary>The ring round the field that has the keyboard.</summary>
    public Color FocusRing { get; init; } = Hex(0xB8, 0x33, 0x6F);

    /// <summary>The one pink: filled buttons, selected tabs, accents.</summary>
    public Color Primary { get; init; } = Hex(0xB8, 0x33, 0x6F);

    public Color OnPrimary { get; init; } = Color.White;

    /// <summary>A soft tone of the primary, for highlights and selected tabs.</summary>
    public Color PrimarySoft { get; init; } = Hex(0xFC, 0xE4, 0xEF);

    /// <summary>Headings and strong text.</summary>
    public Color Ink { get; init; } = Hex(0x6B, 0x2F, 0x7A);

    public Color Body { get; init; } = Hex(0x6E, 0x50, 0x79);

    /// <summary>Hints, captions and inactive marks.</summary>
    public Color Muted { get; init; } = Hex(0x73, 0x5C, 0x7F);

    /// <summary>Actions that destroy something (delete a project, delete the account) and their text.</summary>
    public Color Danger { get; init; } = Hex(0xB3, 0x26, 0x1E);

    public Color OnDanger { get; init; } = Color.White;

    /// <summary>Laid over a control that cannot be used yet.</summary>
    public Color DisabledCover { get; init; } = new(1f, 1f, 1f, 0.55f);

    /// <summary>Multiplied into a pressed button's colours.</summary>
    public Color PressedTint { get; init; } = new(0.86f, 0.84f, 0.88f, 1f);

    /// <summary>Laid over a pressed tile.</summary>
    public Color PressedOverlay { get; init; } = new(0.25f, 0.1f, 0.3f, 0.14f);

    /// <summary>The dimming behind a modal; its alpha is the modal presenter's target.</summary>
    public Color Scrim { get; init; } = new(0.16f, 0.08f, 0.2f, 1f);

    /// <summary>A tab bar's chosen tab and the others, wherever a tab bar is drawn.</summary>
    public Color TabSelected { get; init; } = Hex(0xB8, 0x33, 0x6F);

    public Color TabUnselected { get; init; } = Hex(0x73, 0x5C, 0x7F);

    /// <summary>Titles of a section strip: the active section and the others.</summary>
    public Color SectionActive { get; init; } = Hex(69, 69, 69);

    public Color SectionInactive { get; init; } = Hex(0x6E, 0x6E, 0x6E);

    /// <summary>The notice pill and its text.</summary>
    public Color Notice { get; init; } = new(0.2f, 0.12f, 0.25f, 0.94f);

    public Color OnNotice { get; init; } = Color.White;

    private static Color Hex(byte r, byte g, byte b) => ColorBytes.FromBytes(r, g, b);
}

/// <summary>One step of the type scale: a face (index of the six), a size and whether it is bold.</summary>
public readonly record struct TypeStep(int Face, float Size, bool Bold = false)
{
    /// <summary>The height of one line of this step with the room its accents and descenders need.</summary>
    public float LineHeight => MathF.Ceiling(Size * 1.4f);
}

/// <summary>The type scale, largest first. Raleway (face 0) carries the interface, Pacifico (face 1) the display lines.</summary>
public sealed record ThemeType
{
    public TypeStep Display { get; init; } = new(1, 76f);

    public TypeStep Title { get; init; } = new(0, 50f, Bold: true);

    public TypeStep Heading { get; init; } = new(0, 40f, Bold: true);

    public TypeStep Button { get; init; } = new(0, 36f, Bold: true);

    public TypeStep Body { get; init; } = new(0, 34f);

    public TypeStep Subtitle { get; init; } = new(0, 32f);

    public TypeStep Caption { get; init; } = new(0, 28f);

    /// <summary>Every step, largest first.</summary>
    public IReadOnlyList<TypeStep> Steps => [Display, Title, Heading, Button, Body, Subtitle, Caption];

    /// <summary>The smallest size any label may have.</summary>
    public float SmallestSize => Steps.Min(s => s.Size);
}

/// <summary>The spacing scale.</summary>
public sealed record ThemeSpacing
{
    public float Tight { get; init; } = 8f;

    public float Small { get; init; } = 14f;

    public float Medium { get; init; } = 20f;

    public float Large { get; init; } = 36f;

    /// <summary>Inside cards, sheets and bars.</summary>
    public float Edge { get; init; } = 48f;

    /// <summary>Between a floating sheet and the screen's edges.</summary>
    public float Screen { get; init; } = 40f;
}

/// <summary>Corner radii.</summary>
public sealed record ThemeRadii
{
    /// <summary>Options, fields, tiles, list rows.</summary>
    public float Control { get; init; } = 30f;

    /// <summary>Cards, sheets, modals.</summary>
    public float Card { get; init; } = 44f;
}

/// <summary>Control sizes.</summary>
public sealed record ThemeSizes
{
    /// <summary>The screen the kit's canvases are laid out for; the width decides the scale.</summary>
    public System.Numerics.Vector2 ReferenceResolution { get; init; } = new(1080f, 1920f);

    public float Button { get; init; } = 104f;

    public float Option { get; init; } = 110f;

    public float Field { get; init; } = 116f;

    public float TopBar { get; init; } = 150f;

    public float TabBar { get; init; } = 160f;

    public float ListRow { get; init; } = 128f;

    /// <summary>A grid tile's side: three tiles and their gaps fill the reference width inside the edge padding.</summary>
    public float Tile { get; init; } = 314f;

    public float Icon { get; init; } = 56f;

    /// <summary>The width of a control's border and of the focus ring.</summary>
    public float Border { get; init; } = 4f;

    /// <summary>The smallest side of anything that takes a tap (48 pixels on a 540-wide phone).</summary>
    public float MinTarget { get; init; } = 96f;

    /// <summary>The height of a picture card's thumbnail (its width follows the picture).</summary>
    public float Thumbnail { get; init; } = 340f;

    /// <summary>A person's round picture beside a name.</summary>
    public float Avatar { get; init; } = 64f;

    public float ProgressBar { get; init; } = 20f;

    public float Spinner { get; init; } = 72f;

    /// <summary>A panel that slides up out of the bottom bar (the bottom selector, the actions panels): its height and its hidden offset.</summary>
    public float BottomPanel { get; init; } = 165f;

    /// <summary>A garland tile's width: two of them and their gap fill the width three ordinary tiles take.</summary>
    public float WideTile { get; init; } = 481f;

    /// <summary>A category tile's side: four of them and their gaps fill the width of three ordinary tiles.</summary>
    public float CategoryTile { get; init; } = 230.5f;

    /// <summary>The widest a card or sheet grows on a wide screen.</summary>
    public float MaxCardWidth { get; init; } = 1000f;
}

/// <summary>Durations in seconds.</summary>
public sealed record ThemeMotion
{
    /// <summary>Panels and modals sliding in or out.</summary>
    public float Slide { get; init; } = 0.1f;

    /// <summary>Fades of pages and overlays.</summary>
    public float Fade { get; init; } = 0.2f;

    /// <summary>Opacity of the scrim behind an open modal.</summary>
    public float ScrimAlpha { get; init; } = 0.5f;
}
