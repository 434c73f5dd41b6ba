namespace Velmora.Engine.Rendering;

/// <summary>How a quad's colour combines with what is under it.</summary>
public enum BlendMode
{
    Alpha,
    Additive,
}
