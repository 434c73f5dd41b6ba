using Velmora.DB.Models;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.DecoEditionScene;

/// <summary>The stage object of one placed element: the placement it shows, its picture renderer and its touch area.</summary>
public class ElementInStageComponent : Component
{
    /// <summary>The placed element shown; its <see cref="ProjectElements.element"/> is the catalogue element.</summary>
    public ProjectElements? associateProjectElement { get; set; }

    /// <summary>The renderer that shows the element's picture.</summary>
    public SpriteRenderer? elementSpriteRenderer { get; set; }

    /// <summary>The object's current 2D touch area; replaced when the picture changes.</summary>
    public Collider2D? collider2D { get; set; }
}
