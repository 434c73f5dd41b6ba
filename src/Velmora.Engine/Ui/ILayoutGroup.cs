namespace Velmora.Engine.Ui;

/// <summary>A controller that places its children (runs after the controllers that size their own object).</summary>
public interface ILayoutGroup : ILayoutController
{
}
