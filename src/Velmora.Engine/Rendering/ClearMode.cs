namespace Velmora.Engine.Rendering;

/// <summary>What a camera does to its target before drawing.</summary>
public enum ClearMode
{
    /// <summary>Fill with the background colour and clear depth.</summary>
    SolidColor,

    /// <summary>Keep the colours, clear depth only.</summary>
    DepthOnly,

    /// <summary>Keep everything.</summary>
    Nothing,
}
