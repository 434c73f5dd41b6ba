namespace Velmora.Engine.Ui;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine pieces: corners kept at their size, edges and centre stretched.</summary>
    Sliced,

    /// <summary>Only a share of the sprite (<see cref="Image.FillAmount"/>), cut along an axis.</summary>
    Filled,
}
