namespace Velmora.Engine.Ui;

/// <summary>How a grid decides its column or row count.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,

    /// <summary>The constraint count is the number of columns.</summary>
    FixedColumnCount,

    /// <summary>The constraint count is the number of rows.</summary>
    FixedRowCount,
}
