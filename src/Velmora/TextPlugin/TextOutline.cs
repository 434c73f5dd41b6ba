using System.Numerics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Runtime;

namespace Velmora.TextPlugin;

/// <summary>A rectangular outline drawn around the selected text layer, a little outside its rectangle.</summary>
public sealed class TextOutline : Component
{
    /// <summary>Gap between the padded rectangle and the line, in world units.</summary>
    public const float OUTLINE_OFFSET = 0.1f;

    /// <summary>Width of the line, in world units.</summary>
    public const float OUTLINE_WIDTH = 0.1f;

    /// <summary>Space around the text's rectangle, in world units.</summary>
    public const float PADDING = 0.5f;

    public SceneObject? textObject { get; set; }

    public TextRenderer? text { get; private set; }

    public Vector3 topLeft { get; private set; }

    public Vector3 topRight { get; private set; }

    public Vector3 bottomLeft { get; private set; }

    public Vector3 bottomRight { get; private set; }

    public LineRenderer? lineRenderer { get; private set; }

    /// <summary>Attaches the outline to a text object and draws it.</summary>
    public void Init(SceneObject? obj)
    {
        SceneObject.SetActive(true);
        textObject = obj;
        text = obj?.GetComponent<TextRenderer>();
        if (text is null)
        {
            return;
        }
        if (lineRenderer is null)
        {
            CreateLineRenderer();
        }
        UpdateSquare();
    }

    public void CreateLineRenderer()
    {
        lineRenderer = SceneObject.AddComponent<LineRenderer>();
        lineRenderer.SharedMaterial = new Material(ShaderCatalog.Sprite, "Outline");
        lineRenderer.StartWidth = OUTLINE_WIDTH;
        lineRenderer.EndWidth = OUTLINE_WIDTH;
        lineRenderer.PositionCount = 5;
        lineRenderer.Loop = true;
    }

    /// <summary>Places the four corners around the text's rectangle and redraws the line.</summary>
    public void UpdateSquare()
    {
        if (text is null || !text.IsAlive)
        {
            return;
        }
        var p = text.Transform.Position;
        var hw = (text.RectWidth + (2f * PADDING)) / 2f;
        var hh = (text.RectHeight + (2f * PADDING)) / 2f;
        var left = p.X - hw - OUTLINE_OFFSET;
        var right = p.X + hw + OUTLINE_OFFSET;
        var top = p.Y + hh + OUTLINE_OFFSET;
        var bottom = p.Y - hh - OUTLINE_OFFSET;
        var z = 2f * p.Z;
        topLeft = new Vector3(left, top, z);
        topRight = new Vector3(right, top, z);
        bottomRight = new Vector3(right, bottom, z);
        bottomLeft = new Vector3(left, bottom, z);
        if (lineRenderer is not null)
        {
            lineRenderer.SetPositions([topLeft, topRight, bottomRight, bottomLeft, topLeft]);
        }
    }

    protected override void Start() => Init(textObject);

    protected override void Update() => UpdateSquare();
}
