namespace Velmora.Engine.Ui;

/// <summary>A graphic under a screen point, with its canvas; results come front first.</summary>
public readonly record struct UiRaycastResult(Graphic Graphic, Canvas Canvas)
{
    public Runtime.SceneObject SceneObject => Graphic.SceneObject;
}
