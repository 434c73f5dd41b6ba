namespace Velmora.Common.CataloguePictures;

/// <summary>What a catalogue element's picture shows, and so which drawing makes it.</summary>
public enum PictureKind
{
    /// <summary>A latex, matte or chrome balloon in its colour.</summary>
    Balloon,

    /// <summary>A foil digit balloon: the glyph of a bold face with a metallic finish.</summary>
    FoilNumber,

    /// <summary>A foil letter balloon.</summary>
    FoilLetter,

    /// <summary>A foil star, heart or figure balloon.</summary>
    FoilShape,

    /// <summary>A foil word sign ("Happy Birthday" and the like).</summary>
    Sign,

    /// <summary>A garland of balloons, drawn from its blocks.</summary>
    Garland,

    /// <summary>A balloon column: classic, spiral or with a star topper.</summary>
    BalloonColumn,

    /// <summary>A backdrop panel of a shape: arch, small arch, half arch, triangular, rectangular.</summary>
    BackdropPanel,

    /// <summary>An open frame: round, square, half-moon, hexagonal or double arch.</summary>
    Frame,

    /// <summary>A curtain: fringe, metallic strips or sequin squares.</summary>
    Curtain,

    /// <summary>A whole scene at 9:16 behind the decoration.</summary>
    Background,

    /// <summary>A prop drawn from the illustration set.</summary>
    Prop,

    /// <summary>A person or a pet drawn from the illustration set.</summary>
    Person,

    /// <summary>A neon sign: glowing tubes tracing words.</summary>
    Neon,

    /// <summary>A colourable silhouette: white with grey shading, tinted by the stage.</summary>
    Colourable,
}
