namespace Velmora.Engine.Ui;

/// <summary>A controller that sizes its own object (a size fitter); runs before the object's layout group.</summary>
public interface ILayoutSelfController : ILayoutController
{
}
