namespace Velmora.Engine.Ui;

/// <summary>What a size fitter gives its rectangle along an axis.</summary>
public enum FitMode
{
    /// <summary>Leaves the axis alone.</summary>
    Unconstrained,

    /// <summary>The minimum size the layout elements ask for.</summary>
    MinSize,

    /// <summary>The preferred size the layout elements ask for.</summary>
    PreferredSize,
}
